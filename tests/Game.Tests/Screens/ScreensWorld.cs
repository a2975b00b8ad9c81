using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// The main scene in a current world: a temporary data folder holding the shipped first level under the
/// names V1 … Vn, counted preferences, and the ad SDK, host and analytics as quiet stand-ins (the SDK on a
/// manual clock, analytics in memory), so a test plays menu and levels frame by frame.
/// </summary>
internal sealed class ScreensWorld : FixtureWorld
{
    public const float FrameTime = 1f / 60f;

    /// <param name="prefsFile">A preference file to keep the store in, as the game does; in memory when null.</param>
    /// <param name="levelTable">The level table (names and par times) of the data folder; none when null.</param>
    public ScreensWorld(int levels = 3, Action<IPreferenceStore>? seed = null, bool load = true, byte[]? levelFile = null, string? prefsFile = null, string? levelTable = null)
        : base(GameSystems.AddTo(WorldOnData(NewDataFolder("qiaokuai-screens-"), PlayStateWorld.Seeded(seed, prefsFile is null ? null : new FilePreferenceStore(prefsFile, new Log())))), FrameTime, ownsDataFolder: true)
    {
        var shipped = levelFile ?? File.ReadAllBytes(RepositoryRoot.Combine("data", "byte", "V1.txt"));
        for (var k = 1; k <= levels; k++)
        {
            File.WriteAllBytes(Path.Combine(Root, "byte", $"V{k}.txt"), shipped);
        }

        if (levelTable is not null)
        {
            File.WriteAllText(Path.Combine(Root, LevelCatalogue.FileName), levelTable);
        }

        Store = (PlayStateWorld.CountingStore)World.Prefs;
        Sdk = new DesktopAdSdk(World, new AdStandInOptions { ManualClock = true, Seed = 1, FillFailureRate = 0 });
        PlatformServices.Use<IAdSdk>(World, Sdk);
        Analytics = new DesktopAnalyticsSdk(null, Log);
        PlatformServices.Use<IAnalyticsSdk>(World, Analytics);
        PlatformServices.Use<IHostActivity>(World, new DesktopHostActivity(World));
        World.Input.AddSource(Keys);
        MainScene.Register(World);
        if (load)
        {
            World.Scenes.LoadNow(MainScene.BuildIndex);
            Tick(1);
        }
    }

    public string Root => World.Data.Root;

    public HeldKeys Keys { get; } = new();

    public PlayStateWorld.CountingStore Store { get; }

    public DesktopAdSdk Sdk { get; }

    public DesktopAnalyticsSdk Analytics { get; }

    public ShuJuCuLi State => World.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!;

    public ChangJingGuanLi Switcher => World.FindObjectOfType<ChangJingGuanLi>(includeInactive: true)!;

    public SceneObject Menu => Switcher.games[ChangJingGuanLi.MenuRoot]!;

    public SceneObject Holder => Switcher.games[ChangJingGuanLi.PlayHolder]!;

    public SceneObject TitlePage => Switcher.games[ChangJingGuanLi.FirstPage]!;

    public SceneObject LevelPage => Switcher.games[ChangJingGuanLi.SecondPage]!;

    public GuanKaShuJu LevelSelect => World.FindObjectOfType<GuanKaShuJu>(includeInactive: true)!;

