namespace QiaoKuai.Engine.Audio;

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP so high
/// notes at 22 kHz don't alias into a buzz; noise comes from a seeded xorshift, so renders repeat exactly.
/// </summary>
public struct SynthOscillator
{
    /// <summary>Noise picks a new value this many times per cycle of the note's pitch.</summary>
    public const double NoiseStepsPerCycle = 8;

    private readonly SynthWaveform _waveform;
    private readonly double _step;
    private readonly double _duty;
    private double _phase;
    private uint _noiseState;
    private float _noiseValue;

    public SynthOscillator(SynthWaveform waveform, double frequency, int sampleRate, double duty = 0.5, uint seed = 1)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }

        if (!double.IsFinite(frequency) || frequency < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be finite and not negative.");
        }

        _waveform = waveform;
        _duty = Math.Clamp(double.IsFinite(duty) ? duty : 0.5, 0.01, 0.99);
        double cyclesPerSample = waveform == SynthWaveform.Noise ? frequency * NoiseStepsPerCycle : frequency;
        // Above Nyquist there's nothing left to play; noise simply changes every sample.
        _step = Math.Min(cyclesPerSample / sampleRate, waveform == SynthWaveform.Noise ? 1.0 : 0.5);
        _phase = 0;
        // xorshift must never hold zero.
        _noiseState = seed == 0 ? 0x9E3779B9u : seed;
        _noiseValue = NextNoise();
    }

    public float Next()
    {
        double p = _phase;
        double dt = _step;
        double value;
        switch (_waveform)
        {
            case SynthWaveform.Sine:
                value = Math.Sin(2 * Math.PI * p);
                break;
            case SynthWaveform.Square:
                value = (p < _duty ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Wrap(p - _duty), dt);
                break;
            case SynthWaveform.Triangle:
                // Shifted a quarter cycle so it starts at zero and rises, like the sine.
                value = (4 * Math.Abs(Wrap(p + 0.75) - 0.5)) - 1;
                break;
            case SynthWaveform.Saw:
            {
                // Shifted half a cycle so it starts at zero; the jump sits at mid-cycle.
                double t = Wrap(p + 0.5);
                value = (2 * t) - 1 - PolyBlep(t, dt);
                break;
            }
            case SynthWaveform.Noise:
                value = _noiseValue;
                break;
            default:
                value = 0;
                break;
        }

        _phase = p + dt;
        if (_phase >= 1)
        {
            _phase -= 1;
            if (_waveform == SynthWaveform.Noise)
            {
                _noiseValue = NextNoise();
            }
        }

        return (float)value;
    }

    private float NextNoise()
    {
        uint x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        // Top 24 bits to [-1, 1).
        return ((x >> 8) * (2f / (1 << 24))) - 1f;
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    // Smooths a unit step at phase 0 over one sample either side.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}
