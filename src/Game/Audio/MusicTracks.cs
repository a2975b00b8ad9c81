using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Game.Audio;

/// <summary>
/// The game's music and button sounds, written for the synthesiser: track 0 the bright theme of menu and
/// play, track 1 the slower minor version after a death, tracks 2 and 3 a calm tune and a quick march.
/// Rendered once per world, in the background, and shared by every scene that asks.
/// </summary>
public static class MusicTracks
{
    private static readonly SynthEnvelope Hat = SynthEnvelope.Pluck(0.05);

    /// <summary>The clips of one world: tracks, click and tick.</summary>
    public static MusicSet For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The tracks render on worker threads while the window opens; the first to play waits for its own.
        return world.Services.GetOrAdd(static () => new MusicSet(
            [
                AudioClip.FromSongInBackground("Theme", Theme()),
                AudioClip.FromSongInBackground("Lament", Lament()),
                AudioClip.FromSongInBackground("Breeze", Breeze()),
                AudioClip.FromSongInBackground("March", March()),
            ],
            AudioClip.FromSamples("Click", Synth.Click(), Synth.DefaultSampleRate),
            AudioClip.FromSamples("Tick", Synth.Tick(), Synth.DefaultSampleRate)));
    }

    /// <summary>
    /// The theme as a world plays it: moved by <paramref name="transpose"/> semitones, at <paramref name="tempo"/>
    /// times the pace, with the lead in another voice (0 the square of the meadow, 1 a soft triangle, 2 a
    /// bell-like sine); the bass follows the key, the drums keep theirs. Each world's is rendered once, when a
    /// level of it first plays; the meadow's is the theme itself.
    /// </summary>
    public static AudioClip WorldTheme(World world, int index, int transpose, double tempo, int voice)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (index <= 0)
        {
            return For(world).Tracks[0];
        }

        var themes = world.Services.GetOrAdd(static () => new Dictionary<int, AudioClip>());
        if (!themes.TryGetValue(index, out var clip))
        {
            clip = AudioClip.FromSongInBackground("Theme" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), Varied(Theme(), transpose, tempo, voice));
            themes[index] = clip;
        }

        return clip;
    }

    /// <summary>A song moved in key and pace, its first track (the lead) in another voice.</summary>
    public static SynthSong Varied(SynthSong song, int transpose, double tempo, int voice)
    {
        ArgumentNullException.ThrowIfNull(song);
        SynthWaveform[] voices = [SynthWaveform.Square, SynthWaveform.Triangle, SynthWaveform.Sine];
        return new SynthSong
        {
            Bpm = song.Bpm * tempo,
            Loop = song.Loop,
            Tracks = [.. song.Tracks.Select((t, k) => t.Waveform == SynthWaveform.Noise ? t : new SynthTrack
            {
                Waveform = k == 0 ? voices[Math.Clamp(voice, 0, voices.Length - 1)] : t.Waveform,
                Notes = [.. t.Notes.Select(n => n.Midi is int m ? new SynthNote(m + transpose, n.Beats) : n)],
                Volume = k == 0 && voice > 0 ? t.Volume * 1.4 : t.Volume,
                Duty = t.Duty,
                Envelope = k == 0 && voice == 2 ? new SynthEnvelope(0.005, 0.35, 0.25, 0.3) : t.Envelope,
                Gate = t.Gate,
                LowPassHz = t.LowPassHz,
                Seed = t.Seed,
            })],
        };
    }

    public static SynthSong Theme() => new()
    {
        Bpm = 120,
        Tracks =
        [
            Lead(SynthWaveform.Square,
                "C5:0.5 E5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 " +
                "A5:0.5 G5:0.5 E5:0.5 C5:0.5 D5:1 R:1 " +
                "F5:0.5 A5:0.5 C6:0.5 A5:0.5 G5:0.5 E5:0.5 C5:1 " +
                "D5:0.5 E5:0.5 F5:0.5 D5:0.5 G5:2 " +
                "C5:0.5 E5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 " +
                "A5:0.5 G5:0.5 E5:0.5 G5:0.5 A5:1 C6:1 " +
                "B5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:0.5 C5:1 " +
                "D5:0.5 G4:0.5 B4:0.5 D5:0.5 C5:2", 0.2),
            SynthTrack.Parse(SynthWaveform.Triangle,
                "C3 G2 C3 G2 F2 C3 G2 D3 F2 C3 F2 C3 G2 D3 G2 B2 " +
                "C3 G2 C3 G2 F2 A2 F2 C3 C3 G2 F2 A2 G2 B2 C3:2", 0.4),
            Drums(8, 0.1),
        ],
    };

    public static SynthSong Lament() => new()
    {
        Bpm = 84,
        Tracks =
        [
            Lead(SynthWaveform.Triangle,
                "A4:1 C5:1 E5:1 C5:1 D5:1 C5:1 B4:2 " +
                "A4:1 C5:1 E5:1 A5:1 G#5:2 E5:2 " +
                "F5:1 E5:1 D5:1 C5:1 B4:1 C5:1 D5:2 " +
                "C5:1 B4:1 G#4:1 B4:1 A4:4", 0.3),
            SynthTrack.Parse(SynthWaveform.Sine, "A2:4 E2:4 A2:4 E2:4 D2:4 G2:4 E2:4 A2:4", 0.35),
        ],
    };

    public static SynthSong Breeze() => new()
    {
        Bpm = 96,
        Tracks =
        [
            Lead(SynthWaveform.Sine,
                "E5:1 D5:1 C5:2 D5:1 E5:1 G5:2 A5:1 G5:1 E5:1 D5:1 C5:4 " +
                "E5:1 G5:1 A5:2 G5:1 E5:1 D5:2 E5:1 D5:1 C5:1 D5:1 C5:4", 0.3),
            SynthTrack.Parse(SynthWaveform.Triangle, "C3:4 G2:4 F2:4 C3:4 A2:4 E2:4 F2:2 G2:2 C3:4", 0.35),
        ],
    };

    public static SynthSong March() => new()
    {
        Bpm = 140,
        Tracks =
        [
            Lead(SynthWaveform.Square,
                "G4:0.5 G4:0.5 C5:1 G4:0.5 C5:0.5 E5:1 D5:0.5 C5:0.5 D5:0.5 E5:0.5 D5:1 G4:1 " +
                "G4:0.5 G4:0.5 C5:1 E5:0.5 G5:0.5 E5:1 F5:0.5 E5:0.5 D5:0.5 B4:0.5 C5:2", 0.2),
            SynthTrack.Parse(SynthWaveform.Triangle, "C3 G2 C3 G2 G2 D3 G2 D3 C3 G2 C3 E3 G2 G2 C3:2", 0.4),
            Drums(4, 0.1),
        ],
    };

    private static SynthTrack Lead(SynthWaveform waveform, string notes, double volume) => new()
    {
        Waveform = waveform,
        Duty = 0.25,
        Notes = SynthNote.ParseSequence(notes),
        Volume = volume,
        Envelope = new SynthEnvelope(0.005, 0.12, 0.55, 0.08),
        Gate = 0.85,
    };

    // Kick on the beat, hats between: bars of eight half-beats.
    private static SynthTrack Drums(int bars, double volume) => new()
    {
        Waveform = SynthWaveform.Noise,
        Notes = SynthNote.ParseSequence(string.Concat(Enumerable.Repeat("C2:0.5 C7:0.5 C7:0.5 C7:0.5 C2:0.5 C7:0.5 C7:0.5 C7:0.5 ", bars))),
        Volume = volume,
        Envelope = Hat,
        Gate = 0.5,
        Seed = 3,
    };
}
