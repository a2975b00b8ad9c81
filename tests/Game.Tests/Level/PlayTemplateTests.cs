/*
 * Checks the play template, from its registration through to a built level, and the look that its
 * copies impose. The template tests cover the order of the builder's prefab list, the registry of
 * model templates and a level started by a scene load. The look test follows overlapping copies
 * until the last one is destroyed. File reads run in the background, so the scene test waits for
 * the fetch before it ticks the world.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Level;

public class PlayTemplateTests
{
    [Fact]
    public void Template_ListsThePlayerFirst_ThenEveryModelTemplateInOrder_AndHoldsTheFixedChildren()
    {
        using var fx = new LevelWorld();
        var template = fx.World.Templates.Load(PlayTemplate.Name)!;

        var builder = template.GetComponentInChildren<FanBianLi>(includeInactive: true)!;

        // Order matters here: the player holds entry 0, so the first model template is entry 1.
        Assert.Equal([PlayTemplate.PlayerName, .. ModelTemplates.Names(fx.World)], builder.YuZhiTi.Select(t => t!.Name));
        Assert.True(builder.YuZhiTi[0]!.Transform.IsChildOf(template.Transform), "entry 0 lives inside the template");
        // Model templates belong to no world; only their clones are meant to be spawned.
        Assert.All(builder.YuZhiTi.Skip(1), t => Assert.Null(t!.World));
        // Both sides are sorted, so this checks names and their number, not sibling order.
        Assert.Equal(FanBianLi.FixedChildren.Order(), builder.Transform.Children.Select(c => c.SceneObject.Name).Order());
        Assert.False(builder.UI[0]!.ActiveSelf);
        Assert.NotNull(builder.zhuCamera);
        Assert.Contains(ModelTemplates.MuKuai, ModelTemplates.Names(fx.World));
    }

    [Fact]
    public void ModelTemplates_KeepTheirFirstPlace_WhenRegisteredAgain_AndInstallingTwiceAddsNothing()
    {
        var log = new Log();
        using var world = new World(log: log);
        ModelTemplates.Install(world);
        var names = ModelTemplates.Names(world);

        // Registering a known name swaps its factory but keeps its place: MuKuai stays second, yet
        // now loads an object named "Other".
        ModelTemplates.Register(world, ModelTemplates.MuKuai, () => ModelTemplates.Block("Other", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Red));
        ModelTemplates.Register(world, "Extra", () => new SceneObject("Extra"));
        // Runs after the swap on purpose: the "Other" check below shows that a second install does
        // not overwrite a replaced factory.
        ModelTemplates.Install(world);

        Assert.Equal([ModelTemplates.DiZhuan, ModelTemplates.MuKuai, ModelTemplates.QiangBi], names.Take(3));
        Assert.Equal([.. names, "Extra"], ModelTemplates.Names(world));
        Assert.Equal("Other", world.Templates.Load(ModelTemplates.MuKuai)!.Name);
        Assert.Contains(MechanicTemplates.KaiGuan, names);
    }

    [Fact]
    public void StartLevel_FromASceneLoadOutsideAFrame_BuildsTheLevel()
    {
        var root = Path.Combine(Path.GetTempPath(), "qiaokuai-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "byte"));
        try
        {
            // The level file must exist before the scene loads, because the builder starts reading
            // it at once.
            File.WriteAllBytes(Path.Combine(root, "byte", "V2.txt"), LevelFile.Encode([LevelWorld.Entry(ModelTemplates.MuKuai, 0, new Vector3(1, 2, 3))]));
            var log = new Log();
            using var world = new World(log: log, data: new DataFolder(root, log));
            world.Scenes.Register(PlayTemplate.SceneIndex, PlayTemplate.SceneName, PlayTemplate.Scene(2));

            // As a host loads its first scene: no frame is running.
            world.Scenes.LoadNow(PlayTemplate.SceneIndex);
            var builder = world.FindObjectOfType<FanBianLi>()!;
            // Fetch is already set here although no frame has run, so the builder started during
            // LoadNow. Waiting first keeps the five ticks below from racing the disk.
            LevelWorld.WaitFor(builder.Fetch!);
            for (var i = 0; i < 5; i++)
            {
                world.Tick(1.0 / 60.0);
            }

            Assert.Empty(log.Errors);
            Assert.True(world.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!.ChushiHua_bool);
            Assert.Equal(new Vector3(1, 2, 3), world.Find("MuKuai(Clone)")!.Transform.Position);
        }
        finally
        {
            // The world is scoped to the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(root, recursive: true);
        }
    }
}

public class PlayLookTests
{
    [Fact]
    public void PlayCopies_GiveTheLevelItsFogAndNoFlatSea_AndTheMenuLookComesBackWhenTheLastGoes()
    {
        using var fx = new LevelWorld();
        var look = Engine.Rendering.RenderSettings.Of(fx.World);
        GameLook.Apply(fx.World);
        var menuSea = look.SeaHeight;
        var menuFog = look.FogEndDistance;
        // Written after the menu values are captured and before Start, whose builder reads it.
        fx.WriteLevel(1, LevelWorld.Entry(ModelTemplates.MuKuai, 0, Vector3.Zero));

        fx.Start(1);
        fx.Tick();
        // Kept because the next Start overwrites fx.Copy.
        var first = fx.Copy!;

        Assert.Null(look.SeaHeight);
        Assert.NotEqual(menuFog, look.FogEndDistance);

        // A retry clones the next copy before the old one goes: the level keeps its look throughout.
        fx.Start(1);
        fx.World.Destroy(first);
        fx.Tick();
        Assert.Null(look.SeaHeight);

        // With no copy left, the sea height and fog distance must return to the captured menu
        // values.
        fx.World.Destroy(fx.Copy!);
        fx.Tick();
        Assert.Equal(menuSea, look.SeaHeight);
        Assert.Equal(menuFog, look.FogEndDistance);
    }
}
