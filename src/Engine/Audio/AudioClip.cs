namespace QiaoKuai.Engine.Audio;

/// <summary>
/// A sound: float PCM in [-1, 1] (interleaved when it has more than one channel) at a sample rate, or only a
/// length for a clip that has no samples (tests, or a sound not rendered yet). Shared, never copied.
/// </summary>
public sealed class AudioClip : Asset
{
    private AudioClip(string name, float[]? samples, int frequency, int channels, float length)
    {
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
        Length = length;
    }

    /// <summary>The samples, interleaved by channel; null for a clip that only has a length.</summary>
    public float[]? Samples { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples is null ? (int)Math.Round(Length * (double)Frequency) : Samples.Length / Channels;

    public static AudioClip FromSamples(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        return new AudioClip(name, samples, frequency, channels, (float)(samples.Length / channels / (double)frequency));
    }

    /// <summary>A clip of that length with no samples: it plays silently for as long.</summary>
    public static AudioClip Silent(string name, float lengthSeconds, int frequency = Synth.DefaultSampleRate)
    {
        if (!float.IsFinite(lengthSeconds) || lengthSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip length is finite and not negative.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name, null, frequency, 1, lengthSeconds);
    }

    /// <summary>Renders a song with the synthesiser into a mono clip.</summary>
    public static AudioClip FromSong(string name, SynthSong song, int frequency = Synth.DefaultSampleRate) =>
        FromSamples(name, Synth.Render(song, frequency), frequency);
}
