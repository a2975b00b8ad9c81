using System.Numerics;
using System.Text.RegularExpressions;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The advertising SDK on the desktop. It behaves as the phone's does: every event comes from its own
/// background thread after a delay, some requests fail to fill, and showing an advert opens a full-screen
/// <see cref="DesktopAdOverlay"/> the player watches, skips or taps through. Delays and the fill-failure rate
/// come from the settings file.
/// </summary>
public sealed partial class DesktopAdSdk : IAdSdk, IDisposable
{
    public const string NotInitialisedMessage = "The ad SDK is not initialised.";
    public const string NoFillMessage = "No fill.";
    public const string BadAppIdMessage = "Invalid application identifier.";
    public const string BadUnitIdMessage = "Invalid ad unit identifier.";
    public const string BannerText = "广告 · 积木城堡新品上市";

    private readonly World _world;
    private readonly AdEventThread _events;
    private readonly Random _random;
    // The game's main-thread queue: the event thread hands all screen work to it, never to the world itself,
    // as the phone's SDK posts its views to the UI thread.
    private readonly QieHuanXianCheng _mainThread;
    private readonly DesktopRewardedVideoAd _rewardedVideo;
    private volatile string? _appId;
    private DesktopBannerAd? _shownBanner;
    private Canvas? _bannerCanvas;
    private int _initializeCount;

    public DesktopAdSdk(World world, AdStandInOptions? options = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Options = options ?? new AdStandInOptions();
        _random = Options.Seed is { } seed ? new Random(seed) : new Random();
        _events = new AdEventThread(Options.ManualClock, ex => _world.Log.Error($"Ad SDK callback failed: {ex.GetType().Name}: {ex.Message}"));
        _mainThread = world.Services.SceneSingleton<QieHuanXianCheng>();
        _rewardedVideo = new DesktopRewardedVideoAd(this);
    }

    public AdStandInOptions Options { get; }

    public IRewardedVideoAd RewardedVideo => _rewardedVideo;

    public bool PauseOnBackground { get; private set; }

    public string? AppId => _appId;

    public int InitializeCount => Volatile.Read(ref _initializeCount);

    /// <summary>The managed id of the thread every advert event comes from.</summary>
    public int EventThreadId => _events.ThreadId;

    /// <summary>The full-screen advert on screen now, if any.</summary>
    public DesktopAdOverlay? CurrentOverlay { get; private set; }

    /// <summary>A banner strip is on screen.</summary>
    public bool BannerShown => _bannerCanvas is not null;

    public void SetPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void Initialize(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        if (!IsAppId(appId))
        {
            _world.Log.Warning("Ad stand-in: the application identifier is not a publisher identifier, \"~\" and ten digits; no advert will load.");
        }

        _appId = appId;
        Interlocked.Increment(ref _initializeCount);
    }

    /// <summary>The ad network's application identifier: a publisher identifier, "~" and ten digits.</summary>
    public static bool IsAppId(string? id) => id is not null && AppIdForm().IsMatch(id);

    /// <summary>An ad-unit identifier: a publisher identifier, "/" and ten digits.</summary>
    public static bool IsUnitId(string? id) => id is not null && UnitIdForm().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z0-9-]+~[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex AppIdForm();

    [GeneratedRegex(@"^[A-Za-z0-9-]+/[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdForm();

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        return new DesktopBannerAd(this, unitId, position);
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        return new DesktopInterstitialAd(this, unitId);
    }

    /// <summary>Moves a manual clock on; the events that fall due run on the event thread.</summary>
    public void AdvanceClock(double seconds) => _events.Advance(seconds);

    /// <summary>Waits until the event thread has run every event that is due.</summary>
    public bool WaitUntilIdle(TimeSpan? timeout = null) => _events.WaitUntilIdle(timeout ?? TimeSpan.FromSeconds(10));

    internal void Post(double delaySeconds, Action action) => _events.Post(delaySeconds, action);

    internal void OnMainThread(Action action) => _mainThread.Add(action);

    /// <summary>Why the next load fails, or null when it fills.</summary>
    internal string? FailureReason(string unitId)
    {
        if (_appId is not { } appId)
        {
            return NotInitialisedMessage;
        }

        // A misconfigured build fails the way the real network fails it: every request, with its reason.
        if (!IsAppId(appId))
        {
            return BadAppIdMessage;
        }

        if (!IsUnitId(unitId))
        {
            return BadUnitIdMessage;
        }

        var rate = Options.FillFailureRate;
        if (rate <= 0)
        {
            return null;
        }

        lock (_random)
        {
            return _random.NextDouble() < rate ? NoFillMessage : null;
        }
    }

    internal void OpenOverlay(DesktopAdOverlay.AdKind kind, DesktopAdOverlay.Callbacks callbacks)
    {
        var overlay = DesktopAdOverlay.Open(_world, kind, callbacks);
        // Asked to pause the app while an advert is in front, the game stands still under it and goes on as it was.
        var holdsGame = PauseOnBackground;
        overlay.Gone += o =>
        {
            if (CurrentOverlay == o)
            {
                CurrentOverlay = null;
                if (holdsGame)
                {
                    _world.Time.Suspended = false;
                }
            }
        };
        CurrentOverlay = overlay;
        _world.Time.Suspended |= holdsGame;
        _world.Log.Debug($"Ad stand-in: showing {(kind == DesktopAdOverlay.AdKind.RewardedVideo ? "a rewarded video" : "an interstitial")}.");
    }

    internal void ShowBanner(DesktopBannerAd banner)
    {
        HideBanner(_shownBanner);
        _shownBanner = banner;
        _bannerCanvas = StandInUi.Canvas(_world, "AdBanner", DesktopAdOverlay.SortingOrder - 1);
        var strip = StandInUi.Box("Strip", _bannerCanvas.Transform, new Vector2(0.5f, banner.Position == AdPosition.Bottom ? 0f : 1f),
            new Vector2(0, banner.Position == AdPosition.Bottom ? 50 : -50), new Vector2(1920, 100));
        StandInUi.Face(strip, StandInUi.Accent);
        var button = strip.AddComponent<Button>();
        button.OnClick.AddListener(banner.Clicked);
        UiBuilder.Label("Text", strip.Transform, BannerText, 38f, Color.White);
    }

    internal void HideBanner(DesktopBannerAd? banner)
    {
        if (banner is null || banner != _shownBanner)
        {
            return;
        }

        _bannerCanvas?.SceneObject.Destroy();
        _bannerCanvas = null;
        _shownBanner = null;
    }

    public void Dispose() => _events.Dispose();
}
