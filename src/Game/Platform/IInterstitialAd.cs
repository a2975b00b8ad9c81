namespace QiaoKuai.Game.Platform;

/// <summary>A full-screen advert shown between screens. Its events arrive on the ad SDK's own thread.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? Loaded;

    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    event EventHandler<EventArgs>? Opening;

    event EventHandler<EventArgs>? Closed;

    event EventHandler<EventArgs>? LeavingApplication;

    void Load(AdRequest request);

    /// <summary>True between its loaded event and its showing.</summary>
    bool IsLoaded();

    /// <summary>Shows it when loaded; otherwise nothing happens. Call on the game's main thread.</summary>
    void Show();

    void Destroy();
}
