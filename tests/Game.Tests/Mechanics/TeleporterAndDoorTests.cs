/*
 * Checks teleporter pairs and the sliding door by moving a test player through a small world and
 * reading positions, links and animator state. Teleporters with the same id link to each other:
 * the Pad child sends the player to the Cube child of its partner. Those tests run one physics
 * step per frame, so an index into the recorded path is a step number. The door tests walk the
 * player in and out of range and follow the chain from the animator's "open" flag to the panel's
 * height and the light.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class TeleporterAndDoorTests
{
    /// <summary>
    /// Passed as the frame time so that each frame holds one physics step; another value would
    /// shift the indices read from the path.
    /// </summary>
    private const float Step = 0.02f;

    private static SceneObject Teleporter(MechWorld w, int id, Vector3 at, Color? color = null)
    {
        var tree = MechanicTemplates.BuildChuanSong();
        var pair = tree.GetComponent<ChuanSongClass>()!;
        // The number and colour are set before the spawn, so the teleporter starts with them.
        // Without a colour argument the template's own is kept.
        pair.id = id;
        pair.color = color ?? pair.color;
        return w.Spawn(tree, at);
    }

    private static Vector3 Arrival(SceneObject teleporter) => teleporter.Transform.Find("Cube")!.Position;

    /// <summary>Puts the player on the pad and steps one physics step per frame, noting where it is after each.</summary>
    private static List<Vector3> StandOnPad(MechWorld w, TestPlayer player, SceneObject teleporter, int steps)
    {
        player.Object.Transform.Position = teleporter.Transform.Position + new Vector3(0f, 0.3f, 0f);
        var positions = new List<Vector3>();
        for (var i = 0; i < steps; i++)
        {
            w.Tick(1, Step);
            positions.Add(player.Position);
        }

        return positions;
    }

    /// <summary>
    /// Leaves out height, because the player is put 0.3 above the pad and may settle: (0, 0.3, 0)
    /// and (0, 0, 0) count as distance 0.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Pad_MovesThePlayerOnTheSecondPhysicsStep_ToThePartnersCube_AndNotBack()
    {
        using var w = new MechWorld();
        w.Floor();
        var a = Teleporter(w, 3, new Vector3(0f, 0f, 0f));
        var b = Teleporter(w, 3, new Vector3(10f, 0f, 5f));
        var player = w.Player(new Vector3(0f, 0f, -6f), withMark: false);
        w.Tick(1, Step);

        var path = StandOnPad(w, player, a, 60);

        // Index 0 is the first step, with the player still on the pad; index 1 is the second,
        // already at the partner's cube.
        Assert.True(Horizontal(path[0], a.Transform.Position) < 0.1f);
        Assert.True(Horizontal(path[1], Arrival(b)) < 0.1f);
        // The remaining steps would show a return trip if arriving set off the partner's pad.
        Assert.All(path.Skip(1), p => Assert.True(Horizontal(p, Arrival(b)) < 0.2f));
        // The link is to the partner's root transform, not to its cube.
        Assert.Same(b.Transform, a.Transform.Find("Pad")!.SceneObject.GetComponent<JiCuDaiMa>()!.tf);
    }

    [Fact]
    public void PadWithNoPartnerOfItsNumber_NeverMovesThePlayer()
    {
        using var w = new MechWorld();
        w.Floor();
        // These two share number 3 and form a pair, which shows that a working pair nearby does
        // not draw in the pad numbered 4.
        Teleporter(w, 3, new Vector3(10f, 0f, 0f));
        Teleporter(w, 3, new Vector3(20f, 0f, 0f));
        var alone = Teleporter(w, 4, new Vector3(0f, 0f, 0f));
        var player = w.Player(new Vector3(0f, 0f, -6f), withMark: false);
        w.Tick(1, Step);

        var path = StandOnPad(w, player, alone, 30);

        Assert.All(path, p => Assert.True(Horizontal(p, alone.Transform.Position) < 0.1f));
        Assert.Null(alone.Transform.Find("Pad")!.SceneObject.GetComponent<JiCuDaiMa>()!.tf);
    }

    /// <summary>
    /// Indices follow the order of spawning. From 0 the others are 1 and 2, so 2 wins; from 2 they
    /// are 0 and 1, so 1 wins.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void ThreeTeleportersOfOneNumber_EachPadSendsToTheLastOfTheOtherTwo(int from, int to)
    {
        using var w = new MechWorld();
        w.Floor();
        SceneObject[] all = [Teleporter(w, 5, new Vector3(0f, 0f, 0f)), Teleporter(w, 5, new Vector3(8f, 0f, 0f)), Teleporter(w, 5, new Vector3(16f, 0f, 0f))];
        var player = w.Player(new Vector3(0f, 0f, -6f), withMark: false);
        w.Tick(1, Step);

        var path = StandOnPad(w, player, all[from], 3);

        Assert.True(Horizontal(path[1], Arrival(all[to])) < 0.1f);
    }

    [Fact]
    public void Pad_IsPaintedInItsPairsColour_EachPadItsOwn()
    {
        using var w = new MechWorld();
        var red = Teleporter(w, 1, Vector3.Zero, new Color(1f, 0f, 0f));
        var green = Teleporter(w, 2, new Vector3(5f, 0f, 0f), new Color(0f, 1f, 0f));
        w.Tick();

        // Read from the shared material: if both pads used one material, the second colour would
        // show on the first pad too.
        Color PadColour(SceneObject t) => t.Transform.Find("Pad")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(new Color(1f, 0f, 0f), PadColour(red));
        Assert.Equal(new Color(0f, 1f, 0f), PadColour(green));
    }

    [Theory]
    [InlineData(60, 120f)]
    [InlineData(30, 60f)]
    public void PadSpin_IsPerFrame_SoOneSecondTurnsItByFramesTimesTwoDegrees(int framesPerSecond, float degrees)
    {
        using var w = new MechWorld();
        var t = Teleporter(w, 1, Vector3.Zero);
        var pad = t.Transform.Find("Pad")!;
        // Both cases run for one second: 60 frames at 2 degrees give 120, 30 frames give 60.
        w.Tick(framesPerSecond, 1f / framesPerSecond);

        var forward = pad.Forward;
        // The angle is measured from +Z toward +X. Atan2 wraps beyond 180 degrees, so the expected
        // turns have to stay below that.
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(degrees, yaw, 1);
    }

    [Fact]
    public void Opener_FollowsThePlayerInAndOut_AndTheDoorLightFollowsItsAnimation()
    {
        using var w = new MechWorld();
        w.Floor();
        var door = w.Spawn(MechanicTemplates.BuildMen(), new Vector3(0f, 0f, 0f));
        var panel = door.Transform.Find("MenBan")!.SceneObject;
        var animator = panel.GetComponent<Animator>()!;
        var light = door.Transform.Find("Guang")!.SceneObject;
        var player = w.Player(new Vector3(0f, 0f, -6f), withMark: false);
        w.Tick();
        Assert.False(animator.GetBool("open"));
        Assert.False(light.ActiveSelf);

        Assert.True(player.WalkTo(new Vector3(0f, 0f, -1.5f)));
        Assert.True(animator.GetBool("open"));
        // Time for the opening animation to finish; the flag changes at once, but the panel and
        // light follow the animation.
        w.Seconds(1.2f);
        Assert.True(animator.IsInState("open"));
        Assert.True(panel.Transform.LocalPosition.Y > 3f);
        Assert.True(light.ActiveSelf);

        Assert.True(player.WalkTo(new Vector3(0f, 0f, -6f)));
        Assert.False(animator.GetBool("open"));
        w.Seconds(1.2f);
        Assert.False(light.ActiveSelf);
        // The closed panel rests at height 1.2, against more than 3 when open.
        Assert.Equal(1.2f, panel.Transform.LocalPosition.Y, 2);

        // A second approach shows that the opener still reacts after a full cycle.
        Assert.True(player.WalkTo(new Vector3(0f, 0f, -1.5f)));
        Assert.True(animator.GetBool("open"));
    }

    [Fact]
    public void DoorLight_KaiAndGuan_SwitchIt()
    {
        var door = new SceneObject("Men").AddComponent<MenShiJian>();
        door.Guang = new SceneObject("Guang");
        door.Guan();
        Assert.False(door.Guang.ActiveSelf);
        // Starts from the off state that Guan left, so Kai itself must turn the light on.
        door.Kai();
        Assert.True(door.Guang.ActiveSelf);
    }
}
