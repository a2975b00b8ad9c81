namespace QiaoKuai.Engine.Audio;

/// <summary>
/// A sound: float PCM in [-1, 1] (interleaved when it has more than one channel) at a sample rate, or only a
/// length for a clip that has no samples (tests, or a sound not rendered yet). Shared, never copied.
/// </summary>
public sealed class AudioClip : Asset
{
    private float[]? _samples;
    private Task<float[]>? _render;

    private AudioClip(string name, float[]? samples, int frequency, int channels, float length, Task<float[]>? render = null)
    {
        Name = name;
        _samples = samples;
        _render = render;
        Frequency = frequency;
        Channels = channels;
        Length = length;
    }

    /// <summary>
    /// The samples, interleaved by channel; null for a clip that only has a length. A clip still rendering in the
    /// background is waited for here, and only here: its length is known without it.
    /// </summary>
    public float[]? Samples
    {
        get
        {
            if (_render is { } render)
            {
                _samples = render.GetAwaiter().GetResult();
                _render = null;
            }

            return _samples;
        }
    }

    /// <summary>False while a background render is still running.</summary>
    public bool SamplesReady => _render is not { IsCompleted: false };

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

    /// <summary>
    /// A mono clip of the song rendered on a worker thread, so a game can start while its music is still being
    /// written: the length is there at once, the samples when <see cref="Samples"/> is first read.
    /// </summary>
    public static AudioClip FromSongInBackground(string name, SynthSong song, int frequency = Synth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (!double.IsFinite(song.Bpm) || song.Bpm <= 0)
        {
            // As a render here would: a bad song fails where it is made, not where it is first played.
            throw new ArgumentOutOfRangeException(nameof(song), song.Bpm, "Tempo must be a positive number of beats per minute.");
        }

        var frames = song.SampleCount(frequency);
        var render = Task.Run(() => Synth.Render(song, frequency));
        return new AudioClip(name, null, frequency, 1, (float)(frames / (double)frequency), render);
    }
}
