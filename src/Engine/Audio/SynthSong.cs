namespace QiaoKuai.Engine.Audio;

/// <summary>Tracks played together at one tempo; the song lasts as long as its longest track.</summary>
public sealed class SynthSong
{
    public double Bpm { get; init; } = 120;

    public IReadOnlyList<SynthTrack> Tracks { get; init; } = [];

    /// <summary>
    /// Music loops: release tails that run past the end are wrapped onto the start, so the seam is seamless.
    /// One-shots don't: tails are cut and the last few milliseconds faded out.
    /// </summary>
    public bool Loop { get; init; } = true;

    public double TotalBeats
    {
        get
        {
            double longest = 0;
            foreach (var track in Tracks)
            {
                longest = Math.Max(longest, track.TotalBeats);
            }

            return longest;
        }
    }

    public double Seconds => TotalBeats * 60.0 / Bpm;

    /// <summary>Samples in a render at <paramref name="sampleRate"/>: beats × 60 / BPM × rate, rounded.</summary>
    public int SampleCount(int sampleRate) => (int)Math.Round(TotalBeats * 60.0 / Bpm * sampleRate);
}
