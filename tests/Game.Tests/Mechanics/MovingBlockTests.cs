/*
 * Checks how WuTiYIDongXiaoGuo eases a block through its waypoints, then swings it, and how it
 * pauses, freezes and starts itself. The tests step a MechWorld in frames of 1/60 s and read
 * LocalPosition after each step. A block is spawned, ticked once and then started with
 * YiDongShiJian(0); YiDongShiJian(1) pauses it, and the same call resumes it.
 */
using System.Numerics;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class MovingBlockTests
{
    /// <summary>
    /// Configures the component before spawning, so its first frame sees the final waypoints and
    /// axis. Without waypoints the block swings around the place where it was spawned.
    /// </summary>
    private static WuTiYIDongXiaoGuo Block(MechWorld w, Vector3 start, int axis = 0, params YiDongBianLiang[] waypoints)
    {
        var tree = MechanicTemplates.BuildYiDongKuai();
        var block = tree.GetComponent<WuTiYIDongXiaoGuo>()!;
        block.yiDongBianLiangs = waypoints;
        block.DouDongFangXiang_int = axis;
        w.Spawn(tree, start);
        return block;
    }

    [Fact]
    public void Block_EasesThroughItsWaypoints_ThenSwingsBetween1And3_OneSwingEvery2Pi()
    {
        using var w = new MechWorld();
        var block = Block(w, Vector3.Zero, 0, new YiDongBianLiang(2f, new Vector3(0f, 2f, 0f)), new YiDongBianLiang(2f, new Vector3(4f, 2f, 0f)));
        w.Tick();
        // The first step is taken inside this call, before another Tick, which is why the position
        // can be checked straight away.
        block.YiDongShiJian(0);

        // The first step covers (frame time × speed) of the way: 2 × 2/60.
        Assert.Equal(2f * 2f / 60f, block.Transform.LocalPosition.Y, 5);

        // Up to within 0.1 of the first point before turning across.
        var path = new List<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            w.Tick();
            path.Add(block.Transform.LocalPosition);
        }

        // At speed 2 each step takes 2/60 of the gap that is left, so the 2 units shrink below 0.1
        // after about 89 steps, well inside the 300 recorded. The frame before X first moves
        // therefore shows Y between 1.9 and 2.
        var turn = path.FindIndex(p => p.X > 0.001f);
        Assert.True(turn > 0);
        Assert.InRange(path[turn - 1].Y, 1.9f, 2f);
        Assert.All(path.Take(turn), p => Assert.Equal(0f, p.X));

        // Settled into the swing around (4, 2, 0).
        w.Seconds(4f);
        var swing = new List<Vector3>();
        // One swing lasts 2π s, about 377 frames, so 400 frames are sure to meet both the top and
        // the bottom.
        for (var i = 0; i < 400; i++)
        {
            w.Tick();
            swing.Add(block.Transform.LocalPosition);
        }

        Assert.All(swing, p => Assert.Equal((4f, 0f), (p.X, p.Z)));
        Assert.Equal(3f, swing.Max(p => p.Y), 2);
        Assert.Equal(1f, swing.Min(p => p.Y), 2);
        var y = block.Transform.LocalPosition.Y;
        w.Tick((int)MathF.Round(2f * MathF.PI * 60f));
        Assert.Equal(y, block.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Pause_DuringTheSwing_HoldsIt_AndResumingContinuesAtTheSamePhase()
    {
        using var w = new MechWorld();
        var paused = Block(w, new Vector3(0f, 5f, 0f));
        var reference = Block(w, new Vector3(10f, 5f, 0f));
        w.Tick();
        paused.YiDongShiJian(0);
        reference.YiDongShiJian(0);
        var track = new List<float>();
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                w.Tick();
                track.Add(reference.Transform.LocalPosition.Y);
            }
        }

        Step(60);
        paused.YiDongShiJian(1);
        var held = paused.Transform.LocalPosition;
        Step(300);
        Assert.Equal(held, paused.Transform.LocalPosition);

        paused.YiDongShiJian(1);
        Step(45);

        // Five seconds behind the block that never paused, at the same phase it was left at.
        Assert.Equal(track[^301], paused.Transform.LocalPosition.Y, 4);
        // The track has 60 + 300 + 45 = 405 entries, and the 301st from the end is the reference
        // after 105 frames, as many as the paused block has swung. The 5 s pause is not a whole
        // swing of about 6.28 s, so the two heights must differ now; a block that ignored the
        // pause would fail.
        Assert.NotEqual(track[^1], paused.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void FrameTimeTimesSpeedOfOneOrMore_LandsExactlyOnTheWaypoint_AndMovesOn()
    {
        using var w = new MechWorld();
        // Speed 60 gives 60 × 1/60 = 1, the whole way in one step. Speed 90 gives 1.5, which has
        // to be capped at 1, or X would overshoot to 4.5 instead of landing on 3.
        var block = Block(w, Vector3.Zero, 0, new YiDongBianLiang(60f, new Vector3(0f, 1f, 0f)), new YiDongBianLiang(90f, new Vector3(3f, 1f, 0f)));
        w.Tick();
        block.YiDongShiJian(0);
        Assert.Equal(new Vector3(0f, 1f, 0f), block.Transform.LocalPosition);
        w.Tick();
        Assert.Equal(new Vector3(3f, 1f, 0f), block.Transform.LocalPosition);
    }

    [Fact]
    public void TimeScaleZero_FreezesEasingAndSwing()
    {
        using var w = new MechWorld();
        var block = Block(w, Vector3.Zero, 1, new YiDongBianLiang(1f, new Vector3(0f, 4f, 0f)));
        w.Tick();
        block.YiDongShiJian(0);
        // At speed 1 the block has covered only about 0.7 of its 4 units by now, so it is still
        // easing when time stops.
        w.Tick(10);
        var at = block.Transform.LocalPosition;
        w.World.Time.TimeScale = 0f;
        w.Tick(60);
        Assert.Equal(at, block.Transform.LocalPosition);
    }

    [Fact]
    public void SelfStartingBlock_StartsOnceOnItsFirstFrame_EvenWhenSetZhiTurnedItOn()
    {
        using var w = new MechWorld();
        var tree = MechanicTemplates.BuildYiDongKuai();
        tree.GetComponent<WuTiYIDongXiaoGuo>()!.SetZhi(["1", "1", "1", "0", "True", "True", "(3.0, 0.5, 3.0)"]);
        var block = w.Spawn(tree, new Vector3(0f, 2f, 0f));
        w.Tick(30);

        // One log entry here and one running task below show that the block was started once, not
        // a second time by its first frame after SetZhi had turned it on.
        Assert.Single(w.World.Log.Entries, e => e.Message == "激活");
        Assert.NotEqual(2f, block.Transform.LocalPosition.Y);
        Assert.Equal(new Vector3(3f, 0.5f, 3f), block.Transform.Find("Cube")!.LocalScale);
        Assert.Equal(1, w.World.Tasks.Count);
    }

    [Fact]
    public void BlockNeitherSelfStartingNorSetOff_StaysWherePlaced()
    {
        using var w = new MechWorld();
        var block = Block(w, new Vector3(1f, 2f, 3f), 0, new YiDongBianLiang(1f, new Vector3(0f, 9f, 0f)));
        w.Seconds(2f);
        Assert.Equal(new Vector3(1f, 2f, 3f), block.Transform.LocalPosition);
        // 7 is neither the start nor the pause number, so the call must leave the block at rest.
        block.YiDongShiJian(7);
        w.Seconds(1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), block.Transform.LocalPosition);
    }
}
