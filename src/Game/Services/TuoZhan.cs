using QiaoKuai.Engine;
using QiaoKuai.Game.Platform;

namespace QiaoKuai.Game.Services;

/// 拓展 — the long-lived ad service: shows interstitials and rewarded videos and hands rewards to the game's thread.
// Rewards are raised on the SDK's thread. They are only appended to queuedActions there, under the one lock this
// service owns; Update takes them out under the same lock and runs them after letting it go, so a reward
// action may itself show another advert without waiting on the SDK.
public sealed class TuoZhan : GuangGaoMain
{
    public const string ObjectName = "ADS";
    public const string VideoToast = "视屏广告";
    public const string InterstitialToast = "插屏";

    /// <summary>The reward action of the rewarded video now or last shown; null when it was shown without one.</summary>
    public Action? rewardAction;

    /// <summary>Rewards waiting for the next frame, in the order they came.</summary>
    public List<Action> queuedActions = [];

    /// <summary>Interstitials in reward mode the player tapped through.</summary>
    public int Qian;

    private readonly object _handOffLock = new();
    private volatile bool YouJiangLi;

    /// <summary>The current world's ad service, made on first use on a surviving object "ADS".</summary>
    public static TuoZhan Instance => World.Current.Services.SceneSingleton<TuoZhan>(ObjectName);

    /// <summary>Starts the SDK, then asks for an interstitial and a rewarded video. Safe to run again.</summary>
    public void ChuShi()
    {
        initKelvo();
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    /// <summary>Shows the loaded interstitial; b marks it as a reward-mode showing. Without one, nothing happens.</summary>
    public void ShowInterstitial(bool b)
    {
        YouJiangLi = b;
        if (interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
        }
    }

    /// <summary>Shows the loaded rewarded video; action runs on this thread once the video reports its reward.</summary>
    public void ShowRewardVideo(Action? action = null)
    {
        if (rewardBasedVideo is not { } video || !video.IsLoaded())
        {
            // Nothing to show: the action is dropped and the caller is not told.
            return;
        }

        video.Show();
        lock (_handOffLock)
        {
            rewardAction = action;
        }
    }

    /// <summary>Shows whichever advert is ready, the rewarded video first.</summary>
    public void JiLi()
    {
        if (rewardBasedVideo_bool)
        {
            MakeToast(VideoToast);
            ShowRewardVideo();
        }
        else
        {
            MakeToast(InterstitialToast);
            ShowInterstitial(true);
        }
    }

    public void Showbanner() => RequestBanner();

    public void Removebanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public override void HandleOnAdLoaded(object? sender, EventArgs args) => base.HandleOnAdLoaded(sender, args);

    public override void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        base.HandleOnAdLeavingApplication(sender, args);
        if (YouJiangLi)
        {
            Interlocked.Increment(ref Qian);
        }
    }

    public override void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => base.HandleRewardBasedVideoOpened(sender, args);

    public override void HandleRewardBasedVideoRewarded(object? sender, AdReward args)
    {
        base.HandleRewardBasedVideoRewarded(sender, args);
        lock (_handOffLock)
        {
            if (rewardAction is { } action)
            {
                queuedActions.Add(action);
            }
        }
    }

    public override void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => base.HandleRewardBasedVideoLeftApplication(sender, args);

    protected override void Update()
    {
        Action[] due;
        lock (_handOffLock)
        {
            if (queuedActions.Count == 0)
            {
                return;
            }

            due = [.. queuedActions];
            queuedActions.Clear();
        }

        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // One failing reward must not cost the player the others.
                Log.Error($"Reward action failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
