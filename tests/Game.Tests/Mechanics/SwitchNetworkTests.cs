/*
 * Checks how a switch flips the children of the controlled objects that share its channel number.
 * The tests build a world, spawn objects through Controlled and Switch, announce the build and let
 * frames pass, then call JiHuo and compare which children show. In mode 0 the announcement hides
 * the children only on the second frame after it, so tests that depend on the hidden state tick
 * twice before operating anything. Later tests go through the lever on the switch's handle, which
 * reaches the same children but is also governed by its Animator.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class SwitchNetworkTests
{
    /// <summary>A controlled object on a channel with the named children; the flags say which show at build time.</summary>
    private static (SceneObject Root, SceneObject[] Children) Controlled(MechWorld w, int channel, int mode, params bool[] showing)
    {
        var root = new SceneObject("KaiGuanKongZhi") { Tag = KaiGuanKongZhiID.Tag_KaiGuanKongZhi };
        var controlled = root.AddComponent<KaiGuanKongZhiID>();
        controlled.kaiGuanID = channel;
        controlled.shiJian = mode;
        var children = new SceneObject[showing.Length];
        for (var i = 0; i < showing.Length; i++)
        {
            children[i] = new SceneObject("Kuai" + i);
            // Set before the tree is spawned, so the build event meets the children in this state.
            children[i].SetActive(showing[i]);
            children[i].Transform.SetParent(root.Transform, keepWorld: false);
        }

        w.Spawn(root);
        return (root, children);
    }

    private static KaiGuanShiJian Switch(MechWorld w, int channel)
    {
        var o = new SceneObject("KaiGuan");
        var s = o.AddComponent<KaiGuanShiJian>();
        s.kaiGuanID = channel;
        w.Spawn(o);
        return s;
    }

    /// <summary>
    /// Keeps the order of creation, so results can be compared with a literal array position by
    /// position.
    /// </summary>
    private static bool[] Shown(SceneObject[] children) => [.. children.Select(c => c.ActiveSelf)];

    [Fact]
    public void BuiltEvent_Mode0_HidesTheShowingChildrenExactlyOneFrameAfterTheQueueRuns_AndFlipsThemTogether()
    {
        using var w = new MechWorld();
        var (_, kids) = Controlled(w, channel: 1, mode: 0, true, false, true);
        var sw = Switch(w, 1);
        w.Tick(2);

        w.AnnounceBuilt();
        Assert.Equal([true, false, true], Shown(kids));
        w.Tick(); // the queue runs its start; the task waits a frame
        Assert.Equal([true, false, true], Shown(kids));
        w.Tick();
        Assert.Equal([false, false, false], Shown(kids));

        // The middle child was hidden at build and stays hidden here. A plain negation of each
        // child would give true, true, true, so the flip covers only the children that were
        // showing at build.
        sw.JiHuo();
        Assert.Equal([true, false, true], Shown(kids));
        sw.JiHuo();
        Assert.Equal([false, false, false], Shown(kids));
    }

    [Fact]
    public void SwitchOperation_FlipsEveryControlledObjectOnItsChannel_AndNoOther()
    {
        using var w = new MechWorld();
        var (_, a) = Controlled(w, channel: 1, mode: 0, true);
        var (_, b) = Controlled(w, channel: 1, mode: 0, true, true);
        var (_, other) = Controlled(w, channel: 2, mode: 0, true);
        var first = Switch(w, 1);
        var second = Switch(w, 1);
        w.Tick();
        w.AnnounceBuilt();
        w.Tick(2);
        // The joined array holds one child of a, two of b and one of other, so its last place is
        // the object on channel 2.
        Assert.Equal([false, false, false, false], Shown([.. a, .. b, .. other]));

        first.JiHuo();
        Assert.Equal([true, true, true, false], Shown([.. a, .. b, .. other]));

        // Either switch of the channel flips the same children; both together put them back.
        second.JiHuo();
        Assert.Equal([false, false, false, false], Shown([.. a, .. b, .. other]));
        // The list holds the two controlled roots of channel 1, not their three children.
        Assert.Equal(2, first.WuTi.Count);
    }

    [Fact]
    public void Mode1_KeepsItsChildrenAsTheyAre_AtBuildAndAtEveryOperation()
    {
        using var w = new MechWorld();
        var (_, kids) = Controlled(w, channel: 0, mode: 1, true, false);
        var sw = Switch(w, 0);
        w.Tick();
        w.AnnounceBuilt();
        w.Tick(3);
        // An odd number of operations: after an even number, a wrong flip would have cancelled
        // itself out and gone unseen.
        sw.JiHuo();
        sw.JiHuo();
        sw.JiHuo();
        Assert.Equal([true, false], Shown(kids));
    }

    [Fact]
    public void ControlledObjectSwitchedOffAtTheFirstOperation_IsNeverFound_ThenOrLater()
    {
        using var w = new MechWorld();
        var (root, kids) = Controlled(w, channel: 0, mode: 0, true);
        var (_, seen) = Controlled(w, channel: 0, mode: 0, true);
        var sw = Switch(w, 0);
        w.Tick();
        w.AnnounceBuilt();
        w.Tick(2);
        // Off during the first JiHuo, which is when the switch collects its objects. Turning it on
        // again afterwards does not add it, because a list that found something is kept.
        root.SetActive(false);

        sw.JiHuo();
        root.SetActive(true);
        sw.JiHuo();
        sw.JiHuo();

        // Both children were hidden by the build event. The one that was found goes shown, hidden,
        // shown over three operations, while the other stays hidden.
        Assert.False(kids[0].ActiveSelf);
        Assert.True(seen[0].ActiveSelf);
        Assert.Single(sw.WuTi);
    }

    [Fact]
    public void SwitchWithNothingOnItsChannel_OnlyLogs_AndSearchesAgainNextTime()
    {
        using var w = new MechWorld();
        var sw = Switch(w, 9);
        w.Tick();
        sw.JiHuo();
        Assert.Empty(sw.WuTi);

        // Arrives after the first, empty search. The build event hides its child, so seeing it
        // shown after the next JiHuo proves that an empty result is not kept and the search ran
        // again.
        var (_, kids) = Controlled(w, channel: 9, mode: 0, true);
        w.AnnounceBuilt();
        w.Tick(2);
        sw.JiHuo();
        Assert.True(kids[0].ActiveSelf);
        Assert.Contains("JiHuo()", w.AllLog, StringComparison.Ordinal);
    }

    [Fact]
    public void DestroyedControlledObject_LeavesTheBus_AndALaterBuildEventFindsNothingOfIt()
    {
        using var w = new MechWorld();
        var (root, _) = Controlled(w, channel: 0, mode: 0, true);
        var bus = PublishSubscribeSystem.Instance;
        // The handler is registered by the spawn itself; no frame has run yet.
        Assert.Equal(1, bus.HandlerCount(XiaoXi.WangCheng_ChangJing));

        root.Destroy();
        // Gives the destruction a frame to take effect before the handlers are counted.
        w.Tick();

        Assert.Equal(0, bus.HandlerCount(XiaoXi.WangCheng_ChangJing));
        w.AnnounceBuilt();
        w.Tick(2);
        Assert.DoesNotContain("failed", w.AllLog, StringComparison.Ordinal);
    }

    [Fact]
    public void Handle_OperatedTwiceWhileItsLeverSwings_FlipsOnce_AndIsReadyAgainAtRest()
    {
        using var w = new MechWorld();
        var (_, kids) = Controlled(w, channel: 0, mode: 0, true);
        // The template's channel number is left as built, and it has to match channel 0 above for
        // the lever to reach the child.
        var sw = w.Spawn(MechanicTemplates.BuildKaiGuan());
        w.Tick();
        w.AnnounceBuilt();
        w.Tick(2);
        var handle = sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject;
        var lever = handle.GetComponent<KaiGuan>()!;
        var animator = handle.GetComponent<Animator>()!;
        Assert.Equal(0f, animator.Speed); // the clip's first rest point holds it

        lever.DongTai();
        w.Tick(5);
        // Five frames on, the lever is still swinging, so this call is ignored. Had it counted,
        // the child would be hidden again on the next line.
        lever.DongTai();
        Assert.True(kids[0].ActiveSelf);
        Assert.Equal(1f, animator.Speed);

        w.Seconds(1f); // the lever reaches its other rest point and stops there
        Assert.Equal(0f, animator.Speed);
        // At rest the lever accepts a new operation, and this second flip hides the child.
        lever.DongTai();
        Assert.False(kids[0].ActiveSelf);
    }

    [Fact]
    public void Handle_WithoutAnAnimator_DoesNothingWhenOperated()
    {
        using var w = new MechWorld();
        var (_, kids) = Controlled(w, channel: 0, mode: 0, true);
        var sw = new SceneObject("KaiGuan");
        sw.AddComponent<KaiGuanShiJian>();
        var handle = new SceneObject(KaiGuanShiJian.HandleName);
        var lever = handle.AddComponent<KaiGuan>();
        handle.Transform.SetParent(sw.Transform, keepWorld: false);
        w.Spawn(sw);
        w.Tick();
        w.AnnounceBuilt();
        w.Tick(2);

        // Neither call may throw without an Animator. The build event left the child hidden, so a
        // flip that got through would show it and fail the assertion.
        lever.ZhangTing();
        lever.DongTai();
        Assert.False(kids[0].ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchStart_ShowsOrHidesItsHandle_ByItsState(bool handlePresent)
    {
        using var w = new MechWorld();
        var tree = MechanicTemplates.BuildKaiGuan();
        tree.GetComponent<KaiGuanShiJian>()!.SetZhi(["2", "0", handlePresent ? "True" : "False"]);
        var sw = w.Spawn(tree);
        // Before the first frame the handle shows in both cases, whatever state was set; the
        // switch applies the state when it starts, during the tick below.
        Assert.True(sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject.ActiveSelf);

        w.Tick();
        // Find has to return the handle even when it is switched off, since the false case reads
        // it here.
        Assert.Equal(handlePresent, sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject.ActiveSelf);
    }
}
