namespace QiaoKuai.Game.Platform;

/// <summary>
/// What the desktop banner, interstitial and rewarded video share: loading with the stand-in's delay and fill
/// failures, and raising their events on the SDK's event thread.
/// </summary>
internal abstract class DesktopAdBase(DesktopAdSdk sdk, string unitId)
{
    // Written by the event thread, read by the game's thread.
    private volatile bool _loaded;
    private volatile bool _destroyed;

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<EventArgs>? Closed;

    public event EventHandler<EventArgs>? LeavingApplication;

    protected DesktopAdSdk Sdk { get; } = sdk;

    public string UnitId { get; protected set; } = unitId;

    protected bool Destroyed => _destroyed;

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed)
        {
            return;
        }

        Sdk.Post(Sdk.Options.LoadDelaySeconds, () =>
        {
            if (_destroyed)
            {
                return;
            }

            if (Sdk.FailureReason(UnitId) is { } failure)
            {
                _loaded = false;
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure));
                return;
            }

            _loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
            OnLoaded();
        });
    }

    public virtual void Destroy() => _destroyed = true;

    protected virtual void OnLoaded()
    {
    }

    /// <summary>Takes the loaded advert for showing; false when there is none to show.</summary>
    protected bool TakeForShowing()
    {
        if (!IsLoaded() || Sdk.CurrentOverlay is not null)
        {
            return false;
        }

        _loaded = false;
        return true;
    }

    protected void RaiseLater(Action<DesktopAdBase> raise) => Sdk.Post(Sdk.Options.EventDelaySeconds, () => raise(this));

    protected void RaiseOpening() => RaiseLater(static a => a.Opening?.Invoke(a, EventArgs.Empty));

    protected void RaiseClosed() => RaiseLater(static a => a.Closed?.Invoke(a, EventArgs.Empty));

    protected void RaiseLeavingApplication() => RaiseLater(static a => a.LeavingApplication?.Invoke(a, EventArgs.Empty));
}
