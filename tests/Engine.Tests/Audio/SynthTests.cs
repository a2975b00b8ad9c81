/*
 * Checks the synthesizer from note text to sound file. The first class renders whole songs and
 * short effects and measures the samples: length, level, pitch, repeatability, and how loops and
 * one-shots end. The others take the pieces by themselves: parsing notes, then the envelope,
 * filter and oscillator a track is made from, then the conversion to 16-bit PCM and WAV. Expected
 * values are worked out from tempo, sample rate and note, not from stored recordings.
 */
using System.Buffers.Binary;
using System.Text;
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class SynthRenderTests
{
    /// <summary>
    /// Three tracks of four beats each that together use a duty cycle, seeded noise, a plucked
    /// envelope and a low-pass filter. Each call builds a new song, so two renders share no track
    /// objects.
    /// </summary>
    private static SynthSong Band(bool loop = true) => new()
    {
        Bpm = 132,
        Loop = loop,
        Tracks =
        [
            new SynthTrack { Waveform = SynthWaveform.Square, Duty = 0.25, Notes = SynthNote.ParseSequence("E5:1 G5:0.5 A5:0.5 B5:1 R:1"), Volume = 0.4 },
            new SynthTrack { Waveform = SynthWaveform.Triangle, Notes = SynthNote.ParseSequence("E2:2 B1:2"), Volume = 0.5 },
            new SynthTrack
            {
                Waveform = SynthWaveform.Noise,
                Notes = SynthNote.ParseSequence("C2:1 C7:1 C2:1 C7:1"),
                Envelope = SynthEnvelope.Pluck(0.08),
                LowPassHz = 4000,
                Volume = 0.5,
                Seed = 42,
            },
        ],
    };

    /// <summary>
    /// Notes at a constant level: no attack or decay, full sustain, and the key held for the whole
    /// note. The peak is then the volume itself, and a release above 0 sounds entirely after the
    /// note's end.
    /// </summary>
    private static SynthTrack Held(SynthWaveform waveform, string notes, double volume, double release = 0) => new()
    {
        Waveform = waveform,
        Notes = SynthNote.ParseSequence(notes),
        Volume = volume,
        Envelope = new SynthEnvelope(0, 0, 1, release),
        Gate = 1,
    };

    /// <summary>
    /// Samples = beats * 60 / bpm * rate. Four beats at 120 are 2 s, or 44100 samples at 22050 Hz.
    /// In the third row the bass has 2 beats against the melody's 1, giving 1.2 s and 26460
    /// samples. Looping must not change the length, and the count promised beforehand must match
    /// what is rendered.
    /// </summary>
    [Theory]
    [InlineData(120, 22050, "C4:1 E4:1 G4:2", "", 44100)]
    [InlineData(90, 44100, "C4:1.5 R:1.5", "", 88200)]
    [InlineData(100, 22050, "C4:1/3 D4:1/3 E4:1/3", "C2:2", 26460)] // the longest track sets the length
    [InlineData(137, 8000, "R:7", "", 24526)] // 24525.5... rounds up
    public void Render_Length_IsBeatsAtTempoTimesSampleRate(double bpm, int sampleRate, string melody, string bass, int expected)
    {
        foreach (bool loop in new[] { true, false })
        {
            var song = new SynthSong
            {
                Bpm = bpm,
                Loop = loop,
                Tracks = [SynthTrack.Parse(SynthWaveform.Square, melody), SynthTrack.Parse(SynthWaveform.Triangle, bass)],
            };

            Assert.Equal(expected, song.SampleCount(sampleRate));
            Assert.Equal(expected, Synth.Render(song, sampleRate).Length);
        }
    }

    [Fact]
    public void Render_EmptySong_GivesNoSamples()
    {
        Assert.Empty(Synth.Render(new SynthSong()));
    }

    /// <summary>
    /// NaN has a row of its own because each ordered comparison with it is false, so a check such
    /// as bpm &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0, 22050)]
    [InlineData(-60.0, 22050)]
    [InlineData(double.NaN, 22050)]
    [InlineData(120.0, 0)]
    public void Render_WithBadTempoOrRate_Throws(double bpm, int sampleRate)
    {
        var song = new SynthSong { Bpm = bpm, Tracks = [SynthTrack.Parse(SynthWaveform.Sine, "A4:1")] };
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Render(song, sampleRate));
    }

    /// <summary>
    /// Sixteen tracks at full volume add up far beyond 1, so the mix has to be limited. The two
    /// loops differ in where the release tails go, and folding them onto the start must not break
    /// the range either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Render_ManyLoudTracks_NeverLeavesUnitRange(bool loop)
    {
        var waves = Enum.GetValues<SynthWaveform>();
        var tracks = new List<SynthTrack>();
        string[] chord = ["C3", "E3", "G3", "C4", "E4", "G4", "C5", "E5"];
        for (int i = 0; i < 16; i++)
        {
            // Cycles through the waveforms and the chord separately; the second note is three
            // places further on in the chord, so the tails overlap notes of another pitch.
            tracks.Add(Held(waves[i % waves.Length], $"{chord[i % chord.Length]}:2 {chord[(i + 3) % chord.Length]}:2", volume: 1, release: 0.2));
        }

        var samples = Synth.Render(new SynthSong { Bpm = 120, Loop = loop, Tracks = tracks });

        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // The mix really was driven into the clipper, not quietly scaled down.
        Assert.True(samples.Max(Math.Abs) > 0.95f);
    }

    /// <summary>
    /// The counterpart to the loud mix: limiting must leave a lone track at 0.3 practically
    /// untouched.
    /// </summary>
    [Fact]
    public void Render_QuietTrack_KeepsItsLevel()
    {
        var samples = Synth.Render(new SynthSong { Bpm = 60, Tracks = [Held(SynthWaveform.Sine, "A4:1", volume: 0.3)] });

        Assert.InRange(samples.Max(Math.Abs), 0.299f, 0.3001f);
    }

    /// <summary>
    /// A sine crosses zero twice per cycle. For A4, 1.5 s hold 660 cycles and about 1320 crossings,
    /// and 1320 / 2 / 1.5 = 440. The margin of 0.5 % is much narrower than a semitone, which is
    /// about 6 %, so a neighbouring note fails.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("C5", 523.251)]
    [InlineData("E6", 1318.51)]
    public void Render_Sine_HasTheNotesFrequency(string name, double hz)
    {
        const int Rate = 22050;
        var song = new SynthSong { Bpm = 60, Loop = false, Tracks = [Held(SynthWaveform.Sine, name + ":2", volume: 0.8)] };
        var samples = Synth.Render(song, Rate);

        // Count over 1.5 s clear of the start and the fade-out.
        int from = Rate / 4;
        int to = from + (Rate * 3 / 2);
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        double measured = crossings / 2.0 / 1.5;
        Assert.InRange(measured, hz * 0.995, hz * 1.005);
    }

    [Fact]
    public void Render_SameSong_IsBitIdentical()
    {
        var first = Synth.Render(Band());
        var second = Synth.Render(Band());

        Assert.True(first.AsSpan().SequenceEqual(second));
        // Two silent buffers would be equal too, so the render must hold some sound for the
        // comparison to mean anything.
        Assert.Contains(first, s => s != 0);
    }

    [Fact]
    public void Render_NoiseSeed_ChangesTheHissButNotItsLength()
    {
        SynthSong Drums(uint seed) => new()
        {
            Bpm = 120,
            Tracks = [new SynthTrack { Waveform = SynthWaveform.Noise, Notes = SynthNote.ParseSequence("C7:1 C7:1"), Seed = seed }],
        };

        var a = Synth.Render(Drums(1));
        var b = Synth.Render(Drums(2));

        Assert.Equal(a.Length, b.Length);
        Assert.False(a.AsSpan().SequenceEqual(b));
    }

    [Fact]
    public void Render_Looping_WrapsTheLastReleaseOntoTheStart()
    {
        // A rest first, so anything at the start can only be the last note's tail.
        SynthSong Song(bool loop) => new()
        {
            Bpm = 120,
            Loop = loop,
            Tracks = [Held(SynthWaveform.Sine, "R:1 A4:1", volume: 0.5, release: 0.3)],
        };

        // The note ends with the song at 1 s and its release runs 0.3 s further. A loop adds that
        // tail to the start, where the rest leaves room for it, while a one-shot drops it and
        // keeps the rest at exactly 0.
        var looped = Synth.Render(Song(loop: true));
        var oneShot = Synth.Render(Song(loop: false));

        Assert.True(looped.AsSpan(0, 2205).ToArray().Max(Math.Abs) > 0.2f);
        Assert.All(oneShot.AsSpan(0, 2205).ToArray(), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Played in a loop, the last sample is followed by the first, so a jump there is heard as a
    /// click. The song lasts 2.37 beats, at which the notes are not at the end of a whole cycle, so
    /// the ends don't meet by luck. The largest step between neighbours inside the music is the
    /// measure for what is acceptable.
    /// </summary>
    [Fact]
    public void Render_Looping_SeamIsNoBiggerStepThanTheMusicItself()
    {
        var samples = Synth.Render(new SynthSong
        {
            Bpm = 120,
            Tracks = [Held(SynthWaveform.Sine, "C4:1 E4:1.37", volume: 0.6, release: 0.1), Held(SynthWaveform.Triangle, "G2:2.37", volume: 0.4, release: 0.1)],
        });

        float largestStep = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"seam {Math.Abs(samples[0] - samples[^1])} vs {largestStep}");
    }

    /// <summary>
    /// The square wave is held at 0.7 up to the last sample and has no release, so a plain cut
    /// would end on a step. The final samples are faded to exactly 0, while the peak shows that the
    /// body of the note keeps its level.
    /// </summary>
    [Fact]
    public void Render_OneShotCutMidNote_FadesToSilence()
    {
        var samples = Synth.Render(new SynthSong { Bpm = 60, Loop = false, Tracks = [Held(SynthWaveform.Square, "A4:0.5", volume: 0.7)] });

        Assert.Equal(0f, samples[^1]);
        Assert.True(Math.Abs(samples[^2]) < 0.01f);
        Assert.True(samples.Max(Math.Abs) > 0.6f);
    }

    public static TheoryData<string> Effects => ["Click", "Tick", "Chime"];

    /// <summary>
    /// A name listed in Effects without an arm here throws, so the test fails and doesn't skip it
    /// quietly.
    /// </summary>
    private static float[] Effect(string name) => name switch
    {
        "Click" => Synth.Click(),
        "Tick" => Synth.Tick(),
        "Chime" => Synth.Chime(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_IsShortAudibleAndEndsInSilence(string name)
    {
        var samples = Effect(name);

        // The range includes both ends, so the - 1 keeps the effect strictly shorter than 0.3 s.
        Assert.InRange(samples.Length, 1, (int)(0.3 * Synth.DefaultSampleRate) - 1);
        Assert.InRange(samples.Max(Math.Abs), 0.1f, 1f);
        Assert.Equal(0f, samples[^1]);
        Assert.True(Effect(name).AsSpan().SequenceEqual(samples));
    }
    [Fact]
    public void FromSongInBackground_KnowsItsLengthAtOnce_AndGivesTheSameSamplesAsARenderHere()
    {
        var here = AudioClip.FromSong("Band", Band());

        var later = AudioClip.FromSongInBackground("Band", Band());

        // Length and frame count are compared before the samples are touched, as they come from
        // the song's beats and tempo and need no finished render. Reading Samples has to yield the
        // complete result, after which the clip must report itself ready.
        Assert.Equal(here.Length, later.Length, 1e-6f);
        Assert.Equal(here.FrameCount, later.FrameCount);
        Assert.Equal(here.Samples, later.Samples);
        Assert.True(later.SamplesReady);
    }

    /// <summary>
    /// The tempo is checked in the call itself. An error raised later in the background would not
    /// reach the caller, and this assertion would not see it.
    /// </summary>
    [Fact]
    public void FromSongInBackground_WithABadTempo_ThrowsWhereItIsMade()
    {
        var bad = new SynthSong { Bpm = double.NaN, Tracks = [SynthTrack.Parse(SynthWaveform.Square, "C4:1")] };

        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSongInBackground("Bad", bad));
    }
}

/// <summary>
/// Checks how note text becomes pitches and lengths. A token is a name with an optional length in
/// beats, "C4:1/4" for example, and a sequence is such tokens separated by whitespace. Parsing is
/// strict: a malformed token throws and is named in the message.
/// </summary>
public class SynthNoteTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) + semitone: A4 is 12 * 5 + 9 = 69. The octave belongs to the
    /// letter and the accidentals are applied afterwards, so Cb4 is 60 - 1 = 59 and B#3 is 59 + 1 =
    /// 60. C-1 and G9 are the two ends of the MIDI range.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("a4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("Cb4", 59)] // flats cross the octave line downwards
    [InlineData("B#3", 60)] // and sharps upwards
    [InlineData("F##2", 43)]
    [InlineData("Ebb4", 62)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void ParseName_GivesMidiNumber(string name, int midi)
    {
        Assert.Equal(midi, SynthNote.ParseName(name));
    }

    /// <summary>
    /// A length left out counts as one beat, and it may be a decimal or a fraction. A rest has no
    /// MIDI number but does have a length.
    /// </summary>
    [Theory]
    [InlineData("C4:1", 60, 1.0)]
    [InlineData("F#5:0.5", 78, 0.5)]
    [InlineData("E4", 64, 1.0)]
    [InlineData("G3:2.25", 55, 2.25)]
    [InlineData("D4:1/4", 62, 0.25)]
    [InlineData("R:2", null, 2.0)]
    [InlineData("r:0.5", null, 0.5)]
    [InlineData("R", null, 1.0)]
    public void Parse_ReadsNameAndBeats(string token, int? midi, double beats)
    {
        var note = SynthNote.Parse(token);

        Assert.Equal(midi, note.Midi);
        Assert.Equal(midi is null, note.IsRest);
        Assert.Equal(beats, note.Beats, 12);
    }

    /// <summary>
    /// The message must quote the whole token, even when just the length is wrong, so that the
    /// mistake can be found in a long sequence.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C")] // no octave
    [InlineData("H4")] // no such letter
    [InlineData("C#")] // accidental but no octave
    [InlineData("C#b4")] // mixed accidentals
    [InlineData("C###4")] // three sharps
    [InlineData("C10")] // octave out of range
    [InlineData("G#9")] // MIDI 128
    [InlineData("Cb-1")] // MIDI -1
    [InlineData("C4.5")]
    [InlineData("R4")] // a rest has no pitch
    [InlineData("C4:")]
    [InlineData("C4:0")]
    [InlineData("C4:-1")]
    [InlineData("C4:abc")]
    [InlineData("C4:1/0")]
    [InlineData("C4:1:2")]
    public void Parse_BadToken_ThrowsFormatExceptionNamingIt(string token)
    {
        var error = Assert.Throws<FormatException>(() => SynthNote.Parse(token));
        Assert.Contains($"'{token}'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ParseSequence_SplitsOnAnyWhitespace()
    {
        var notes = SynthNote.ParseSequence("  C4:1 E4:1\tG4:2\n R:1 ");

        // Comparing the text forms also checks that ToString writes a note back in the form it was
        // parsed from.
        Assert.Equal(["C4:1", "E4:1", "G4:2", "R:1"], notes.Select(n => n.ToString()));
    }

    /// <summary>
    /// The frequency is 440 * 2^((midi - 69) / 12). A5 lies 12 semitones up and doubles to 880; C4
    /// lies 9 down, at about 261.6256. A rest gives 0.
    /// </summary>
    [Fact]
    public void Frequency_FollowsEqualTemperamentAroundA440()
    {
        Assert.Equal(440.0, SynthNote.Parse("A4").Frequency, 9);
        Assert.Equal(880.0, SynthNote.Parse("A5").Frequency, 9);
        Assert.Equal(261.6256, SynthNote.Parse("C4").Frequency, 3);
        Assert.Equal(0.0, SynthNote.Parse("R").Frequency);
    }
}

/// <summary>
/// Checks the building blocks of a track one at a time, sample by sample, without rendering a song.
/// </summary>
public class SynthPartsTests
{
    /// <summary>
    /// The level just before and just after key up must match, or the note would click. In the
    /// first row the key goes up at 0.05 of a 0.1 s attack, in the second at 0.1, before the decay
    /// ends at 0.21, so a release that started from the sustain level would jump. The level is 0
    /// once the release time has passed.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.2, 0.5, 0.3, 0.05)] // key up during the attack
    [InlineData(0.01, 0.2, 0.5, 0.3, 0.1)] // during the decay
    [InlineData(0.01, 0.05, 0.5, 0.3, 0.5)] // at sustain
    public void Envelope_AtKeyUp_ReleasesFromWhereItWas(double a, double d, double s, double r, double gate)
    {
        var envelope = new SynthEnvelope(a, d, s, r);

        double before = envelope.Level(gate - 1e-9, gate);
        double after = envelope.Level(gate + 1e-9, gate);

        Assert.True(before > 0);
        Assert.Equal(before, after, 6);
        Assert.Equal(0, envelope.Level(gate + r, gate));
    }

    /// <summary>
    /// The gains fit a first-order filter, 1 / sqrt(1 + (hz / 500)^2): about 0.995 at 50 Hz and
    /// 0.0995 at 5000 Hz.
    /// </summary>
    [Theory]
    [InlineData(50.0, 0.98, 1.0)] // a tenth of the cut-off passes
    [InlineData(5000.0, 0.07, 0.14)] // ten times the cut-off is cut to about a tenth
    public void LowPass_PassesLowAndCutsHigh(double hz, double minGain, double maxGain)
    {
        const int Rate = 44100;
        var filter = new SynthLowPass(500, Rate);
        var sine = new SynthOscillator(SynthWaveform.Sine, hz, Rate);
        float peak = 0;
        for (int i = 0; i < Rate; i++)
        {
            float y = filter.Process(sine.Next());
            // The first half second is left out, so the filter's settling at the start doesn't
            // count towards the peak.
            if (i > Rate / 2)
            {
                peak = Math.Max(peak, Math.Abs(y));
            }
        }

        Assert.InRange(peak, minGain, maxGain);
    }

    /// <summary>
    /// At 100 Hz and 20000 samples per second a cycle has 200 samples, and the loop runs through
    /// 100 cycles. A duty of 0.25 makes 50 samples of each cycle high, 5000 in all. The margin of
    /// 0.01 allows two samples per cycle to land on the other side of zero.
    /// </summary>
    [Theory]
    [InlineData(SynthWaveform.Square, 0.5, 0.5)]
    [InlineData(SynthWaveform.Square, 0.25, 0.25)]
    [InlineData(SynthWaveform.Saw, 0.5, 0.5)]
    [InlineData(SynthWaveform.Triangle, 0.5, 0.5)]
    public void Oscillator_SpendsDutyShareOfTheCycleHigh(SynthWaveform waveform, double duty, double expectedShare)
    {
        var oscillator = new SynthOscillator(waveform, 100, 20000, duty);
        int high = 0;
        for (int i = 0; i < 20000; i++)
        {
            if (oscillator.Next() > 0)
            {
                high++;
            }
        }

        Assert.InRange(high / 20000.0, expectedShare - 0.01, expectedShare + 0.01);
    }

    /// <summary>
    /// The average over about a second must be near 0, as an offset would shift the whole mix to
    /// one side and bring it closer to the limit there.
    /// </summary>
    [Fact]
    public void Noise_StaysInRangeAndAveragesOutNearZero()
    {
        var noise = new SynthOscillator(SynthWaveform.Noise, 20000, 22050, seed: 0);
        double sum = 0;
        for (int i = 0; i < 22050; i++)
        {
            float x = noise.Next();
            Assert.InRange(x, -1f, 1f);
            sum += x;
        }

        Assert.InRange(sum / 22050, -0.03, 0.03);
    }
}

/// <summary>
/// Checks the way from float samples to 16-bit PCM, to bytes, and to a WAV file with its 44-byte
/// header.
/// </summary>
public class SynthPcmTests
{
    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not the lowest short. 0.5 gives
    /// 16383.5, which rounds to 16384. Values beyond the range are clamped, and NaN becomes
    /// silence.
    /// </summary>
    [Fact]
    public void ToPcm16_ScalesRoundsAndClamps()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, -0.5f, 2f, -7f, float.NaN];

        Assert.Equal(new short[] { 0, 32767, -32767, 16384, -16384, 32767, -32767, 0 }, Synth.ToPcm16(samples));
    }

    /// <summary>
    /// Low byte first: 32767 is 0x7FFF, -32767 is 0x8001 and 16384 is 0x4000.
    /// </summary>
    [Fact]
    public void ToPcm16Bytes_IsLittleEndian()
    {
        Assert.Equal(new byte[] { 0xFF, 0x7F, 0x01, 0x80, 0x00, 0x40 }, Synth.ToPcm16Bytes([1f, -1f, 0.5f]));
    }

    /// <summary>
    /// Five samples of 2 bytes make 10 bytes of data after the header. The RIFF size leaves out its
    /// own tag and size field, hence the total minus 8. Bytes per second are 22050 * 1 channel * 2
    /// = 44100.
    /// </summary>
    [Fact]
    public void ToWav_WritesStandardPcmMonoHeader()
    {
        float[] samples = [0f, 1f, -1f, 0.25f, 0.5f];
        var wav = Synth.ToWav(samples, 22050);
        var span = wav.AsSpan();

        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[28..])); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..])); // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        Assert.Equal(Synth.ToPcm16Bytes(samples), wav[44..]);
    }

    /// <summary>
    /// No samples still give a complete header, with a data size of 0 and a RIFF size of 44 - 8 =
    /// 36.
    /// </summary>
    [Fact]
    public void ToWav_OfNothing_IsJustTheHeader()
    {
        var wav = Synth.ToWav([], 44100);

        Assert.Equal(44, wav.Length);
        Assert.Equal(36, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }
}
