using System.Buffers.Binary;

namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Renders songs and interface sounds to PCM at start-up, so the game ships no sound files.
/// Everything here is deterministic: the same song gives the same samples, bit for bit.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>One-shots fade out over their last few milliseconds so a cut tail can't click.</summary>
    public const double FadeOutSeconds = 0.005;

    /// <summary>Mixes stay linear up to this level; above it they bend smoothly towards ±1.</summary>
    public const float SoftClipKnee = 0.8f;

    /// <summary>Mono samples in −1..1, <see cref="SynthSong.SampleCount"/> long.</summary>
    public static float[] Render(SynthSong song, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }

        if (!double.IsFinite(song.Bpm) || song.Bpm <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(song), song.Bpm, "Tempo must be a positive number of beats per minute.");
        }

        int length = song.SampleCount(sampleRate);
        var mix = new float[length];
        if (length == 0)
        {
            return mix;
        }

        double secondsPerBeat = 60.0 / song.Bpm;
        double samplesPerBeat = secondsPerBeat * sampleRate;
        foreach (var track in song.Tracks)
        {
            MixTrack(track, mix, song.Loop, secondsPerBeat, samplesPerBeat, sampleRate);
        }

        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = SoftClip(mix[i]);
        }

        if (!song.Loop)
        {
            FadeOut(mix, (int)Math.Ceiling(FadeOutSeconds * sampleRate));
        }

        return mix;
    }

    /// <summary>Identity below the knee, then a tanh bend that never passes ±1 (and is 0 for NaN).</summary>
    public static float SoftClip(float x)
    {
        if (float.IsNaN(x))
        {
            return 0;
        }

        float magnitude = Math.Abs(x);
        if (magnitude <= SoftClipKnee)
        {
            return x;
        }

        float room = 1 - SoftClipKnee;
        float bent = SoftClipKnee + (room * MathF.Tanh((magnitude - SoftClipKnee) / room));
        return MathF.CopySign(Math.Min(bent, 1f), x);
    }

    /// <summary>A dry button click, about 30 ms.</summary>
    public static float[] Click(int sampleRate = DefaultSampleRate) => Render(
        new SynthSong
        {
            Bpm = 60,
            Loop = false,
            Tracks =
            [
                new SynthTrack
                {
                    Waveform = SynthWaveform.Noise,
                    Notes = SynthNote.ParseSequence("C8:0.03"),
                    Envelope = SynthEnvelope.Pluck(0.012),
                    LowPassHz = 7000,
                    Volume = 0.5,
                    Seed = 7,
                },
                new SynthTrack
                {
                    Waveform = SynthWaveform.Square,
                    Notes = SynthNote.ParseSequence("E6:0.03"),
                    Duty = 0.25,
                    Envelope = SynthEnvelope.Pluck(0.018),
                    LowPassHz = 5000,
                    Volume = 0.3,
                },
            ],
        },
        sampleRate);

    /// <summary>A light timer tick, about 40 ms.</summary>
    public static float[] Tick(int sampleRate = DefaultSampleRate) => Render(
        new SynthSong
        {
            Bpm = 60,
            Loop = false,
            Tracks =
            [
                new SynthTrack
                {
                    Waveform = SynthWaveform.Sine,
                    Notes = SynthNote.ParseSequence("A6:0.04"),
                    Envelope = SynthEnvelope.Pluck(0.03),
                    Volume = 0.5,
                },
                new SynthTrack
                {
                    Waveform = SynthWaveform.Noise,
                    Notes = SynthNote.ParseSequence("C8:0.01"),
                    Envelope = SynthEnvelope.Pluck(0.006, 0.002),
                    LowPassHz = 9000,
                    Volume = 0.15,
                    Seed = 11,
                },
            ],
        },
        sampleRate);

    /// <summary>A two-note bell for rewards and success, about 0.28 s.</summary>
    public static float[] Chime(int sampleRate = DefaultSampleRate) => Render(
        new SynthSong
        {
            Bpm = 60,
            Loop = false,
            Tracks =
            [
                new SynthTrack
                {
                    Waveform = SynthWaveform.Sine,
                    Notes = SynthNote.ParseSequence("B5:0.28"),
                    Envelope = SynthEnvelope.Pluck(0.26),
                    Gate = 1,
                    Volume = 0.4,
                },
                new SynthTrack
                {
                    Waveform = SynthWaveform.Sine,
                    Notes = SynthNote.ParseSequence("R:0.07 E6:0.21"),
                    Envelope = SynthEnvelope.Pluck(0.2),
                    Gate = 1,
                    Volume = 0.45,
                },
                new SynthTrack
                {
                    // A quiet octave above gives the bell its shimmer.
                    Waveform = SynthWaveform.Triangle,
                    Notes = SynthNote.ParseSequence("R:0.07 E7:0.21"),
                    Envelope = SynthEnvelope.Pluck(0.08),
                    Gate = 1,
                    Volume = 0.08,
                },
            ],
        },
        sampleRate);

    /// <summary>16-bit samples, clamped to ±32767.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToInt16(samples[i]);
        }

        return pcm;
    }

    /// <summary>16-bit little-endian PCM bytes, two per sample.</summary>
    public static byte[] ToPcm16Bytes(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var bytes = new byte[samples.Length * 2];
        WritePcm16(samples, bytes);
        return bytes;
    }

    /// <summary>A plain RIFF WAV (PCM, 16-bit, mono) that audio back ends can load from memory.</summary>
    public static byte[] ToWav(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }

        const int HeaderBytes = 44;
        const short Channels = 1;
        const short BitsPerSample = 16;
        const short BlockAlign = Channels * BitsPerSample / 8;
        int dataBytes = checked(samples.Length * BlockAlign);
        var wav = new byte[checked(HeaderBytes + dataBytes)];
        Span<byte> span = wav;

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        WritePcm16(samples, span[HeaderBytes..]);
        return wav;
    }

    private static void MixTrack(SynthTrack track, float[] mix, bool loop, double secondsPerBeat, double samplesPerBeat, int sampleRate)
    {
        if (!double.IsFinite(track.Volume) || track.Volume < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track.Volume, "Track volume must be finite and not negative.");
        }

        if (!double.IsFinite(track.Gate) || track.Gate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track.Gate, "Track gate must be a positive share of the note.");
        }

        // Lay the notes out on their own buffer, long enough for the last release tail,
        // so the filter runs across note boundaries and tails can be wrapped or cut afterwards.
        var voices = new List<(int Start, SynthVoice Voice)>(track.Notes.Count);
        double beat = 0;
        int end = mix.Length;
        for (int i = 0; i < track.Notes.Count; i++)
        {
            var note = track.Notes[i];
            // Starts come from the running beat count, not summed sample lengths, so long songs don't drift.
            int start = (int)Math.Round(beat * samplesPerBeat);
            beat += note.Beats;
            if (note.IsRest)
            {
                continue;
            }

            var oscillator = new SynthOscillator(track.Waveform, note.Frequency, sampleRate, track.Duty, NoteSeed(track.Seed, i));
            var voice = new SynthVoice(oscillator, track.Envelope, note.Beats * secondsPerBeat * track.Gate, sampleRate);
            voices.Add((start, voice));
            end = Math.Max(end, start + voice.Length);
        }

        if (voices.Count == 0 || track.Volume == 0)
        {
            return;
        }

        var buffer = new float[end];
        foreach (var (start, voice) in voices)
        {
            var v = voice;
            v.MixInto(buffer.AsSpan(start), 1f);
        }

        if (track.LowPassHz > 0)
        {
            new SynthLowPass(track.LowPassHz, sampleRate).Process(buffer);
        }

        float gain = (float)track.Volume;
        int length = mix.Length;
        int kept = loop ? buffer.Length : length;
        for (int i = 0; i < kept; i++)
        {
            mix[i % length] += buffer[i] * gain;
        }
    }

    // Each note gets its own noise stream, still fixed by the track's seed.
    private static uint NoteSeed(uint seed, int noteIndex)
    {
        uint x = seed ^ (uint)(noteIndex * 0x9E3779B9u);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        return x == 0 ? 1u : x;
    }

    private static void FadeOut(float[] samples, int count)
    {
        count = Math.Min(count, samples.Length);
        for (int k = 0; k < count; k++)
        {
            // k = 0 is the last sample, which lands on exactly zero.
            samples[samples.Length - 1 - k] *= (float)k / count;
        }
    }

    private static short ToInt16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        return (short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767.0, MidpointRounding.AwayFromZero);
    }

    private static void WritePcm16(float[] samples, Span<byte> target)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], ToInt16(samples[i]));
        }
    }
}
