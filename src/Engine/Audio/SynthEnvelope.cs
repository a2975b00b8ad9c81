namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Linear ADSR, times in seconds, <see cref="Sustain"/> as a level 0..1.
/// The release starts from wherever the level was when the key went up, so short notes don't jump.
/// </summary>
public readonly record struct SynthEnvelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A soft organ-like shape: quick attack, full sustain, short release.</summary>
    public static SynthEnvelope Default { get; } = new(0.005, 0.05, 0.8, 0.05);

    /// <summary>Struck sounds: no sustain, the level dies away during the decay.</summary>
    public static SynthEnvelope Pluck(double decay, double release = 0.01) => new(0.001, decay, 0, release);

    /// <summary>Level at <paramref name="time"/> seconds after the key went down, held for <paramref name="gate"/> seconds.</summary>
    public double Level(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < gate)
        {
            return Held(time);
        }

        double release = Math.Max(Release, 0);
        double sinceUp = time - gate;
        if (sinceUp >= release)
        {
            return 0;
        }

        return Held(gate) * (1 - (sinceUp / release));
    }

    private double Held(double time)
    {
        double attack = Math.Max(Attack, 0);
        double sustain = Math.Clamp(Sustain, 0, 1);
        if (time < attack)
        {
            return time / attack;
        }

        double decay = Math.Max(Decay, 0);
        double sinceTop = time - attack;
        if (sinceTop < decay)
        {
            return 1 - ((1 - sustain) * (sinceTop / decay));
        }

        return sustain;
    }
}
