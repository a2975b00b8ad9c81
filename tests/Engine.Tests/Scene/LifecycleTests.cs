/*
 * Checks when behaviour hooks run: at spawning, across frames, and as objects or components are
 * switched on and off. Recorders write each hook to a journal that the tests clear between steps,
 * so each comparison covers one step. Awake and OnEnable come at once when an active object enters
 * the world, while Start waits for the next frame that reaches the enabled behaviour. Further
 * cases cover a throwing behaviour and calls by method name.
 */
using System.Collections;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Frame_RunsHooksInEngineOrder_StartBeforeFirstFixedUpdateAndUpdate()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (_, r) = world.Spawn("A", journal);
        // Starting a task runs it up to its first yield immediately, so "A.Task" appears before
        // any tick and once more when the frame resumes it.
        r.StartTask(r.EveryFrame());
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Task"], journal);
        journal.Clear();

        world.Tick(0.02); // exactly one fixed step
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.Task", "A.LateUpdate"], journal);
    }

    [Fact]
    public void CreationOrder_DecidesCallbackOrder()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        // "B" is created before "A", so an order by name would fail the comparison.
        world.Spawn("B", journal);
        world.Spawn("A", journal);
        journal.Clear();
        world.Tick(1.0 / 60);
        // Each phase finishes for both objects before the next one begins. No FixedUpdate appears
        // because a 1/60 s frame is about 0.0167 s, less than one 0.02 s fixed step.
        Assert.Equal(["B.Start", "A.Start", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"], journal);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];

        public IEnumerator SpawnNextFrame()
        {
            // Without this yield the spawn would happen inside StartTask, before the tick that the
            // test is about.
            yield return null;
            Journal.Add("spawning");
            var (_, child) = TheWorld.Spawn("Late", Journal);
            // The flag logged is IsActiveAndEnabled, which is already true here; Start itself has
            // not run yet, as the next frame's journal shows.
            Journal.Add($"spawned started={child.IsActiveAndEnabled}");
        }
    }

    [Fact]
    public void ObjectCreatedByTaskMidFrame_WakesAtOnce_StartsAndUpdatesNextFrameOnly()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var host = new SceneObject("Host");
        var spawner = host.AddComponent<Spawner>();
        spawner.Journal = journal;
        world.Spawn(host);
        spawner.StartTask(spawner.SpawnNextFrame());

        world.Tick(1.0 / 60); // the task resumes in step 5 of this frame
        // The exact list also proves what is absent: the new object gets no Start, Update or
        // LateUpdate in the frame that created it.
        Assert.Equal(["spawning", "Late.Awake", "Late.OnEnable", "spawned started=True"], journal);
        journal.Clear();

        world.Tick(1.0 / 60);
        Assert.Equal("Late.Start", journal[0]);
        Assert.Contains("Late.Update", journal);
        Assert.DoesNotContain("Late.Awake", journal);
    }

    [Fact]
    public void InactiveObject_WakesOnlyWhenFirstActivated_AndTogglesEnableDisable()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var o = new SceneObject("A");
        // Deactivated before the component is added and before spawning, so there is no moment at
        // which it could wake.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "A";
        world.Spawn(o);
        world.Run(2);
        Assert.Empty(journal);

        o.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], journal);
        o.SetActive(false);
        o.SetActive(true);
        // Awake appears once although the object was activated twice; only the enable and disable
        // hooks repeat.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable"], journal);
    }

    [Fact]
    public void DisabledBehaviour_AwakesButDoesNotStartUntilEnabled()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var o = new SceneObject("A");
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "A";
        // Only the component is off while its object is active. That is enough for Awake, but
        // OnEnable and Start are held back.
        r.Enabled = false;
        world.Spawn(o);
        world.Run(2);
        Assert.Equal(["A.Awake"], journal);

        r.Enabled = true;
        world.Tick(1.0 / 60);
        // Only the first three entries are fixed here; the rest of the frame's hooks follow, and
        // Update is looked for separately.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start"], journal.Take(3));
        Assert.Contains("A.Update", journal);
    }

    [Fact]
    public void ParentDeactivation_DisablesDescendants_AndEffectiveFlagFollows()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (parent, _) = world.Spawn("P", journal);
        var (child, _) = world.Spawn("C", journal, parent.Transform);
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag does not change when its parent is switched off; only the effective
        // state does. That is why detaching it below is enough to enable it again.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Deactivation reports the parent first, whereas destroying a tree disables the leaves
        // first.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], journal);

        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("C.OnEnable", journal[^1]);
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOtherBehavioursStillRun()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var bad = new SceneObject("Bad");
        bad.AddComponent<Thrower>();
        // Spawned first, so its Update throws before the good one has its turn in each frame.
        world.Spawn(bad);
        world.Spawn("Good", journal);
        world.Run(2);
        Assert.Equal(2, journal.Count(e => e == "Good.Update"));
        Assert.Contains(world.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SendMessage_CallsMatchingPublicMethodsOnActiveObjectsOnly()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (o, _) = world.Spawn("A", journal);
        journal.Clear();
        // These three calls only have to return without throwing, since their entries are cleared
        // below. That includes the name that matches no method.
        o.SendMessage("Ping");
        o.SendMessage("PingWith", 7);
        o.SendMessage("NoSuchMethod");
        o.SetActive(false);
        // Switching the object off writes an OnDisable entry, which has to go before the check
        // that the message wrote nothing.
        journal.Clear();
        o.SendMessage("Ping");
        Assert.Empty(journal);

        o.SetActive(true);
        journal.Clear();
        o.SendMessage("PingWith", 3);
        // The argument reaches the method: 3 becomes part of the entry.
        Assert.Equal(["A.Ping3"], journal);
    }
}
