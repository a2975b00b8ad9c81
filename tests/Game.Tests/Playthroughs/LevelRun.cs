using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Playthroughs;

/// <summary>
/// One shipped level played from the main scene as its icon would start it, driven by its solution script at a
/// fixed frame time: the repository's own data folder, preferences in memory, the ad SDK on a manual clock.
/// The level file read is waited for each frame, so a run never depends on how fast the disk answers.
/// </summary>
internal sealed class LevelRun : FixtureWorld
{
    private readonly DesktopAdSdk _sdk;

    public LevelRun(int level, string script, string? dataRoot = null, Action<World>? beforeStart = null)
        : base(GameSystems.AddTo(WorldOnData(dataRoot ?? RepositoryRoot.Combine("data"))))
    {
        Level = level;
        _sdk = new DesktopAdSdk(World, new AdStandInOptions { ManualClock = true, Seed = 1, FillFailureRate = 0 });
        PlatformServices.Use<IAdSdk>(World, _sdk);
        PlatformServices.Use<IAnalyticsSdk>(World, new DesktopAnalyticsSdk(null, Log));
        PlatformServices.Use<IHostActivity>(World, new DesktopHostActivity(World));
        World.Input.AddSource(ScriptedInputSource.Parse(script, $"V{level}.solution.txt"));
        MainScene.Register(World);
        World.Scenes.LoadNow(MainScene.BuildIndex);
        beforeStart?.Invoke(World);
        if (!MainScene.StartLevel(World, level))
        {
            throw new InvalidOperationException($"Level {level} did not start:\n{LogText}");
        }
    }

    public int Level { get; }

    public int Frames { get; private set; }

    public string LogText => AllLog;

    public SceneObject? Player => World.FindWithTag(PlayTemplate.PlayerTag);

    public bool Won => Shown(GuoGuan.VictoryName);

    /// <summary>Which way the run ended, if it has: "victory", "fell" (the death panel) or "caught" (a death volume).</summary>
    public string? Outcome =>
        Won ? "victory" : Shown(PlayScreens.DeathPanelName) ? "fell" : Shown(SiWang.GameOverName) ? "caught" : null;

    /// <summary>Plays frames of dt until a result panel shows or the frame limit; returns the outcome (null: none in time).</summary>
    public string? Play(double dt, int maxFrames, Action<LevelRun>? everyFrame = null)
    {
        while (Frames < maxFrames && Outcome is null)
        {
            Step(dt);
            everyFrame?.Invoke(this);
        }

        return Outcome;
    }

    public void Step(double dt)
    {
        Tick(1, dt);
        Frames++;
    }

    protected override void BeforeFrame()
    {
        foreach (var builder in World.FindObjectsOfType<FanBianLi>())
        {
            if (builder.Fetch is { IsDone: false } fetch && !fetch.Completion.Wait(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException($"The level file of level {Level} was not read.");
            }
        }
    }

    public Vector3 PlayerPosition => Player?.Transform.Position ?? new Vector3(float.NaN);

    private bool Shown(string panel) => IPlayScreenPanels.ResultChild(World, panel) is { ActiveInHierarchy: true };

    protected override void OnDispose() => _sdk.Dispose();
}
