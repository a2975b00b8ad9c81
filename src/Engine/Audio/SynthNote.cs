/*
 * Turns score text into checked notes that the synthesiser lays end to end. ParseSequence splits
 * the text and hands each token to Parse, which cuts it at the first colon, reads the length with
 * ParseBeats and the pitch with ParseName, and passes both to the constructor. Pitch is stored as
 * a MIDI number and becomes hertz only when Frequency is read. Text that can't be read ends in a
 * FormatException quoting the offending name or token.
 */
using System.Globalization;

namespace QiaoKuai.Engine.Audio;

/// <summary>
/// A note or a rest with a length in beats. Text form is <c>NAME:BEATS</c>, e.g. <c>C4:1</c>, <c>F#5:0.5</c>,
/// <c>Bb3:1/3</c>, <c>R:2</c>; the length may be left out for one beat. C4 is middle C (MIDI 60), A4 is 440 Hz.
/// </summary>
public readonly record struct SynthNote
{
    public SynthNote(int? midi, double beats)
    {
        // Null matches neither pattern, so a rest passes this check.
        if (midi is < 0 or > 127)
        {
            throw new ArgumentOutOfRangeException(nameof(midi), midi, "MIDI note must be 0..127.");
        }

        if (!double.IsFinite(beats) || beats <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(beats), beats, "A note must last a positive number of beats.");
        }

        Midi = midi;
        Beats = beats;
    }

    /// <summary>MIDI note number, or null for a rest.</summary>
    public int? Midi { get; }

    public double Beats { get; }

    public bool IsRest => Midi is null;

    /// <summary>Equal temperament around A4 = 440 Hz; 0 for a rest.</summary>
    public double Frequency => Midi is int m ? MidiToFrequency(m) : 0;

    public static SynthNote Rest(double beats) => new(null, beats);

    /// <summary>
    /// Twelve steps double the frequency: 60 gives 440 × 2^(−9/12), about 261.63 Hz.
    /// </summary>
    public static double MidiToFrequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Parses one token such as <c>C#4:0.5</c> or <c>R:1</c>.</summary>
    public static SynthNote Parse(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        string text = token.Trim();
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        string name = colon < 0 ? text : text[..colon];
        // Without a colon the length is one beat, but a colon with nothing after it is an error.
        double beats = colon < 0 ? 1 : ParseBeats(text[(colon + 1)..], token);
        int? midi = IsRestName(name) ? null : ParseName(name);
        return new SynthNote(midi, beats);
    }

    /// <summary>Parses whitespace-separated tokens: <c>"C4:1 E4:1 G4:2 R:1"</c>.</summary>
    public static IReadOnlyList<SynthNote> ParseSequence(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<SynthNote>();
        // A null separator array splits on whitespace, line breaks included. Empty text gives an
        // empty list, and one bad token throws away the whole sequence.
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            notes.Add(Parse(token));
        }

        return notes;
    }

    /// <summary>Note name to MIDI number: letter, up to two sharps (#) or flats (b), octave -1..9.</summary>
    public static int ParseName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2)
        {
            throw Bad(name, "expected a letter A-G and an octave");
        }

        // Only the letter ignores case; a flat must be a lower-case b, so "bb3" reads as B flat.
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw Bad(name, "the letter must be A-G"),
        };

        int i = 1;
        int accidental = 0;
        // Stops after two accidentals, so a third lands in the octave text and is refused there.
        while (i < name.Length && (name[i] == '#' || name[i] == 'b') && Math.Abs(accidental) < 2)
        {
            int step = name[i] == '#' ? 1 : -1;
            if (accidental != 0 && Math.Sign(accidental) != step)
            {
                throw Bad(name, "sharps and flats can't be mixed");
            }

            accidental += step;
            i++;
        }

        string octaveText = name[i..];
        if (octaveText.Length == 0 || octaveText.Length > 2
            || !int.TryParse(octaveText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9)
        {
            throw Bad(name, "the octave must be -1..9");
        }

        // Bb3 gives (3 + 1) × 12 + 11 − 1 = 58. The octave belongs to the letter, so Cb4 is 59,
        // the same as B3.
        int midi = ((octave + 1) * 12) + semitone + accidental;
        // A valid octave can still leave the range: G#9 comes to 128 and Cb-1 to −1.
        if (midi is < 0 or > 127)
        {
            throw Bad(name, "outside the MIDI range C-1..G9");
        }

        return midi;
    }

    public override string ToString()
    {
        string beats = Beats.ToString("R", CultureInfo.InvariantCulture);
        return Midi is int m ? $"{MidiName(m)}:{beats}" : $"R:{beats}";
    }

    /// <summary>
    /// Indexed by semitone above C and spelt with sharps only, so a parsed Bb3 prints as A#3.
    /// </summary>
    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    private static string MidiName(int midi) => NoteNames[midi % 12] + ((midi / 12) - 1).ToString(CultureInfo.InvariantCulture);

    private static bool IsRestName(string name) => name is "R" or "r";

    private static double ParseBeats(string text, string token)
    {
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        double beats;
        if (slash < 0)
        {
            // Only digits and a decimal point are accepted, whatever the machine's culture; signs,
            // spaces and exponents fail.
            if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out beats))
            {
                throw Bad(token, "the length must be a number of beats like 1, 0.5 or 1/3");
            }
        }
        else if (double.TryParse(text[..slash], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double top)
            && double.TryParse(text[(slash + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double bottom)
            && bottom > 0)
        {
            beats = top / bottom;
        }
        else
        {
            throw Bad(token, "the length must be a number of beats like 1, 0.5 or 1/3");
        }

        // Catches a zero length, including a fraction such as 0/3, before the constructor would
        // throw a different exception type.
        if (!double.IsFinite(beats) || beats <= 0)
        {
            throw Bad(token, "the length must be more than zero beats");
        }

        return beats;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression
    /// such as the switch arm in ParseName.
    /// </summary>
    private static FormatException Bad(string token, string why) => new($"Bad note '{token}': {why}.");
}
