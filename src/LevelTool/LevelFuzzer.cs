using System.Globalization;
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.LevelTool;

/// <summary>What a fuzz pass found: how many mutations were refused, how many read, and every other exception.</summary>
public sealed record FuzzReport(int Mutations, int Refused, int Read, IReadOnlyList<string> Faults)
{
    public bool Passed => Faults.Count == 0;
}

/// <summary>
/// Feeds the level reader damaged copies of real level files and expects nothing but the level-file error: the
/// decrypted JSON of each level is mutated (bytes flipped, spans cut or doubled, numbers and state strings
/// swapped for hostile ones, text made invalid UTF-8), encrypted again and decoded; what still reads has its
/// behaviour states handed to the game's behaviours, which may refuse them only with a format error. A few
/// mutations damage the cipher text itself. The same seed gives the same mutations.
/// </summary>
public static class LevelFuzzer
{
    private static readonly string[] HostileNumbers =
    [
        "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e39", "-1e400", "3.4028236e38", "1e-46", "-0", "0",
        "99999999999", "-2147483649", "1.5", "\"\"", "true", "null", "[]", "{}", "\"1e39\"", "[0,0,0,0]",
    ];

    private static readonly string[] HostileStrings =
    [
        "", "NaN", "Infinity", "-1e39", "1e39", "(1e39, 0.0, 0.0)", "(NaN, 0, 0)", "(0.0, 0.0)", "()", "abc", "True",
        "-2147483649", "FFFFFFFFF", "#12", "2", "(1, 2, 3, 4, 5)", new string('9', 400),
    ];

    private static readonly byte[] JsonBytes = "{}[],:\"0123456789.-eE \\"u8.ToArray();

    public static FuzzReport Run(IReadOnlyList<byte[]> levelFiles, int seed, int count)
    {
        ArgumentNullException.ThrowIfNull(levelFiles);
        var key = GameSettings.Current.LevelKey;
        var plains = levelFiles.Select(f => LevelFile.DecryptBytes(f, key)).ToArray();
        if (plains.Length == 0)
        {
            return new FuzzReport(0, 0, 0, ["no level files to mutate."]);
        }

        var random = new Random(seed);
        var faults = new List<string>();
        int refused = 0, read = 0;
        using var world = new World();
        using var current = world.MakeCurrent();
        for (var n = 0; n < count; n++)
        {
            var level = n % plains.Length;
            var (what, file) = Mutate(random, plains[level], levelFiles[level], key);
            try
            {
                if (!LevelFile.TryDecode(file, key, out var entries, out _))
                {
                    refused++;
                    continue;
                }

                read++;
                TryStates(world, entries);
            }
            catch (Exception ex)
            {
                faults.Add($"mutation {n} of level file {level + 1} ({what}): {ex.GetType().Name}: {LevelChecker.FirstLine(ex.Message)}");
            }
        }

        return new FuzzReport(count, refused, read, faults);
    }

    /// <summary>Hands every behaviour state of the entries to the game's own behaviour, on an object that is off.</summary>
    private static void TryStates(World world, WuTiZu[] entries)
    {
        var probe = world.CreateObject("Probe");
        probe.SetActive(false);
        try
        {
            foreach (var record in entries.SelectMany(e => e.wuTiLei ?? []))
            {
                if (record.shuJu is not { } state || Class_Piass.FindBehaviourType(record.type) is not { } type)
                {
                    continue;
                }

                try
                {
                    ((ISerialisableBehaviour)probe.AddComponent(type)).SetZhi(state);
                }
                catch (FormatException)
                {
                    // The state strings' own refusal: what the builder reports as a bad record.
                }
            }
        }
        finally
        {
            world.Destroy(probe);
        }
    }

    private static (string What, byte[] File) Mutate(Random random, byte[] plain, byte[] cipher, string key)
    {
        var kind = random.Next(10);
        if (kind == 0)
        {
            // Damage to the cipher text: the decryption must refuse it.
            var damaged = (byte[])cipher.Clone();
            damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
            return ("cipher byte flipped", damaged);
        }

        var (what, text) = kind switch
        {
            1 => FlipByte(random, plain),
            2 => PutJsonByte(random, plain),
            3 => CutSpan(random, plain),
            4 => DoubleSpan(random, plain),
            5 => ("cut short", plain[..random.Next(plain.Length)]),
            6 => SwapToken(random, plain, number: true),
            7 => SwapToken(random, plain, number: false),
            8 => DropStateString(random, plain),
            _ => ("invalid UTF-8", Insert(plain, random.Next(plain.Length), [0xC3, 0x28])),
        };
        return (what, JiaMi.Encrypt(text, key));
    }

