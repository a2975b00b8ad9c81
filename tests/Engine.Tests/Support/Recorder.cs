/*
 * Gives the engine tests a behaviour that logs its hooks as "Label.Hook" lines, and helpers to
 * build and tick a world. Several recorders can share one list, so the order of its entries shows
 * the order of calls across objects. Spawn wires a recorder to the caller's list before the object
 * enters the world, and Run then drives the frames.
 */
using System.Collections;

namespace QiaoKuai.Engine.Tests.Support;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Label = "";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    public void Ping() => Journal.Add($"{Label}.Ping");

    /// <summary>
    /// The argument is joined to the name without a separator: 5 on label "A" gives "A.Ping5".
    /// </summary>
    public void PingWith(int value) => Journal.Add($"{Label}.Ping{value}");

    /// <summary>
    /// Writes one entry per resume and never ends by itself, so a test has to stop it or stop
    /// ticking.
    /// </summary>
    public IEnumerator EveryFrame()
    {
        while (true)
        {
            Journal.Add($"{Label}.Task");
            yield return null;
        }
    }
}

public static class Worlds
{
    public const double Frame60 = 1.0 / 60.0;

    public static World Create() => new();

    /// <summary>
    /// Runs exactly the given number of ticks, each with the same dt in seconds; zero frames does
    /// nothing.
    /// </summary>
    public static void Run(this World world, int frames, double dt = Frame60)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(dt);
        }
    }

    public static (SceneObject Object, Recorder Recorder) Spawn(this World world, string name, List<string> journal, Transform? parent = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<Recorder>();
        // Journal and Label are set before world.Spawn, so hooks raised by spawning land in the
        // caller's list under this name. Set afterwards, those entries would go to the recorder's
        // own list with an empty label.
        r.Journal = journal;
        r.Label = name;
        world.Spawn(o, parent);
        return (o, r);
    }
}