    /// <summary>The live copies of the play template under the play holder (destroyed ones left out).</summary>
    public IReadOnlyList<SceneObject> Copies => [.. Holder.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed && !o.IsDestroyPending)];

    public SceneObject Copy => Assert.Single(Copies);

    public SIWangZhanTing Buttons => Copy.GetComponentInChildren<SIWangZhanTing>(includeInactive: true)!;

    public UI_KongZhiQi Screens => Copy.GetComponentInChildren<UI_KongZhiQi>(includeInactive: true)!;

    public FanBianLi Builder => Copy.GetComponentInChildren<FanBianLi>(includeInactive: true)!;

    /// <summary>A level file being read in the background is waited for before each frame, so no frame count races the disk.</summary>
    protected override void BeforeFrame()
    {
        foreach (var builder in World.FindObjectsOfType<FanBianLi>())
        {
            if (builder.Fetch is { IsDone: false } fetch)
            {
                Assert.True(fetch.Completion.Wait(TimeSpan.FromSeconds(10)), "the level file was not read");
            }
        }
    }

    public void Seconds(double seconds) => Tick((int)Math.Ceiling((seconds / FrameTime) - 1e-9));

    /// <summary>One press of a key: down for a frame, then up for a frame.</summary>
    public void Press(KeyCode key)
    {
        Keys.Held.Add(key);
        Tick();
        Keys.Held.Remove(key);
        Tick();
    }

    /// <summary>
    /// Plays an input script from now (its times count from this frame) until it has played out, plus a frame for
    /// what the last event set off; returns the source so a test can read its state.
    /// </summary>
    public ScriptedInputSource Play(string script)
    {
        var source = ScriptedInputSource.Parse(script);
        source.TimeOrigin = World.Time.UnscaledTime;
        World.Input.AddSource(source);
        RunUntil(() => source.Finished, 60 * 120);
        Tick(2);
        World.Input.RemoveSource(source);
        return source;
    }

    /// <summary>The active panel in front, the one the keys and the pad work.</summary>
    public UiPanel? Front => World.GetSystem<EventSystem>()!.TopPanel;

    /// <summary>The selectable the keys and the pad are on.</summary>
    public Selectable? Focused => World.GetSystem<EventSystem>()!.Focused;

    public SceneObject Player => World.FindWithTag(PlayTemplate.PlayerTag)!;

    /// <summary>Closes the tutorial (levels 1 and 2 show one) and waits out the countdown.</summary>
    public void UntilPlayingPastTheTutorial()
    {
        UntilBuilt();
        if (Find(Copy, "JiaoXue").ActiveSelf)
        {
            Press(Copy, "ZhiDaoLe");
        }

        UntilPlaying();
    }

    /// <summary>Frames until the start countdown of the level copy is over and the player may move.</summary>
    public void UntilPlaying()
    {
        UntilBuilt();
        Assert.True(RunUntil(() => World.FindObjectOfType<YouXiKaiShiDingShi>() is null, 600), "the countdown did not end");
    }

    /// <summary>Frames until the level copy's builder has handed over, at most a few seconds' worth.</summary>
    public void UntilBuilt()
    {
        Assert.True(RunUntil(() => State.ChushiHua_bool, 600), "the level was not built:\n" + AllLog);
    }

    /// <summary>The menu route into a level: start, then the icon of that level (opened first when it is locked, as if the one before were finished).</summary>
    public void EnterLevel(int level)
    {
        if (!LevelProgress.IsOpen(World, level))
        {
            Store.SetInt(SavedKeys.HighestLevel, level - 1);
        }

        Press(TitlePage, "KaiShi");
        Tick();
        var icon = level == 1 ? LevelSelect.icon! : LevelSelect.icons[level - 2]!;
        icon.GetComponent<Button>()!.Press();
        Tick();
    }

    /// <summary>Presses the button named name under root (searched depth first, inactive ones too).</summary>
    public static void Press(SceneObject root, string name) => Find(root, name).GetComponent<Button>()!.Press();

    public static SceneObject Find(SceneObject root, string name) =>
        root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.GetComponent<Button>() is not null)
        ?? root.SelfAndDescendants().First(o => o.Name == name);

    protected override void OnDispose() => Sdk.Dispose();

    /// <summary>Keys the test holds down.</summary>
    public sealed class HeldKeys : IInputSource
    {
        public HashSet<KeyCode> Held { get; } = [];

        public void Sample(RawInput into, double unscaledTime) => into.KeysHeld.UnionWith(Held);
    }
}
