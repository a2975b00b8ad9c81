using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Game;

namespace QiaoKuai.LevelTool;

/// <summary>What checking one level file found: problems fail the check, notes do not.</summary>
public sealed record CheckReport(string File, int Entries, int Groups, IReadOnlyList<string> Problems, IReadOnlyList<string> Notes)
{
    public bool Passed => Problems.Count == 0;
}

/// <summary>
/// Checks a level file the way the game will meet it: it decrypts with the level key and parses; every name
/// is the player, a fixed child or a model template; groups are shaped so the builder loses nothing; every
/// behaviour record names a class whose state travels and whose state the game's behaviour accepts; the
/// level builds in a headless play template and then plays a few seconds of game time without an error; and,
/// when its source is at hand, it equals a fresh export. Its messages are one line each, never a stack trace.
/// </summary>
public static class LevelChecker
{
    private const int ExtraBuildFrames = 20;

    /// <summary>Game time the built level is stepped for: the start countdown and a little play after it.</summary>
    public const double PlaySeconds = 5.0;

    private const double FrameSeconds = 1.0 / 60.0;

    public static CheckReport Check(string path, string? sourcesFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new CheckReport(path, 0, 0, [$"cannot be read: {ex.Message}"], []);
        }

        var report = CheckBytes(path, bytes);
        if (report.Entries == 0 && !report.Passed)
        {
            return report;
        }

