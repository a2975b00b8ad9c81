namespace QiaoKuai.Game.Platform;

/// <summary>The desktop banner: a strip along the bottom of the screen once loaded.</summary>
internal sealed class DesktopBannerAd(DesktopAdSdk sdk, string unitId, AdPosition position) : DesktopAdBase(sdk, unitId), IBannerAd
{
    public AdPosition Position { get; } = position;

    // The strip is built and removed on the game's thread; the events that ask for it come from the SDK's.
    protected override void OnLoaded() => Sdk.OnMainThread(() =>
    {
        if (!Destroyed)
        {
            Sdk.ShowBanner(this);
        }
    });

    public override void Destroy()
    {
        base.Destroy();
        Sdk.OnMainThread(() => Sdk.HideBanner(this));
    }

    internal void Clicked()
    {
        RaiseOpening();
        RaiseLeavingApplication();
    }
}
