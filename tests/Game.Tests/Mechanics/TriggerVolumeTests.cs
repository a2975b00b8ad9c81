/*
 * Checks the ChuFa trigger volume, which starts or toggles the moving blocks in its own group when
 * the player or a moving block enters it. Group builds a volume with three blocks, and the timing
 * tests poll the world once per frame, noting when each block changes. Mode 0 starts the blocks
 * one after another and then switches the volume off; mode 1 toggles them on entering and again on
 * leaving. The remaining tests settle which siblings are linked and which colliders count. Links
 * found among siblings are gathered when the volume is set off, not when it is spawned.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class TriggerVolumeTests
{
    /// <summary>A group holding a trigger volume and three blocks that rise toward y = 6 once started.</summary>
    private static (ChuFa Trigger, WuTiYIDongXiaoGuo[] Blocks) Group(MechWorld w, int mode)
    {
        w.Floor();
        var group = w.Empty("Zu");
        var volume = MechanicTemplates.BuildChuFa();
        // Set on the tree before it is spawned, so the volume never runs in the template's mode.
        volume.GetComponent<ChuFa>()!.KongZhiWuTi_int = mode;
        w.Spawn(volume, Vector3.Zero, group.Transform);
        var blocks = new WuTiYIDongXiaoGuo[3];
        for (var i = 0; i < 3; i++)
        {
            var tree = MechanicTemplates.BuildYiDongKuai();
            // The name has to contain YiDongKuai, since that is how the volume finds these
            // siblings.
            tree.Name = $"YiDongKuai ({i + 1})";
            // The blocks stand at x = 6, 9 and 12, away from the volume at the origin, so they do
            // not set it off themselves.
            var x = 6f + (3f * i);
            blocks[i] = tree.GetComponent<WuTiYIDongXiaoGuo>()!;
            blocks[i].yiDongBianLiangs = [new YiDongBianLiang(1f, new Vector3(x, 6f, 0f))];
            w.Spawn(tree, new Vector3(x, 3f, 0f), group.Transform);
        }

        return (volume.GetComponent<ChuFa>()!, blocks);
    }

    /// <summary>
    /// Blocks are spawned at height 3 and rise, so a block counts as started once it has really
    /// moved, not when it is told to.
    /// </summary>
    private static bool Started(WuTiYIDongXiaoGuo block) => block.Transform.LocalPosition.Y > 3f;

    [Fact]
    public void Mode0_StartsThreeBlocks2SecondsApart_AndVanishesAt6s_LeavingMeanwhileStartsNothing()
    {
        using var w = new MechWorld();
        var (trigger, blocks) = Group(w, mode: 0);
        var player = w.Player(new Vector3(0f, 0f, -4f), withMark: false);

        // Walk in and note when each block starts and when the volume goes.
        var starts = new float?[3];
        float? gone = null;
        var entered = -1f;
        var walkOutAt = -1f;
        var driver = player.Object.GetComponent<WalkDriver>()!;
        driver.Target = Vector3.Zero;
        // The loop has to outlast the walk in and the 6 seconds after it, or the volume's
        // disappearance would be missed.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            w.Tick();
            for (var i = 0; i < 3; i++)
            {
                if (starts[i] is null && Started(blocks[i]))
                {
                    starts[i] = w.Now;
                }
            }

            // The first block starts on entry, so its start time serves as the zero point for the
            // later times.
            if (entered < 0 && starts[0] is { } first)
            {
                entered = first;
            }

            // Turns the player round one second in, before the second block is due at 2 seconds,
            // so the exit falls in the middle of the sequence.
            if (entered >= 0 && walkOutAt < 0 && w.Now >= entered + 1f)
            {
                walkOutAt = w.Now;
                driver.Target = new Vector3(0f, 0f, -4f);
            }

            if (gone is null && !trigger.SceneObject.ActiveSelf)
            {
                gone = w.Now;
            }
        }

        // Times are compared to one decimal, because they are only seen at frame ends.
        Assert.Equal(entered + 2f, starts[1]!.Value, 1);
        Assert.Equal(entered + 4f, starts[2]!.Value, 1);
        Assert.Equal(entered + 6f, gone!.Value, 1);
        Assert.True(trigger.JiShi_bool);

        // One movement task per block: the exit at 1 s started no second sequence.
        Assert.Equal(3, w.World.Tasks.Count);
    }

    [Fact]
    public void Mode1_InAndOutAgain_TogglesEveryBlockTwice_InTwoOverlappingSequences()
    {
        using var w = new MechWorld();
        var (trigger, blocks) = Group(w, mode: 1);
        var player = w.Player(new Vector3(0f, 0f, -4f), withMark: false);
        var driver = player.Object.GetComponent<WalkDriver>()!;
        var changes = new List<(int Block, float At, bool Running)>();
        // The starting values are kept so that only changes are recorded. They are true here, as
        // the first change of each block is to false.
        var seen = blocks.Select(b => b.ZhanTing_bool).ToArray();
        float? entered = null;
        var leaving = false;
        driver.Target = Vector3.Zero;
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            w.Tick();
            for (var i = 0; i < 3; i++)
            {
                if (blocks[i].ZhanTing_bool != seen[i])
                {
                    seen[i] = blocks[i].ZhanTing_bool;
                    changes.Add((i, w.Now, seen[i]));
                }
            }

            // Taken once, from the first change, and then left alone so that later toggles do not
            // move the start time.
            entered ??= changes.Count > 0 ? changes[0].At : null;
            if (entered is { } at && w.Now >= at + 1f && !leaving)
            {
                leaving = true;
                driver.Target = new Vector3(0f, 0f, -4f);
            }
        }

        Assert.Equal(6, changes.Count);
        // Entry toggles the blocks at 0, 2 and 4 seconds, and the exit repeats this from its own
        // time. With an exit at 1.3 the changes come at 0, 1.3, 2, 3.3, 4 and 5.3, so the two
        // sequences interleave block by block.
        Assert.Equal([0, 0, 1, 1, 2, 2], changes.Select(c => c.Block));
        Assert.Equal([false, true, false, true, false, true], changes.Select(c => c.Running));
        var t0 = changes[0].At;
        var exit = changes[1].At;
        // The player turns back at 1 second but still has to walk out of the volume, hence the
        // room up to 1.6.
        Assert.InRange(exit - t0, 1f, 1.6f);
        Assert.Equal(t0 + 2f, changes[2].At, 1);
        Assert.Equal(exit + 2f, changes[3].At, 1);
        Assert.Equal(t0 + 4f, changes[4].At, 1);
        Assert.Equal(exit + 4f, changes[5].At, 1);
        // Unlike mode 0, the volume stays active and can be used again.
        Assert.True(trigger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TogglePlateTemplate_MovesItsHeldPlatformOnlyWhileThePlayerStandsOnIt()
    {
        using var w = new MechWorld();
        w.Floor();
        var group = w.Empty("Zu");
        var plate = MechanicTemplates.BuildChuFaQieHuan();
        w.Spawn(plate, Vector3.Zero, group.Transform);
        var tree = MechanicTemplates.BuildYiDongBan();
        // Links the platform by its tag, so its name need not match a pattern.
        tree.Tag = ChuFa.TagPatternYiDongMoKuai;
        var block = tree.GetComponent<WuTiYIDongXiaoGuo>()!;
        block.SetZhi(["1", "1", "3", "1", "True", "False", "(0.0, 0.0, 0.0)"]);
        w.Spawn(tree, new Vector3(0f, 3f, 6f), group.Transform);
        var driver = w.Player(new Vector3(0f, 0f, -4f), withMark: false).Object.GetComponent<WalkDriver>()!;

        // A spell with nobody on the plate, giving the held position to measure from.
        w.Tick(60);
        var parked = block.Transform.LocalPosition;
        driver.Target = Vector3.Zero;
        w.Tick(90);
        var freed = block.Transform.LocalPosition;
        driver.Target = new Vector3(0f, 0f, -4f);
        // Enough frames for the player to step off; the position read next must already be final.
        w.Tick(60);
        var left = block.Transform.LocalPosition;
        w.Tick(120);

        Assert.Equal(1, plate.GetComponent<ChuFa>()!.KongZhiWuTi_int);
        Assert.True(freed.X - parked.X > 0.5f, $"it moved while the player was on the plate: {parked} -> {freed}");
        // Compared exactly: 120 more frames without the player may not move the platform at all.
        Assert.Equal(left, block.Transform.LocalPosition);
        Assert.False(block.ZhanTing_bool);
        Assert.True(plate.ActiveSelf);
    }

    [Fact]
    public void MovingBlockTaggedYiDongKuai_PassingThrough_SetsTheVolumeOffLikeThePlayer()
    {
        using var w = new MechWorld();
        var (trigger, blocks) = Group(w, mode: 0);

        // The pusher lives in another group, so the volume does not link it.
        var elsewhere = w.Empty("Zu2");
        var pusher = MechanicTemplates.BuildYiDongKuai();
        // The path runs from z = -6 to z = 12 at x = 0, straight through the volume at the origin.
        pusher.GetComponent<WuTiYIDongXiaoGuo>()!.yiDongBianLiangs = [new YiDongBianLiang(3f, new Vector3(0f, 1f, 12f))];
        w.Spawn(pusher, new Vector3(0f, 1f, -6f), elsewhere.Transform);
        w.Tick();
        // Starts the pusher directly, since no volume is there to do it.
        pusher.GetComponent<WuTiYIDongXiaoGuo>()!.YiDongShiJian(0);
        w.Seconds(1.5f);

        Assert.True(Started(blocks[0]));
        // Only the three blocks of the volume's own group; the pusher set it off but is not
        // linked.
        Assert.Equal(3, trigger.WuTi.Count);
    }

    [Fact]
    public void ColliderThatIsNeitherPlayerNorBlock_NeverSetsItOff()
    {
        using var w = new MechWorld();
        var (trigger, blocks) = Group(w, mode: 0);
        var stranger = w.Stranger(new Vector3(0f, 0f, -4f));
        for (var i = 0; i < 120; i++)
        {
            // 120 steps of 0.07 make 8.4, taking the stranger from z = -4 to 4.4, right through
            // the volume.
            stranger.Transform.Position += new Vector3(0f, 0f, 0.07f);
            w.Tick();
        }

        // Empty although three matching blocks stand in the group, because nothing has set the
        // volume off to gather them.
        Assert.Empty(trigger.WuTi);
        Assert.True(trigger.JiShi_bool);
        Assert.False(Started(blocks[0]));
    }

    /// <summary>
    /// Names and tags match by containing the pattern, so extra text around it is fine. Case
    /// counts, which rules out "yidongkuai", and "YiDong" is only part of the pattern.
    /// </summary>
    [Theory]
    [InlineData("YiDongKuai(Clone)", "Untagged", true)]
    [InlineData("DaYiDongKuai2", "Untagged", true)]
    [InlineData("Ban", "YiDongMoKuai", true)]
    [InlineData("Ban", "XYiDongMoKuaiY", true)]
    [InlineData("Ban", "Untagged", false)]
    [InlineData("yidongkuai", "Untagged", false)]
    [InlineData("YiDong", "Untagged", false)]
    public void Siblings_AreLinkedByNameContainingAPattern_OrByTagContainingYiDongMoKuai(string name, string tag, bool linked)
    {
        using var w = new MechWorld();
        w.Floor();
        var group = w.Empty("Zu");
        var volume = w.Spawn(MechanicTemplates.BuildChuFa(), Vector3.Zero, group.Transform);
        var candidate = new SceneObject(name) { Tag = tag };
        candidate.AddComponent<WuTiYIDongXiaoGuo>();
        w.Spawn(candidate, new Vector3(8f, 0f, 0f), group.Transform);
        var player = w.Player(new Vector3(0f, 0f, -4f), withMark: false);

        // Walking in sets the volume off, which fills the list read below.
        Assert.True(player.WalkTo(Vector3.Zero));

        Assert.Equal(linked, volume.GetComponent<ChuFa>()!.WuTi.Contains(candidate));
        Assert.DoesNotContain(volume, volume.GetComponent<ChuFa>()!.WuTi);
    }

    [Fact]
    public void WithoutPatterns_NothingIsLinked_EvenATaggedSibling()
    {
        using var w = new MechWorld();
        w.Floor();
        var group = w.Empty("Zu");
        var tree = MechanicTemplates.BuildChuFa();
        // With the default patterns this tagged sibling would be linked, as the "Ban" cases above
        // show, so an empty pattern list turns off the tag rule as well.
        tree.GetComponent<ChuFa>()!.KongZhiWuTi = [];
        var volume = w.Spawn(tree, Vector3.Zero, group.Transform);
        var tagged = new SceneObject("Ban") { Tag = "YiDongMoKuai" };
        w.Spawn(tagged, new Vector3(8f, 0f, 0f), group.Transform);
        var player = w.Player(new Vector3(0f, 0f, -4f), withMark: false);

        Assert.True(player.WalkTo(Vector3.Zero));
        Assert.Empty(volume.GetComponent<ChuFa>()!.WuTi);
    }

    [Fact]
    public void TemplateLinkedBlocks_AreReversedWhenTheVolumeIsCreated()
    {
        using var w = new MechWorld();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var tree = MechanicTemplates.BuildChuFa();
        tree.GetComponent<ChuFa>()!.WuTi = [a, b];
        var volume = w.Spawn(tree);
        // The reversal comes with the spawn alone; no frame has run.
        Assert.Equal([b, a], volume.GetComponent<ChuFa>()!.WuTi);
    }
}
