using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Platform;

/// <summary>How the desktop ad stand-in behaves: its delays, how often a request goes unfilled, and its clock.</summary>
public sealed record AdStandInOptions
{
    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Seconds before every other event (opening, started, rewarded, closed, leaving).</summary>
    public double EventDelaySeconds { get; init; } = 0.1;

    /// <summary>Share of load requests that fail to fill, 0 to 1.</summary>
    public double FillFailureRate { get; init; } = 0.1;

    /// <summary>Seed of the fill draw; null draws differently every run.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// The event thread's clock only moves when <see cref="DesktopAdSdk.AdvanceClock"/> says so, so tests decide
    /// exactly which events are due. Events still come from the SDK's own thread.
    /// </summary>
    public bool ManualClock { get; init; }

    public static AdStandInOptions From(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AdStandInOptions
        {
            LoadDelaySeconds = settings.AdLoadDelaySeconds,
            EventDelaySeconds = settings.AdEventDelaySeconds,
            FillFailureRate = settings.AdFillFailureRate,
        };
    }
}
