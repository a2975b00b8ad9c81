using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;

namespace QiaoKuai.Game.Services;

/// 广告主类 — the ad service's base: starts the ad SDK, requests the three kinds of advert and keeps their loaded flags.
// Every handler here runs on the ad SDK's own thread. They only set the two flags, request new adverts, log and
// send the analytics event; nothing in them touches the scene.
public class GuangGaoMain : Behaviour
{
    public const string AdKeyword = "game";

    protected IBannerAd? bannerView;
    protected IInterstitialAd? interstitial;
    protected IRewardedVideoAd? rewardBasedVideo;

    // Written on the SDK's thread, read every frame on the game's; a read one frame late is harmless.
    public volatile bool interstitial_bool;
    public volatile bool rewardBasedVideo_bool;

    private readonly object _requestGate = new();
    private IAdSdk? _sdk;
    private bool _rewardHandlersAttached;

    /// <summary>Shows info as a long toast, as <see cref="SuiJiShu.MakeToast"/> does.</summary>
    public static void MakeToast(string info) => SuiJiShu.MakeToast(info);

    protected IAdSdk Sdk => _sdk ??= PlatformServices.AdSdk(World ?? World.Current);

    /// <summary>Starts the SDK and takes its shared rewarded video. Its handlers are attached once for the life of the service.</summary>
    protected void initKelvo()
    {
        var settings = PlatformServices.SettingsOf(World ?? World.Current);
        Sdk.SetPauseOnBackground(true);
        Sdk.Initialize(settings.AdAppId);
        rewardBasedVideo = Sdk.RewardedVideo;
        if (_rewardHandlersAttached)
        {
            // Attaching again on a later start would pay every watched video twice.
            return;
        }

        _rewardHandlersAttached = true;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    protected static AdRequest CreateAdRequest() => new AdRequest().AddKeyword(AdKeyword);

    protected void RequestBanner()
    {
        var settings = PlatformServices.SettingsOf(World ?? World.Current);
        lock (_requestGate)
        {
            bannerView?.Destroy();
            var banner = Sdk.CreateBanner(settings.AdBannerUnitId, AdSize.FullWidthAdaptive, AdPosition.Bottom);
            banner.Loaded += HandleAdLoaded;
            banner.FailedToLoad += HandleAdFailedToLoad;
            banner.Opening += HandleAdOpened;
            banner.Closed += HandleAdClosed;
            banner.LeavingApplication += HandleAdLeftApplication;
            bannerView = banner;
            banner.Load(CreateAdRequest());
        }
    }

    protected void RequestInterstitial()
    {
        var settings = PlatformServices.SettingsOf(World ?? World.Current);
        lock (_requestGate)
        {
            interstitial?.Destroy();
            var ad = Sdk.CreateInterstitial(settings.AdInterstitialUnitId);
            ad.Loaded += HandleOnAdLoaded;
            ad.FailedToLoad += HandleOnAdFailedToLoad;
            ad.Opening += HandleOnAdOpened;
            ad.Closed += HandleOnAdClosed;
            ad.LeavingApplication += HandleOnAdLeavingApplication;
            interstitial = ad;
            ad.Load(CreateAdRequest());
        }
    }

    protected void RequestRewardBasedVideo()
    {
        var settings = PlatformServices.SettingsOf(World ?? World.Current);
        (rewardBasedVideo ?? Sdk.RewardedVideo).Load(CreateAdRequest(), settings.AdRewardedVideoUnitId);
    }

    // ---- banner ----

    public void HandleAdLoaded(object? sender, EventArgs args) => Say("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        RequestBanner();
        Say("HandleFailedToReceiveAd event received with message: " + args?.Message);
    }

    public void HandleAdOpened(object? sender, EventArgs args) => Say("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Say("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Say("HandleAdLeftApplication event received");

    // ---- interstitial ----

    public virtual void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        interstitial_bool = true;
        Say("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        interstitial_bool = false;
        RequestInterstitial();
        Say("HandleFailedToReceiveAd event received with message: " + args?.Message);
    }

    public void HandleOnAdOpened(object? sender, EventArgs args) => Say("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        interstitial_bool = false;
        RequestInterstitial();
        Say("HandleAdClosed event received");
    }

    public virtual void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Say("HandleAdLeavingApplication event received");

    // ---- rewarded video ----

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => rewardBasedVideo_bool = true;

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        RequestRewardBasedVideo();
        rewardBasedVideo_bool = false;
    }

    public virtual void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        RequestRewardBasedVideo();
        rewardBasedVideo_bool = false;
    }

    /// <summary>A watched video: the analytics event of a watched advert.</summary>
    public virtual void HandleRewardBasedVideoRewarded(object? sender, AdReward args)
    {
        // The SDK's thread has no current world; the analytics of this service's world take the event.
        if (World is { } world)
        {
            Tongji.Of(world).Event(null);
        }
    }

    public virtual void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }

    // The advert library's chatter: for the curious, not for the console at its usual level.
    private void Say(string line) => World?.Log.Debug(line);
}
