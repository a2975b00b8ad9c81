namespace QiaoKuai.Game.Platform;

/// <summary>A banner advert. Its events arrive on the ad SDK's own thread, never the game's.</summary>
public interface IBannerAd
{
    event EventHandler<EventArgs>? Loaded;

    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    event EventHandler<EventArgs>? Opening;

    event EventHandler<EventArgs>? Closed;

    event EventHandler<EventArgs>? LeavingApplication;

    /// <summary>Asks for a banner; it shows by itself once loaded.</summary>
    void Load(AdRequest request);

    /// <summary>Removes the banner from the screen for good; its events stop.</summary>
    void Destroy();
}
