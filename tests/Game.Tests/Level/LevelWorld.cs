using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>
/// A current world for building levels: a temporary data folder with byte/, the global object with the play
/// state, its "Canvas" child and a loading overlay that is up (as the level select leaves it), and stand-in
/// behaviours for the serialisable class names, so the tests do not depend on the real mechanics.
/// </summary>
internal sealed class LevelWorld : FixtureWorld
{
    public const float FrameTime = 1f / 60f;

    public LevelWorld(bool withGlobal = true, bool standIns = true)
        : base(WorldOnData(NewDataFolder("qiaokuai-level-")), FrameTime, ownsDataFolder: true)
    {
        if (standIns)
        {
            LevelBehaviours.Register(World, "KaiGuanShiJian", typeof(ProbeSwitch));
            LevelBehaviours.Register(World, "WuTiYIDongXiaoGuo", typeof(ProbeMover));
            LevelBehaviours.Register(World, "ChuFa", typeof(ProbeTrigger));
        }

        PlayTemplate.Register(World);
        if (withGlobal)
        {
            var global = new SceneObject("QuanJu") { Tag = JingTaiLei.GlobalTag };
            State = global.AddComponent<ShuJuCuLi>();
            Canvas = new SceneObject("Canvas");
            Canvas.SetActive(false);
            Canvas.Transform.SetParent(global.Transform, keepWorld: false);
            Overlay = new SceneObject("GuoDu");
            Overlay.Transform.SetParent(global.Transform, keepWorld: false);
            State.GuoDu = Overlay;
            World.Spawn(global);
        }
    }

    public string Root => World.Data.Root;

    public ShuJuCuLi? State { get; }

    public SceneObject? Canvas { get; }

    public SceneObject? Overlay { get; }

    public SceneObject? Copy { get; private set; }

    public FanBianLi? Builder { get; private set; }

    public string LevelPath(int level) => Path.Combine(Root, "byte", "V" + level + ".txt");

    public void WriteLevel(int level, params WuTiZu[] entries) => File.WriteAllBytes(LevelPath(level), LevelFile.Encode(entries));

    public void WriteRaw(int level, byte[] bytes) => File.WriteAllBytes(LevelPath(level), bytes);

    /// <summary>Clones a fresh play template (optionally altered first) for level n; its builder starts at once.</summary>
    public FanBianLi Start(int level, Action<SceneObject, FanBianLi>? alter = null)
    {
        State!.GuanShu = level;
        var template = PlayTemplate.Build(World);
        var builder = template.GetComponentInChildren<FanBianLi>(includeInactive: true)!;
        alter?.Invoke(template, builder);
        Copy = World.Instantiate(template);
        Builder = Copy.GetComponentInChildren<FanBianLi>(includeInactive: true)!;
        return Builder;
    }

    /// <summary>Waits for the background read, so the next frame is the one that sees the fetch done.</summary>
    public void AwaitFetch()
    {
        WaitFor(Builder?.Fetch ?? throw new InvalidOperationException("No fetch is running."));
    }

    public static void WaitFor(FetchRequest fetch) =>
        Assert.True(fetch.Completion.Wait(TimeSpan.FromSeconds(10)), "the fetch did not finish");

    /// <summary>Starts level n, waits for its file and runs frames until it is built (at most the given number).</summary>
    public FanBianLi Build(int level, int maxFrames = 100, Action<SceneObject, FanBianLi>? alter = null)
    {
        Start(level, alter);
        AwaitFetch();
        RunUntil(() => State!.ChushiHua_bool, maxFrames);
        return Builder!;
    }

    /// <summary>The builder object's children that the level created (the fixed children left out).</summary>
    /// <summary>The level's roots under the builder: not its fixed children, nor the world's dressing and the cells the scenery merge adds after the build.</summary>
    public List<SceneObject> BuiltRoots() =>
        [.. Builder!.Transform.Children.Select(t => t.SceneObject)
            .Where(o => !FanBianLi.FixedChildren.Contains(o.Name) && o.Name != Game.Decor.WorldDressing.RootName && o.GetComponent<Engine.Rendering.MergedCell>() is null)];

    public static WuTiZu Entry(string name, int group, Vector3 position, params WuTiLei[] records) =>
        Entry(name, group, position, Quaternion.Identity, Vector3.One, true, "Untagged", records);

    public static WuTiZu Entry(
        string name, int group, Vector3 position, Quaternion rotation, Vector3 scale, bool active, string tag, params WuTiLei[] records) =>
        new(new FangKuai(position, rotation, scale, name, active, tag), group, records);
}

/// <summary>A serialisable behaviour that remembers when and with what its state was set.</summary>
public abstract class ProbeBehaviour : Behaviour, ISerialisableBehaviour
{
    public string[]? State;

    public int Updates;

    public int SetZhiCalls;

    public bool StartedAtSetZhi;

    public int UpdatesAtSetZhi = -1;

    private bool _started;

    protected abstract string Index { get; }

    public string[]? GetZhi() => State ?? [Index];

    public void SetZhi(string[] values)
    {
        State = values;
        SetZhiCalls++;
        StartedAtSetZhi = _started;
        UpdatesAtSetZhi = Updates;
    }

    protected override void Start() => _started = true;

    protected override void Update() => Updates++;
}

/// <summary>Stands for the switch class (index 2).</summary>
public sealed class ProbeSwitch : ProbeBehaviour
{
    protected override string Index => "2";
}

/// <summary>Stands for the moving block (index 1).</summary>
public sealed class ProbeMover : ProbeBehaviour
{
    protected override string Index => "1";
}

/// <summary>Stands for the trigger volume (index 3): no state.</summary>
public sealed class ProbeTrigger : Behaviour, ISerialisableBehaviour
{
    public int SetZhiCalls;

    public string[]? GetZhi() => null;

    public void SetZhi(string[] values) => SetZhiCalls++;
}
