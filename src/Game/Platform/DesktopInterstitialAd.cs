namespace QiaoKuai.Game.Platform;

/// <summary>The desktop interstitial: a full-screen made-up advert with a countdown and "skip".</summary>
internal sealed class DesktopInterstitialAd(DesktopAdSdk sdk, string unitId) : DesktopAdBase(sdk, unitId), IInterstitialAd
{
    public void Show()
    {
        if (!TakeForShowing())
        {
            return;
        }

        Sdk.OpenOverlay(DesktopAdOverlay.AdKind.Interstitial, new DesktopAdOverlay.Callbacks(
            Clicked: RaiseLeavingApplication,
            Finished: static () => { },
            Closed: RaiseClosed));
        RaiseOpening();
    }
}
