namespace QiaoKuai.Game.Platform;

/// <summary>Why an advert did not load, in the ad network's words.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
