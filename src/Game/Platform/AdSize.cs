namespace QiaoKuai.Game.Platform;

/// <summary>Banner sizes the ad SDK offers; the game only asks for the full-width one.</summary>
public enum AdSize
{
    /// <summary>The screen's full width, with a height that suits the screen.</summary>
    FullWidthAdaptive,
}