    private static (string, byte[]) FlipByte(Random random, byte[] plain)
    {
        var copy = (byte[])plain.Clone();
        var at = random.Next(copy.Length);
        copy[at] ^= (byte)(1 << random.Next(8));
        return ($"bit flipped at {at}", copy);
    }

    private static (string, byte[]) PutJsonByte(Random random, byte[] plain)
    {
        var copy = (byte[])plain.Clone();
        var at = random.Next(copy.Length);
        copy[at] = JsonBytes[random.Next(JsonBytes.Length)];
        return ($"'{(char)copy[at]}' put at {at}", copy);
    }

    private static (string, byte[]) CutSpan(Random random, byte[] plain)
    {
        var at = random.Next(plain.Length);
        var length = Math.Min(plain.Length - at, 1 + random.Next(64));
        return ($"{length} bytes cut at {at}", [.. plain.AsSpan(0, at), .. plain.AsSpan(at + length)]);
    }

    private static (string, byte[]) DoubleSpan(Random random, byte[] plain)
    {
        var at = random.Next(plain.Length);
        var length = Math.Min(plain.Length - at, 1 + random.Next(256));
        return ($"{length} bytes doubled at {at}", Insert(plain, at, plain.AsSpan(at, length).ToArray()));
    }

    /// <summary>Swaps one number (or one string) of the JSON for a hostile value.</summary>
    private static (string, byte[]) SwapToken(Random random, byte[] plain, bool number)
    {
        var text = Encoding.UTF8.GetString(plain);
        var spans = number ? NumberSpans(text) : StringSpans(text);
        if (spans.Count == 0)
        {
            return ("nothing to swap", plain);
        }

        var (start, length) = spans[random.Next(spans.Count)];
        var value = number
            ? HostileNumbers[random.Next(HostileNumbers.Length)]
            : "\"" + HostileStrings[random.Next(HostileStrings.Length)] + "\"";
        var swapped = string.Concat(text.AsSpan(0, start), value, text.AsSpan(start + length));
        return ($"{text.Substring(start, Math.Min(length, 40))} swapped for {value[..Math.Min(value.Length, 40)]}", Encoding.UTF8.GetBytes(swapped));
    }

    /// <summary>Takes the last string out of one state array, so a record has fewer strings than its class reads.</summary>
    private static (string, byte[]) DropStateString(Random random, byte[] plain)
    {
        var text = Encoding.UTF8.GetString(plain);
        var arrays = new List<int>();
        for (var at = text.IndexOf("\"ShuJu\":[", StringComparison.Ordinal); at >= 0; at = text.IndexOf("\"ShuJu\":[", at + 1, StringComparison.Ordinal))
        {
            arrays.Add(at + "\"ShuJu\":[".Length);
        }

        if (arrays.Count == 0)
        {
            return ("no state to shorten", plain);
        }

        var open = arrays[random.Next(arrays.Count)];
        var close = text.IndexOf(']', open);
        var lastComma = text.LastIndexOf(',', close, close - open);
        var cutFrom = lastComma < 0 ? open : lastComma;
        return ($"state string dropped at {cutFrom}", Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, cutFrom), text.AsSpan(close))));
    }

    private static List<(int Start, int Length)> NumberSpans(string text)
    {
        var spans = new List<(int, int)>();
        for (var i = 0; i < text.Length; i++)
        {
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && i > 0 && text[i - 1] is ':' or ',' or '[')
            {
                var end = i + 1;
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+'))
                {
                    end++;
                }

                spans.Add((i, end - i));
                i = end;
            }
        }

        return spans;
    }

    private static List<(int Start, int Length)> StringSpans(string text)
    {
        var spans = new List<(int, int)>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '"')
            {
                continue;
            }

            var end = i + 1;
            while (end < text.Length && text[end] != '"')
            {
                end += text[end] == '\\' ? 2 : 1;
            }

            // Values only (after ':' or in an array), not member names.
            if (i > 0 && text[i - 1] is ':' or ',' or '[' && end < text.Length && text[Math.Min(end + 1, text.Length - 1)] != ':')
            {
                spans.Add((i, end - i + 1));
            }

            i = end;
        }

        return spans;
    }

    private static byte[] Insert(byte[] bytes, int at, ReadOnlySpan<byte> what) => [.. bytes.AsSpan(0, at), .. what, .. bytes.AsSpan(at)];

    /// <summary>The summary line a run prints.</summary>
    public static string Describe(FuzzReport report, int levels, int seed) => string.Create(
        CultureInfo.InvariantCulture,
        $"fuzz: {report.Mutations} mutations of {levels} level files (seed {seed}): {report.Refused} refused as level-file errors, {report.Read} read, {report.Faults.Count} other exceptions");
}
