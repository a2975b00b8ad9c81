namespace QiaoKuai.Engine.Audio;

/// <summary>One line of a song: a waveform playing a sequence of notes one after another.</summary>
public sealed class SynthTrack
{
    public SynthWaveform Waveform { get; init; } = SynthWaveform.Square;

    public IReadOnlyList<SynthNote> Notes { get; init; } = [];

    /// <summary>Gain before mixing; several tracks at 1 will be soft-clipped.</summary>
    public double Volume { get; init; } = 0.5;

    /// <summary>Share of the cycle a square spends high (0.5 is a plain square, 0.125 is thin and nasal).</summary>
    public double Duty { get; init; } = 0.5;

    public SynthEnvelope Envelope { get; init; } = SynthEnvelope.Default;

    /// <summary>Share of each note's length the key is held before the release starts; below 1 gives detached notes.</summary>
    public double Gate { get; init; } = 0.9;

    /// <summary>One-pole low-pass cut-off in Hz; 0 leaves the track unfiltered.</summary>
    public double LowPassHz { get; init; }

    /// <summary>Seed for noise; the same seed gives the same hiss every render.</summary>
    public uint Seed { get; init; } = 1;

    public double TotalBeats
    {
        get
        {
            double sum = 0;
            foreach (var note in Notes)
            {
                sum += note.Beats;
            }

            return sum;
        }
    }

    /// <summary>A track from the compact text form, e.g. <c>SynthTrack.Parse(SynthWaveform.Triangle, "C3:2 G2:2")</c>.</summary>
    public static SynthTrack Parse(SynthWaveform waveform, string notes, double volume = 0.5) =>
        new() { Waveform = waveform, Notes = SynthNote.ParseSequence(notes), Volume = volume };
}