        var problems = report.Problems.ToList();
        var notes = report.Notes.ToList();
        CheckSource(path, sourcesFolder, bytes, problems, notes);
        return report with { Problems = problems, Notes = notes };
    }

    /// <summary>Everything but the comparison with a source: what export requires before it writes a file.</summary>
    public static CheckReport CheckBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var problems = new List<string>();
        var notes = new List<string>();
        if (!LevelFile.TryDecode(bytes, GameSettings.Current.LevelKey, out var entries, out var error))
        {
            return new CheckReport(name, 0, 0, [error], notes);
        }

        using var authoring = new AuthoringWorld();
        var groups = CheckGroups(authoring.World, entries, problems, notes);
        CheckStates(authoring.World, entries, problems, notes);
        if (problems.Count == 0)
        {
            CheckBuild(bytes, entries.Length, problems);
        }

        return new CheckReport(name, entries.Length, groups, problems, notes);
    }

    /// <summary>The level files a path stands for: the file itself, or the V*.txt files of a folder (or of its byte/).</summary>
    public static IReadOnlyList<string> FilesOf(string path)
    {
        if (File.Exists(path))
        {
            return [path];
        }

        if (!Directory.Exists(path))
        {
            return [];
        }

        var folder = Directory.Exists(Path.Combine(path, "byte")) ? Path.Combine(path, "byte") : path;
        return [.. Directory.GetFiles(folder, "V*" + JingTaiLei.LevelExtension).Order(StringComparer.Ordinal)];
    }

    private enum Kind
    {
        None,
        Player,
        Fixed,
        Template,
    }

    private static (Kind Kind, SceneObject? Template) Resolve(FanBianLi builder, string name)
    {
        if (builder.YuZhiTi.Count > 0 && builder.YuZhiTi[0] is { } own && Class_Piass.DuiBiString(name, own.Name))
        {
            return (Kind.Player, own);
        }

        if (FanBianLi.FixedChildren.Any(f => Class_Piass.DuiBiString(name, f)))
        {
            return (Kind.Fixed, null);
        }

        var template = builder.YuZhiTi.Skip(1).FirstOrDefault(t => t is not null && Class_Piass.DuiBiString(name, t.Name));
        return template is null ? (Kind.None, null) : (Kind.Template, template);
    }

    private static int CheckGroups(World world, WuTiZu[] entries, List<string> problems, List<string> notes)
    {
        var template = world.Templates.Load(PlayTemplate.Name)!;
        var builder = template.GetComponentInChildren<FanBianLi>(includeInactive: true)!;
        var seen = new HashSet<int>();
        var groups = 0;
        for (var i = 0; i < entries.Length;)
        {
            var first = i;
            var number = entries[i].guangXi;
            groups++;
            if (!seen.Add(number))
            {
                notes.Add($"entry {first}: group number {number} was used by an earlier group; it is read as a new group.");
            }

            var root = entries[first].fangKuais!;
            var (kind, rootTemplate) = Resolve(builder, root.name);
            var holdsRecords = entries[first].wuTiLei is { Length: > 0 };
            if (kind == Kind.None)
            {
                problems.Add($"entry {first}: no template, fixed child or player is named \"{root.name}\".");
            }
            else if (kind == Kind.Fixed && holdsRecords)
            {
                problems.Add($"entry {first}: the fixed child \"{root.name}\" is only moved, so its behaviour records would be skipped.");
            }

            for (i = first + 1; i < entries.Length && entries[i].guangXi == number; i++)
            {
                var child = entries[i].fangKuais!;
                if (kind is Kind.None or Kind.Fixed)
                {
                    problems.Add($"entry {i}: its root \"{root.name}\" (entry {first}) creates no object of its own, so \"{child.name}\" would be skipped.");
                    continue;
                }

                var (childKind, _) = Resolve(builder, child.name);
                switch (childKind)
                {
                    case Kind.None when rootTemplate!.Transform.Find(child.name) is not null:
                        // The template's own child, written along with it: the clone already has it.
                        if (entries[i].wuTiLei is { Length: > 0 })
                        {
                            notes.Add($"entry {i}: \"{child.name}\" is part of \"{root.name}\"; its behaviour records are not restored.");
                        }

                        break;
                    case Kind.None:
                        problems.Add($"entry {i}: no template, fixed child or player is named \"{child.name}\".");
                        break;
                    case Kind.Fixed when rootTemplate!.Transform.Children.All(c => c.SceneObject.Name != FixedName(child.name)):
                        problems.Add($"entry {i}: \"{root.name}\" has no child \"{FixedName(child.name)}\" to move.");
                        break;
                    case Kind.Fixed when entries[i].wuTiLei is { Length: > 0 }:
                        problems.Add($"entry {i}: the fixed child \"{child.name}\" is only moved, so its behaviour records would be skipped.");
                        break;
                }
            }
        }

        return groups;
    }

    private static string FixedName(string name) => FanBianLi.FixedChildren.First(f => Class_Piass.DuiBiString(name, f));

    private static void CheckStates(World world, WuTiZu[] entries, List<string> problems, List<string> notes)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            var records = entries[i].wuTiLei ?? [];
            for (var k = 0; k < records.Length; k++)
            {
                var record = records[k];
                var where = $"entry {i} ({entries[i].fangKuais!.name}), behaviour record {k}";
                var index = Class_Piass.ShiFouShiLei(record.type);
                if (index < 0)
                {
                    problems.Add($"{where}: \"{record.type}\" is not a behaviour whose state travels in level files.");
                    continue;
                }

                if (index == Class_Piass.ChuFa)
                {
                    continue;
                }

                if (record.shuJu is not { } state)
                {
                    notes.Add($"{where}: {record.type} has no state; the builder skips it.");
                    continue;
                }

                if (state.Length == 0 || state[0] != index.ToString(CultureInfo.InvariantCulture))
                {
                    problems.Add($"{where}: a {record.type} state starts with its index \"{index}\"; this one starts with \"{(state.Length == 0 ? "" : state[0])}\".");
                    continue;
                }

                if (Class_Piass.FindBehaviourType(record.type) is not { } type)
                {
                    notes.Add($"{where}: this build has no {record.type} yet; its state is not tried.");
                    continue;
                }

                // On an object that is off, so nothing but SetZhi runs.
                var probe = world.CreateObject("Probe");
                probe.SetActive(false);
                try
                {
                    ((ISerialisableBehaviour)probe.AddComponent(type)).SetZhi(state);
                }
                catch (Exception ex)
                {
                    problems.Add($"{where}: the {record.type} state [{string.Join(", ", state)}] does not parse: {FirstLine(ex.Message)}");
                }
                finally
                {
                    world.Destroy(probe);
                }
            }
        }
    }

    /// <summary>
    /// Builds the level in a fresh headless play template, expects the hand-over without errors, then plays it
    /// for <see cref="PlaySeconds"/> of game time with nobody at the controls: a block that moves at a NaN rate
    /// or toward a point out of reach of the physics only shows once things move.
    /// </summary>
    private static void CheckBuild(byte[] bytes, int entries, List<string> problems)
    {
        using var play = new AuthoringWorld();
        File.WriteAllBytes(Path.Combine(play.Root, "byte", "V1" + JingTaiLei.LevelExtension), bytes);
        PlayTemplate.StartLevel(play.World, 1);
        var state = play.World.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!;
        var fetch = play.World.FindObjectOfType<FanBianLi>()?.Fetch;
        fetch?.Completion.Wait(TimeSpan.FromSeconds(10));
        for (var frame = 0; frame < entries + ExtraBuildFrames && !state.ChushiHua_bool; frame++)
        {
            play.World.Tick(FrameSeconds);
        }

        Quoted(problems, "building it logged: ", play.Log.Errors);
        if (!state.ChushiHua_bool)
        {
            problems.Add($"the build did not finish within {entries + ExtraBuildFrames} frames.");
            return;
        }

        var before = play.Log.Errors.Count;
        var frames = (int)Math.Ceiling(PlaySeconds / FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            play.World.Tick(FrameSeconds);
        }

        Quoted(problems, $"playing it for {PlaySeconds:0} s logged: ", play.Log.Errors.Skip(before));
    }

    /// <summary>The engine's log lines as problems: each by its first line, a line that repeats once with its count.</summary>
    private static void Quoted(List<string> problems, string prefix, IEnumerable<string> errors)
    {
        foreach (var group in errors.Select(FirstLine).GroupBy(e => e, StringComparer.Ordinal))
        {
            var count = group.Count();
            problems.Add(prefix + group.Key + (count > 1 ? $" (×{count})" : ""));
        }
    }

    /// <summary>A message's first line: the engine logs some exceptions with their stack trace, which the tool never shows.</summary>
    public static string FirstLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? message : message[..newline].TrimEnd('\r');
    }

    private static void CheckSource(string path, string? sourcesFolder, byte[] bytes, List<string> problems, List<string> notes)
    {
        if (sourcesFolder is null)
        {
            return;
        }

        var source = Path.Combine(sourcesFolder, Path.GetFileNameWithoutExtension(path) + ".json");
        if (!File.Exists(source))
        {
            notes.Add($"no source {source} to compare with.");
            return;
        }

        try
        {
            using var authoring = new AuthoringWorld();
            var fresh = authoring.Export(LevelSource.Load(source), "V1");
            var key = GameSettings.Current.LevelKey;
            if (LevelFile.DecryptText(fresh, key) != LevelFile.DecryptText(bytes, key))
            {
                problems.Add($"it differs from a fresh export of {source}; run export again.");
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException or LevelFileException)
        {
            problems.Add($"its source {source} does not export: {FirstLine(ex.Message)}");
        }
    }
}
