namespace QiaoKuai.Engine.Audio;

/// <summary>One sounding note: an oscillator shaped by an envelope, from key-down to the end of its release.</summary>
public struct SynthVoice
{
    private SynthOscillator _oscillator;
    private readonly SynthEnvelope _envelope;
    private readonly double _gateSeconds;
    private readonly double _secondsPerSample;
    private int _index;

    public SynthVoice(SynthOscillator oscillator, SynthEnvelope envelope, double gateSeconds, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }

        _oscillator = oscillator;
        _envelope = envelope;
        _gateSeconds = Math.Max(gateSeconds, 0);
        _secondsPerSample = 1.0 / sampleRate;
        _index = 0;
        Length = (int)Math.Ceiling((_gateSeconds + Math.Max(envelope.Release, 0)) * sampleRate);
    }

    /// <summary>Samples until the voice is silent for good.</summary>
    public int Length { get; }

    public bool Finished => _index >= Length;

    public float Next()
    {
        if (Finished)
        {
            return 0;
        }

        double level = _envelope.Level(_index * _secondsPerSample, _gateSeconds);
        _index++;
        return (float)(_oscillator.Next() * level);
    }

    /// <summary>Adds the voice into <paramref name="target"/> from its start; returns how many samples were written.</summary>
    public int MixInto(Span<float> target, float gain)
    {
        int count = Math.Min(target.Length, Length - _index);
        for (int i = 0; i < count; i++)
        {
            target[i] += Next() * gain;
        }

        return Math.Max(count, 0);
    }
}
