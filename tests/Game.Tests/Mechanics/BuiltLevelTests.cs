/*
 * Builds level files that hold mechanics and checks that the saved state of each entry reaches the
 * built object. A state is a class name with a list of strings, read by position, so the order of
 * the strings in these entries matters. Each case writes the file, builds it and then ticks,
 * because part of the effect comes only in later frames. Names that are resolved through
 * LevelBehaviours are registered before the build.
 */
using System.Numerics;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Level;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>Mechanics in a level file, built by the level builder from the mechanic templates.</summary>
public class BuiltLevelTests
{
    [Fact]
    public void LevelFileBridge_IsHiddenOneFrameAfterTheBuild_AndATeleportersPadShowsItsRestoredColour()
    {
        using var fx = new LevelWorld();
        // The strings are read by position: the bridge's third, "4", becomes its channel, while
        // the teleporter's second is its colour and its third, "6", its id.
        fx.WriteLevel(
            1,
            LevelWorld.Entry(MechanicTemplates.KaiGuanKongZhi, 0, new Vector3(0f, 0f, 5f), new WuTiLei(nameof(KaiGuanKongZhiID), ["0", "0", "4"])),
            LevelWorld.Entry(MechanicTemplates.ChuanSong + " (2)", 1, new Vector3(3f, 0f, 0f), new WuTiLei(nameof(ChuanSongClass), ["4", "FF0000FF", "6"])));

        fx.Build(1);
        // The build is finished at this point, before a tick of the test, so the frames counted
        // below start from here.
        Assert.True(fx.State!.ChushiHua_bool);
        var roots = fx.BuiltRoots();
        var bridge = roots.Single(o => o.GetComponent<KaiGuanKongZhiID>() is not null);
        var planks = bridge.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(4, bridge.GetComponent<KaiGuanKongZhiID>()!.kaiGuanID);

        // The completion frame published the event; the queue runs the start next frame, the hiding one later.
        Assert.All(planks, p => Assert.True(p.ActiveSelf));
        fx.Tick();
        Assert.All(planks, p => Assert.True(p.ActiveSelf));
        fx.Tick();
        Assert.All(planks, p => Assert.False(p.ActiveSelf));

        var teleporter = roots.Single(o => o.GetComponent<ChuanSongClass>() is not null).GetComponent<ChuanSongClass>()!;
        Assert.Equal((6, "FF0000FF"), (teleporter.id, teleporter.color.ToHex()));

        // Its pad had started with the template's colour before the state came; it shows the pair's colour.
        var pad = teleporter.Transform.Find("Pad")!.SceneObject;
        Assert.Equal("FF0000FF", pad.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color.ToHex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchSavedWithoutItsHandle_HidesIt_WhetherItIsARootOrAChildEntry(bool asRoot)
    {
        using var fx = new LevelWorld();
        // The state names its class as text, and the registration ties that text to the type; it
        // has to come before the build that reads the file.
        LevelBehaviours.Register(fx.World, nameof(KaiGuanShiJian), typeof(KaiGuanShiJian));
        // The second string is the switch's channel and the third says whether it has its handle,
        // so "False" must hide the handle.
        var state = new WuTiLei(nameof(KaiGuanShiJian), ["2", "1", "False"]);
        // Two entries with the same number make one object: the first is the root and the second
        // becomes a child of it. The switch is therefore tried both as a root and as a child of a
        // block.
        var entries = asRoot
            ? new[] { LevelWorld.Entry(MechanicTemplates.KaiGuan, 0, Vector3.Zero, state) }
            : [LevelWorld.Entry(ModelTemplates.MuKuai, 0, Vector3.Zero), LevelWorld.Entry(MechanicTemplates.KaiGuan, 0, new Vector3(0f, 1f, 0f), state)];
        fx.WriteLevel(1, entries);

        fx.Build(1);
        // The handle is checked after two frames, which leaves room for work that follows the
        // build.
        fx.Tick(2);

        var sw = fx.World.FindObjectOfType<KaiGuanShiJian>()!;
        Assert.Equal(1, sw.kaiGuanID);
        Assert.False(sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RootPlatform_GoesThroughTheWaypointsOfItsState_WithItsCubeResized()
    {
        using var fx = new LevelWorld();
        LevelBehaviours.Register(fx.World, nameof(WuTiYIDongXiaoGuo), typeof(WuTiYIDongXiaoGuo));
        // The seventh string is the size given to the cube and the last is a waypoint; the checks
        // below read back exactly these two.
        fx.WriteLevel(1, LevelWorld.Entry(
            MechanicTemplates.YiDongBan, 0, Vector3.Zero,
            new WuTiLei(nameof(WuTiYIDongXiaoGuo), ["1", "1", "1", "5", "True", "True", "(3.0, 0.4, 3.0)", "60", "(0.0, 2.0, 0.0)"])));

        fx.Build(1);
        fx.Tick(10);

        var block = fx.World.FindObjectOfType<WuTiYIDongXiaoGuo>()!;
        Assert.Equal(new Vector3(3f, 0.4f, 3f), block.Transform.Find("Cube")!.LocalScale);
        // Ten frames are enough to reach the waypoint, and the platform must stop at its height of
        // 2 and not run past it.
        Assert.Equal(2f, block.Transform.Position.Y, 3);
    }
}
