using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Services;

/// <summary>
/// A current game world with the desktop stand-ins wired in: an ad SDK whose event thread runs on a manual clock
/// (so a test decides which events are due), a host with a chosen policy, and analytics kept in memory.
/// </summary>
internal sealed class AdWorld : FixtureWorld
{
    public const string AnalyticsKey = "a1b2c3d4e5f60718293a4b5c";
    public const double LoadDelay = 1.0;
    public const double EventDelay = 0.1;
    public const double FrameSeconds = 1.0 / 60.0;

    public AdWorld(int policy = 2, double fillFailureRate = 0)
        : base(GameSystems.AddTo(new World()), FrameSeconds)
    {
        var shipped = GameSettings.Shipped;
        Settings = new GameSettings
        {
            LevelKey = shipped.LevelKey,
            TextKey = shipped.TextKey,
            AdAppId = shipped.AdAppId,
            AdBannerUnitId = shipped.AdBannerUnitId,
            AdInterstitialUnitId = shipped.AdInterstitialUnitId,
            AdRewardedVideoUnitId = shipped.AdRewardedVideoUnitId,
            AnalyticsAppKey = AnalyticsKey,
            AdPolicyNumber = policy,
            AdFillFailureRate = fillFailureRate,
        };
        GameSettings.Use(World, Settings);
        Sdk = new DesktopAdSdk(World, new AdStandInOptions
        {
            LoadDelaySeconds = LoadDelay,
            EventDelaySeconds = EventDelay,
            FillFailureRate = fillFailureRate,
            Seed = 7,
            ManualClock = true,
        });
        PlatformServices.Use<IAdSdk>(World, Sdk);
        Analytics = new DesktopAnalyticsSdk(null, Log);
        PlatformServices.Use<IAnalyticsSdk>(World, Analytics);
        Host = new DesktopHostActivity(World);
        PlatformServices.Use<IHostActivity>(World, Host);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameSettings Settings { get; }

    public DesktopAdSdk Sdk { get; }

    public DesktopAnalyticsSdk Analytics { get; }

    public DesktopHostActivity Host { get; }

    public int MainThreadId { get; }

    public string AllLogText => AllLog;

    public int LogCount(string line) => Log.Entries.Count(e => e.Message == line);

    /// <summary>Runs frames covering that much game time, in steps of dt.</summary>
    public void Seconds(double seconds, double dt = FrameSeconds)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-9);
        for (var k = 0; k < frames; k++)
        {
            World.Tick(dt);
        }
    }

    /// <summary>Moves the SDK's clock on and waits until its thread has raised every event now due.</summary>
    public void SdkTime(double seconds)
    {
        Sdk.AdvanceClock(seconds);
        Assert.True(Sdk.WaitUntilIdle(), "the ad SDK's thread did not settle");
    }

    /// <summary>The ad service started, with its first interstitial and rewarded video answered.</summary>
    public TuoZhan StartService()
    {
        var service = TuoZhan.Instance;
        service.ChuShi();
        SdkTime(LoadDelay);
        return service;
    }

    /// <summary>Lets the open rewarded video run out and its events arrive.</summary>
    public void WatchToTheEnd()
    {
        Seconds(DesktopAdOverlay.RewardedVideoSeconds + 0.1);
        SdkTime(EventDelay);
    }

    protected override void OnDispose() => Sdk.Dispose();
}
