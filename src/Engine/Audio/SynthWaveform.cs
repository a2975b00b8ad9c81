namespace QiaoKuai.Engine.Audio;

public enum SynthWaveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>Seeded white noise, held for a time that follows the note's pitch: low notes rumble, high notes hiss.</summary>
    Noise,
}
