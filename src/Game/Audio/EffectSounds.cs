/*
 * Turns a sound effect's name into a short, non-looping song that the synthesiser can render. Song
 * picks the recipe, Track turns each line of note text into one voice, and Shot bundles the voices
 * under the shared tempo. Voices of one effect are layered, so their timing against each other
 * comes only from the note lengths and the rests (R) in their strings. The class holds no state:
 * each call parses its notes again and builds a new song, so keeping a result for reuse is up to
 * the caller.
 */
using QiaoKuai.Engine.Audio;
using QiaoKuai.Game.Decor;

namespace QiaoKuai.Game.Audio;

/// <summary>
/// The sounds of play, written for the synthesiser like the music: a bright hop for a jump, a soft thud for a
/// landing, a clack for a lever, a rising run for a bridge that appears, a whoosh for a teleport, a fanfare for
/// the flag. Tempo 60, so a beat is a second and every length below is in seconds.
/// </summary>
public static class EffectSounds
{
    /// <summary>
    /// Leading rests line a voice up with another one. In Victory the sine rests 0.36, exactly the
    /// lead's three opening notes of 0.12, so its E7 enters together with the long C6; in Gem the
    /// rest of 0.08 skips the lead's first two notes of 0.04. Changing the early notes of a lead
    /// therefore means changing the rest as well. Bridge matches total lengths instead: four notes
    /// of 0.05 and one of 0.16 make the 0.36 of the C4 beneath them. An effect without an arm here
    /// throws, so a new enum member needs its recipe before anything asks for it.
    /// </summary>
    public static SynthSong Song(SoundEffect effect) => effect switch
    {
        SoundEffect.Jump => Shot(
            Track(SynthWaveform.Square, "C5:0.03 G5:0.03 C6:0.05", 0.22, SynthEnvelope.Pluck(0.05), duty: 0.25, lowPass: 6000),
            Track(SynthWaveform.Noise, "C7:0.03", 0.08, SynthEnvelope.Pluck(0.02), lowPass: 5000)),
        SoundEffect.Land => Shot(
            Track(SynthWaveform.Noise, "C3:0.09", 0.5, SynthEnvelope.Pluck(0.07), lowPass: 900, seed: 3),
            Track(SynthWaveform.Sine, "A2:0.08", 0.45, SynthEnvelope.Pluck(0.07))),
        SoundEffect.Footstep => Shot(
            Track(SynthWaveform.Noise, "G4:0.05", 0.3, SynthEnvelope.Pluck(0.035), lowPass: 2200, seed: 5)),
        SoundEffect.PickUp => Shot(
            Track(SynthWaveform.Triangle, "E6:0.05 A6:0.05 E7:0.1", 0.35, SynthEnvelope.Pluck(0.09), gate: 1),
            Track(SynthWaveform.Sine, "R:0.05 A5:0.15", 0.2, SynthEnvelope.Pluck(0.14), gate: 1)),
        SoundEffect.FitHandle => Shot(
            Track(SynthWaveform.Noise, "C6:0.03", 0.35, SynthEnvelope.Pluck(0.02), lowPass: 6000, seed: 9),
            Track(SynthWaveform.Square, "G3:0.06 R:0.02 D5:0.12", 0.25, SynthEnvelope.Pluck(0.1), duty: 0.2, lowPass: 3500)),
        SoundEffect.Switch => Shot(
            Track(SynthWaveform.Noise, "C6:0.025", 0.4, SynthEnvelope.Pluck(0.02), lowPass: 5000, seed: 13),
            Track(SynthWaveform.Square, "A3:0.05 R:0.04 E4:0.08", 0.3, SynthEnvelope.Pluck(0.06), duty: 0.3, lowPass: 2500)),
        SoundEffect.Bridge => Shot(
            Track(SynthWaveform.Triangle, "C5:0.05 E5:0.05 G5:0.05 C6:0.05 E6:0.16", 0.3, SynthEnvelope.Pluck(0.12), gate: 1),
            Track(SynthWaveform.Sine, "C4:0.36", 0.25, new SynthEnvelope(0.05, 0.1, 0.6, 0.1))),
        SoundEffect.Plate => Shot(
            Track(SynthWaveform.Square, "F3:0.05 C4:0.12", 0.25, SynthEnvelope.Pluck(0.1), duty: 0.25, lowPass: 1800),
            Track(SynthWaveform.Noise, "C4:0.04", 0.2, SynthEnvelope.Pluck(0.03), lowPass: 1500, seed: 17)),
        SoundEffect.BlockStart => Shot(
            Track(SynthWaveform.Saw, "C2:0.4", 0.35, new SynthEnvelope(0.04, 0.1, 0.7, 0.15), lowPass: 500),
            Track(SynthWaveform.Noise, "C3:0.3", 0.2, new SynthEnvelope(0.05, 0.1, 0.5, 0.1), lowPass: 700, seed: 19)),
        SoundEffect.Door => Shot(
            Track(SynthWaveform.Saw, "G2:0.2 A2:0.25", 0.3, new SynthEnvelope(0.03, 0.1, 0.6, 0.1), lowPass: 700),
            Track(SynthWaveform.Noise, "C4:0.4", 0.12, new SynthEnvelope(0.05, 0.2, 0.3, 0.1), lowPass: 1200, seed: 23)),
        SoundEffect.Teleport => Shot(
            Track(SynthWaveform.Sine, "C6:0.03 G5:0.03 E6:0.03 C7:0.03 G6:0.03 C7:0.14", 0.35, SynthEnvelope.Pluck(0.1), gate: 1),
            Track(SynthWaveform.Noise, "C5:0.3", 0.15, new SynthEnvelope(0.08, 0.15, 0.2, 0.08), lowPass: 3000, seed: 29)),
        SoundEffect.Spikes => Shot(
            Track(SynthWaveform.Square, "A#3:0.05 E3:0.2", 0.3, SynthEnvelope.Pluck(0.18), duty: 0.4, lowPass: 3000),
            Track(SynthWaveform.Noise, "C6:0.08", 0.3, SynthEnvelope.Pluck(0.06), lowPass: 7000, seed: 31)),
        SoundEffect.Fall => Shot(
            Track(SynthWaveform.Triangle, "C6:0.06 A5:0.06 F5:0.06 D5:0.06 B4:0.06 G4:0.06 E4:0.14", 0.35, SynthEnvelope.Pluck(0.08), gate: 1)),
        SoundEffect.Victory => Shot(
            Track(SynthWaveform.Square, "C5:0.12 E5:0.12 G5:0.12 C6:0.5", 0.22, new SynthEnvelope(0.005, 0.08, 0.6, 0.12), duty: 0.25, lowPass: 5000),
            Track(SynthWaveform.Triangle, "C4:0.12 G3:0.12 E4:0.12 C4:0.5", 0.35, new SynthEnvelope(0.005, 0.1, 0.7, 0.12)),
            Track(SynthWaveform.Sine, "R:0.36 E7:0.1 G7:0.1 C8:0.2", 0.06, SynthEnvelope.Pluck(0.08), gate: 1)),
        SoundEffect.Gem => Shot(
            Track(SynthWaveform.Sine, "B5:0.04 E6:0.04 G#6:0.04 B6:0.16", 0.3, SynthEnvelope.Pluck(0.12), gate: 1),
            Track(SynthWaveform.Triangle, "R:0.08 E7:0.05 B7:0.12", 0.12, SynthEnvelope.Pluck(0.1), gate: 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "No such sound."),
    };

    /// <summary>
    /// The note strings rely on this tempo: at 120 a note written as 0.09 would last 0.045 seconds.
    /// </summary>
    private static SynthSong Shot(params SynthTrack[] tracks) => new() { Bpm = 60, Loop = false, Tracks = tracks };

    /// <summary>
    /// Squares pass their own duty and noise voices their own seed, except the noise in Jump, which
    /// keeps seed 1. The notes are parsed here, when the effect is asked for, so a mistyped string
    /// goes unnoticed until that one effect is built.
    /// </summary>
    private static SynthTrack Track(SynthWaveform wave, string notes, double volume, SynthEnvelope envelope, double duty = 0.5,
        double lowPass = 0, double gate = 0.9, uint seed = 1) => new()
    {
        Waveform = wave,
        Notes = SynthNote.ParseSequence(notes),
        Volume = volume,
        Envelope = envelope,
        Duty = duty,
        LowPassHz = lowPass,
        Gate = gate,
        Seed = seed,
    };
}
