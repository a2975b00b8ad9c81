/*
 * Smooths a signal by moving a stored level part of the way towards each input, one sample at a
 * time, so samples must arrive in playing order.
 */
namespace QiaoKuai.Engine.Audio;

/// <summary>One-pole low-pass (6 dB per octave): takes the fizz off squares and noise.</summary>
public struct SynthLowPass
{
    private readonly float _alpha;
    private float _state;

    public SynthLowPass(double cutoffHz, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }

        if (!double.IsFinite(cutoffHz) || cutoffHz <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "Cut-off must be a positive frequency.");
        }

        // The share of the gap closed per sample, from 0 to 1: 7000 Hz at 22050 samples a second
        // gives about 0.86.
        _alpha = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate));
        _state = 0;
    }

    public float Process(float input)
    {
        _state += _alpha * (input - _state);
        return _state;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }
}
