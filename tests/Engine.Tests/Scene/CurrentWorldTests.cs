/*
 * Runs a probe behaviour through the ways its code can be entered and checks which world is
 * current inside each hook. Entries pairs each way in with the journal it must produce, and the
 * single theory runs it on one world while another is current. The probe writes its journal as it
 * goes, so both the order of hooks and the world seen by each are compared. After each entry the
 * caller's world must be current again.
 */
using System.Collections;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

/// <summary>Behaviour code runs with its own world current, whoever calls in and whatever world they had current.</summary>
public class CurrentWorldTests
{
    public sealed class CurrentProbe : Behaviour
    {
        public List<string> Seen = [];

        /// <summary>
        /// Compares the current world with the one this behaviour belongs to. Having no current
        /// world at all also counts as "other", so a hook run without any switch fails the
        /// comparison.
        /// </summary>
        public void Note(string hook) => Seen.Add($"{hook}:{(World.CurrentOrNull == World ? "own" : "other")}");

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void OnDisable() => Note("OnDisable");

        public void Message() => Note("Message");

        /// <summary>
        /// The body runs up to the first yield inside StartTask itself, which is why the matching
        /// entry expects "Task:own" without ticking the world.
        /// </summary>
        public IEnumerator FirstStep()
        {
            Note("Task");
            yield return null;
        }
    }

    /// <summary>
    /// Activity is set before the component is added. On an inactive object the probe therefore
    /// stays asleep and its journal empty until something activates it.
    /// </summary>
    private static CurrentProbe Probe(World world, bool active = true)
    {
        var o = world.CreateObject("Probe");
        o.SetActive(active);
        return o.AddComponent<CurrentProbe>();
    }

    /// <summary>
    /// Each row holds a display name, an action that returns the probe to inspect, and the expected
    /// journal. Actions must work on the world passed in and not on the current one, which during
    /// the test is a different world.
    /// </summary>
    public static TheoryData<string, Func<World, CurrentProbe>, string[]> Entries => new()
    {
        { "add component", w => Probe(w), ["Awake:own", "OnEnable:own"] },
        { "spawn", w => { var o = new SceneObject("Detached"); var p = o.AddComponent<CurrentProbe>(); w.Spawn(o); return p; }, ["Awake:own", "OnEnable:own"] },
        { "activate", w => { var p = Probe(w, active: false); p.SceneObject.SetActive(true); return p; }, ["Awake:own", "OnEnable:own"] },
        { "enable", w => { var p = Probe(w); p.Enabled = false; p.Enabled = true; return p; }, ["Awake:own", "OnEnable:own", "OnDisable:own", "OnEnable:own"] },
        { "re-parent under inactive", w => { var p = Probe(w); var hidden = w.CreateObject("Hidden"); hidden.SetActive(false); p.Transform.SetParent(hidden.Transform); return p; }, ["Awake:own", "OnEnable:own", "OnDisable:own"] },
        // The copy's journal starts as a copy of the original's.
        { "instantiate", w => w.Instantiate(Probe(w)), ["Awake:own", "OnEnable:own", "Awake:own", "OnEnable:own"] },
        { "batch", w => { CurrentProbe? p = null; w.RunBatch(() => p = Probe(w)); return p!; }, ["Awake:own", "OnEnable:own"] },
        { "task's first step", w => { var p = Probe(w); p.StartTask(p.FirstStep()); return p; }, ["Awake:own", "OnEnable:own", "Task:own"] },
        { "named message", w => { var p = Probe(w); p.SceneObject.SendMessage(nameof(CurrentProbe.Message)); return p; }, ["Awake:own", "OnEnable:own", "Message:own"] },
        {
            "scene load",
            w =>
            {
                // The builder's probe is captured because LoadNow returns no handle to it. The
                // load finishes before the call returns, so the variable is set when it is read.
                CurrentProbe? p = null;
                w.Scenes.Register(0, "Level", world => p = Probe(world));
                w.Scenes.LoadNow(0);
                return p!;
            },
            ["Awake:own", "OnEnable:own"]
        },
        {
            "template build",
            w =>
            {
                // A factory has no behaviour to report through, so the world it saw is kept here
                // and put at the front of a probe's journal. It stays null, and the row fails, if
                // Load does not run the factory.
                string? during = null;
                w.Templates.Register("Probe", () =>
                {
                    during = World.CurrentOrNull == w ? "own" : "other";
                    return new SceneObject("Probe");
                });
                w.Templates.Load("Probe");
                var p = Probe(w);
                p.Seen.Insert(0, $"Build:{during}");
                return p;
            },
            ["Build:own", "Awake:own", "OnEnable:own"]
        },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Hooks_RunWithTheirOwnWorldCurrent_ThenTheCallersComesBack(string entry, Func<World, CurrentProbe> act, string[] expected)
    {
        using var own = Worlds.Create();
        using var other = Worlds.Create();
        var seen = new List<string>();

        // The caller has another world current; no world at all is covered by the same code path.
        using (other.MakeCurrent())
        {
            seen.AddRange(act(own).Seen);
            Assert.Same(other, World.CurrentOrNull);
        }

        Assert.Equal(expected, seen);
    }
}
