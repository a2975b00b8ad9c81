namespace QiaoKuai.Engine;

/// <summary>Why a host stopped running frames.</summary>
public enum RunOutcome
{
    /// <summary>The frame limit was reached.</summary>
    Frames,

    /// <summary>The game asked to quit (<see cref="World.QuitRequested"/>).</summary>
    Quit,

    /// <summary>The input script reached its "end" line.</summary>
    InputEnd,

    /// <summary>The player closed the window.</summary>
    WindowClosed,
}

/// <summary>How a run ended: why, after how many frames and how much unscaled game time.</summary>
public readonly record struct RunResult(RunOutcome Outcome, int Frames, double Seconds);
