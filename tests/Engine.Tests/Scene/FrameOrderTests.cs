/*
 * Pins down the complete order of one frame. A recorder behaviour, an input source, two systems
 * and an object due for destruction all write to one journal, and a single tick must produce
 * exactly the expected list. Moving any phase of the frame therefore shows up here.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class FrameOrderTests
{
    /// <summary>
    /// The label tells two instances apart, which shows that within each phase they run in the
    /// order they were added.
    /// </summary>
    private sealed class JournalSystem(string label, List<string> journal) : WorldSystem
    {
        protected internal override void BeginFrame() => journal.Add($"{label}.BeginFrame");

        protected internal override void FixedStep() => journal.Add($"{label}.FixedStep");

        protected internal override void BeforeUpdate() => journal.Add($"{label}.BeforeUpdate");

        protected internal override void AfterTasks() => journal.Add($"{label}.AfterTasks");

        protected internal override void Render() => journal.Add($"{label}.Render");

        protected internal override void EndFrame() => journal.Add($"{label}.EndFrame");
    }

    private sealed class JournalInput(List<string> journal) : IInputSource
    {
        public void Sample(RawInput into, double unscaledTime) => journal.Add("input");
    }

    /// <summary>Records only its end, so the frame's other hooks stay the recorder's.</summary>
    private sealed class Doomed : Behaviour
    {
        public List<string> Journal = [];

        protected internal override void OnDisable() => Journal.Add("Doomed.OnDisable");

        protected internal override void OnDestroy() => Journal.Add("Doomed.OnDestroy");
    }

    [Fact]
    public void Frame_RunsBehavioursAndSystemsInTheirPlaces_SystemsInTheOrderTheyWereAdded()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        world.Input.AddSource(new JournalInput(journal));
        world.AddSystem(new JournalSystem("First", journal));
        world.AddSystem(new JournalSystem("Second", journal));
        var (_, recorder) = world.Spawn("R", journal);
        // The task's first step runs at once and is wiped by the Clear below. The "R.Task"
        // expected later comes from its resumption within the frame.
        recorder.StartTask(recorder.EveryFrame());
        var doomed = world.CreateObject("Doomed").AddComponent<Doomed>();
        doomed.Journal = journal;
        // Scheduled before the tick, so the teardown falls inside the recorded frame: after Render
        // and before EndFrame.
        world.Destroy(doomed.SceneObject);
        // Drops what spawning and starting the task wrote, leaving only the entries of the tick.
        journal.Clear();

        world.Tick(0.02); // exactly one fixed step

        // The whole list is compared, so an extra or repeated hook fails as well as a misplaced
        // one. Behaviours come before systems in the fixed step, while BeforeUpdate of the systems
        // precedes Update.
        Assert.Equal(
        [
            "input",
            "First.BeginFrame", "Second.BeginFrame",
            "R.Start",
            "R.FixedUpdate", "First.FixedStep", "Second.FixedStep",
            "First.BeforeUpdate", "Second.BeforeUpdate",
            "R.Update",
            "R.Task",
            "First.AfterTasks", "Second.AfterTasks",
            "R.LateUpdate",
            "First.Render", "Second.Render",
            "Doomed.OnDisable", "Doomed.OnDestroy",
            "First.EndFrame", "Second.EndFrame",
        ], journal);
    }
}
