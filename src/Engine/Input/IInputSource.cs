namespace QiaoKuai.Engine.Input;

/// <summary>
/// Something that feeds the input system: the desktop window, a script, a test.
/// Called once per frame, before the game sees any input.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes this source's current state into <paramref name="into"/>, which was cleared for the frame
    /// and may already hold what earlier sources wrote. <paramref name="unscaledTime"/> is seconds of
    /// real time since the run started.
    /// </summary>
    void Sample(RawInput into, double unscaledTime);
}
