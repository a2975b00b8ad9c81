namespace QiaoKuai.Game.Platform;

/// <summary>The app's one shared rewarded video. Its events arrive on the ad SDK's own thread.</summary>
public interface IRewardedVideoAd
{
    event EventHandler<EventArgs>? Loaded;

    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    event EventHandler<EventArgs>? Opening;

    event EventHandler<EventArgs>? Started;

    event EventHandler<AdReward>? Rewarded;

    event EventHandler<EventArgs>? Closed;

    event EventHandler<EventArgs>? LeavingApplication;

    void Load(AdRequest request, string unitId);

    bool IsLoaded();

    /// <summary>Shows the loaded video; otherwise nothing happens. Call on the game's main thread.</summary>
    void Show();
}
