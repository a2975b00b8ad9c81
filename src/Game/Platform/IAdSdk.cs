namespace QiaoKuai.Game.Platform;

/// <summary>
/// The advertising SDK as the game uses it: banners, interstitials and the shared rewarded video. On the phone it
/// is the ad network's library; on the desktop <see cref="DesktopAdSdk"/> plays its part.
/// </summary>
public interface IAdSdk
{
    /// <summary>Whether the app pauses while an advert has sent the player out of it.</summary>
    void SetPauseOnBackground(bool pause);

    void Initialize(string appId);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The one rewarded-video object of the app; the same instance every time.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
