/*
 * Plays a rewarded video through the SDK's overlay, whose callbacks become this ad's events; Load
 * has to supply the unit id before Show can have anything to take.
 */
namespace QiaoKuai.Game.Platform;

/// <summary>The desktop rewarded video: watched to the end, it raises the reward before "close" appears.</summary>
internal sealed class DesktopRewardedVideoAd(DesktopAdSdk sdk) : DesktopAdBase(sdk, ""), IRewardedVideoAd
{
    public static readonly AdReward Reward = new("coins", 1);

    public event EventHandler<EventArgs>? Started;

    public event EventHandler<AdReward>? Rewarded;

    public void Load(AdRequest request, string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        // Stored before the inherited Load runs, because that overload receives only the request.
        UnitId = unitId;
        Load(request);
    }

    public void Show()
    {
        if (!TakeForShowing())
        {
            return;
        }

        // Rewarded hangs on Finished alone, so Closed by itself pays nothing.
        Sdk.OpenOverlay(DesktopAdOverlay.AdKind.RewardedVideo, new DesktopAdOverlay.Callbacks(
            Clicked: RaiseLeavingApplication,
            Finished: () => RaiseLater(static a => ((DesktopRewardedVideoAd)a).Rewarded?.Invoke(a, Reward)),
            Closed: RaiseClosed));
        RaiseOpening();
        RaiseLater(static a => ((DesktopRewardedVideoAd)a).Started?.Invoke(a, EventArgs.Empty));
    }
}
