/*
 * Run parses the arguments and hands each command to one private method, which writes results to
 * one writer and problems to the other, and whose return value becomes the exit code. Export reads
 * sources, builds the level bytes, passes them through LevelChecker and only then writes them; the
 * level tables follow once the loop over the sources has ended. Check and Play put existing levels
 * through the same checker, while Fuzz and Inspect take the bytes as LevelChecker.ReadLevel gives
 * them. No state is kept between runs: the writers are passed down as parameters.
 */
using System.CommandLine;
using System.Text.Json;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.LevelTool;

/// <summary>The authoring command line: export level sources, check level files, inspect one. Never prints the key.</summary>
public static class LevelToolApp
{
    public const int Ok = 0;

    /// <summary>
    /// Stands for a bad path as well as for a level that fails, so only the text on the error
    /// writer tells the two apart.
    /// </summary>
    public const int Failed = 1;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        var exportSource = new Argument<string>("source") { Description = "A level source (levels/V1.json) or a folder of them." };
        var exportOut = new Argument<string>("out") { Description = "The level file to write (data/byte/V1.txt), or a folder for a folder of sources." };
        var export = new Command("export", "Export level sources to encrypted level files through the game's exporter.") { exportSource, exportOut };
        // The "!" holds because a single-value argument is required: when one is missing, parsing
        // reports the error and the action does not run.
        export.SetAction(result => Export(result.GetValue(exportSource)!, result.GetValue(exportOut)!, output, error));

        var checkPath = new Argument<string>("path") { Description = "A level file, or a folder of V*.txt files (or one holding byte/)." };
        var sources = new Option<string?>("--sources")
        {
            Description = "The folder of level sources to compare with (default: the nearest levels/ above the files).",
            HelpName = "DIR",
        };
        var check = new Command("check", "Check level files: decrypt, parse, names, groups, behaviour states, a headless build, and the source.")
        {
            checkPath, sources,
        };
        // Here --sources may stay null, which makes Check look for the folder itself through
        // FindSources.
        check.SetAction(result => Check(result.GetValue(checkPath)!, result.GetValue(sources), output, error));

        var inspectFile = new Argument<string>("file") { Description = "The level file to print." };
        var inspect = new Command("inspect", "Print a level file's decrypted entries as indented JSON.") { inspectFile };
        inspect.SetAction(result => Inspect(result.GetValue(inspectFile)!, output, error));

        var fuzzPath = new Argument<string>("path") { Description = "The level files to mutate: a file, or a folder of V*.txt files (or one holding byte/)." };
        var seed = new Option<int>("--seed") { Description = "The seed of the mutations; the same seed gives the same run.", DefaultValueFactory = _ => 14, HelpName = "N" };
        var count = new Option<int>("--count") { Description = "How many mutations to try.", DefaultValueFactory = _ => 3000, HelpName = "N" };
        var fuzz = new Command("fuzz", "Feed the level reader mutated copies of level files; fail on any exception but the level-file error.")
        {
            fuzzPath, seed, count,
        };
        fuzz.SetAction(result => Fuzz(result.GetValue(fuzzPath)!, result.GetValue(seed), result.GetValue(count), output, error));

        var playFile = new Argument<string>("file") { Description = "A shared level (.qklevel), or a user level file with its .solution beside it." };
        var play = new Command("play", "Replay a level's solution headless and say whether it reaches the goal.") { playFile };
        play.SetAction(result => Play(result.GetValue(playFile)!, output, error));

        var root = new RootCommand("QiaoKuai level tool: export, check, inspect, fuzz and play level files.") { export, check, inspect, fuzz, play };
        // The configuration sends help and parse errors to the caller's writers too, so nothing
        // goes round them to the console.
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Each source stands alone: one that fails sets the failed flag and the loop goes on, so the
    /// good ones are still written although the run as a whole returns Failed.
    /// </summary>
    private static int Export(string source, string outPath, TextWriter output, TextWriter error)
    {
        string[] sources;
        if (Directory.Exists(source))
        {
            // Ordinal order makes the run the same whatever the file system's order or the
            // culture. It compares characters, not numbers: V1, V10, V2.
            sources = [.. Directory.GetFiles(source, "*.json").Order(StringComparer.Ordinal)];
            if (File.Exists(outPath))
            {
                error.WriteLine($"export: {outPath} must be a folder when the source is a folder.");
                return Failed;
            }
        }
        else if (File.Exists(source))
        {
            sources = [source];
        }
        else
        {
            error.WriteLine($"export: no level source at {source}.");
            return Failed;
        }

        var failed = false;
        // Table path to level number to entry. A null entry has a meaning of its own: the level
        // was exported without "info", so LevelTable.Update removes what the table said of it. A
        // level that is not in here keeps its old entry.
        var tables = new Dictionary<string, Dictionary<int, LevelInfo?>>(StringComparer.Ordinal);
        foreach (var file in sources)
        {
            var name = LevelSource.LevelNameOf(file);
            // A folder as source makes the output a folder even if it does not exist yet or only
            // one source was found. With one source file, an existing folder gets the source's
            // name plus the extension, and any other path is taken as the file itself.
            var target = Directory.Exists(outPath) || sources.Length > 1 || Directory.Exists(source)
                ? Path.Combine(outPath, name + JingTaiLei.LevelExtension)
                : outPath;
            try
            {
                // The source's file name, not the target's, gives the level its name and number,
                // so it is checked before anything is loaded.
                if (!JingTaiLei.TryLevelRelativePath(name, out _, out var badName))
                {
                    throw new InvalidDataException(badName);
                }

                // An export over its own source would leave only the encrypted file: the source is the level.
                if (GuardedFile.SameFile(file, target))
                {
                    throw new IOException($"{target} is the source itself; give another output.");
                }

                if (!GuardedFile.MayBeWritten(target))
                {
                    throw new IOException($"{target} is a folder, a pipe or a device; a level file is written only as a regular file.");
                }

                var roots = LevelSource.Load(file);
                // "V7" gives 7. A name of another form gives null: the level is still exported,
                // but its "info" is not read and no table entry is touched.
                var number = LevelSource.LevelNumberOf(name);
                // LevelSource.Load reads only "roots", so the file is read again here for "info".
                // Doing it before the build means that a faulty "info" throws while nothing has
                // been written.
                var info = number is { } n ? LevelTable.InfoOf(file, n) : null;
                byte[] bytes;
                using (var authoring = new AuthoringWorld())
                {
                    bytes = authoring.Export(roots, name);
                }

                // What check would refuse is never written: the game would meet the same problems.
                var checkedLevel = LevelChecker.CheckBytes(target, bytes);
                if (!checkedLevel.Passed)
                {
                    error.WriteLine($"export: {file}: not written, since the level would not play:");
                    foreach (var problem in checkedLevel.Problems)
                    {
                        error.WriteLine("  " + problem);
                    }

                    // Going on from here also skips the table step below, so a refused level
                    // leaves both its old file and its old table entry as they were.
                    failed = true;
                    continue;
                }

                var folder = Path.GetDirectoryName(Path.GetFullPath(target));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                // Whole or not at all; through a symbolic link to where it leads, as a plain write would go.
                var link = new FileInfo(target);
                // LinkTarget is null for a regular file and for a path that does not exist yet, so
                // a first export goes straight to the target. For a link, the whole chain is
                // followed to its last file.
                AtomicFile.Write(link.LinkTarget is null ? target : link.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? target, bytes);
                // A root counts as one entry and so does each of its children: two roots with 3
                // and 0 children give 2 groups and (1 + 3) + (1 + 0) = 5 entries.
                output.WriteLine($"exported {file} -> {target} ({roots.Count} groups, {roots.Sum(r => 1 + r.Children.Count)} entries, {bytes.Length} bytes)");
                if (number is { } level)
                {
                    // Reached only after the file is written, so the table never gets an entry for
                    // a level whose export failed in this run. A target of data/byte/V1.txt leads
                    // to the table in data, beside byte.
                    var table = LevelTable.PathFor(target);
                    if (!tables.TryGetValue(table, out var entries))
                    {
                        tables[table] = entries = [];
                    }

                    entries[level] = info;
                }
            }
            catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // Only the kinds named in the filter are held to their own source. Another
                // exception would leave the method before the tables are updated.
                error.WriteLine($"export: {file}: {LevelChecker.FirstLine(ex.Message)}");
                failed = true;
            }
        }

        // Names and par times go to the table beside the level files: the level files have no place for them.
        foreach (var (table, entries) in tables)
        {
            // The level files are already in place by now, so a damaged table costs the run its Ok
            // but does not undo them.
            try
            {
                // The count is of the whole table after the update, not of the levels just
                // exported: exporting 2 levels already in a table of 10 reports 10. Null means
                // there was no table and nothing to put in one, so no line is printed.
                if (LevelTable.Update(table, entries) is { } count)
                {
                    output.WriteLine($"level table {table}: {count} levels");
                }
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"export: the level table {table}: {ex.Message}");
                failed = true;
            }
        }

        return failed ? Failed : Ok;
    }

    /// <summary>
    /// The level must pass the same checks as an exported one before its solution is played, so a
    /// broken level is reported as such and not as a solution that misses the goal.
    /// </summary>
    private static int Play(string path, TextWriter output, TextWriter error)
    {
        try
        {
            var (name, level, solution) = SolutionPlayer.Load(path);
            var checkedLevel = LevelChecker.CheckBytes(path, level);
            if (!checkedLevel.Passed)
            {
                error.WriteLine($"play: {path}: the level fails the checks:");
                foreach (var problem in checkedLevel.Problems)
                {
                    error.WriteLine("  " + problem);
                }

                return Failed;
            }

            var result = SolutionPlayer.Play(name, level, solution);
            if (result.ReachedGoal)
            {
                // The invariant culture keeps a point as the decimal sign on every system: 12.3
                // seconds prints as 12.30.
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ok {path}: the solution reaches the goal in {result.Seconds:0.00} s (frame {result.Frames} of {solution.Frames.Count})"));
                return Ok;
            }

            error.WriteLine($"FAILED {path}: the solution does not reach the goal in its {solution.Frames.Count} frames" + (result.Failure is { } why ? $" ({why})" : "") + ".");
            return Failed;
        }
        catch (SharedLevelException ex)
        {
            error.WriteLine($"play: {path}: {ex.Message}");
            return Failed;
        }
    }

    /// <summary>
    /// Runs in two stages, the files and then the table. A failed file does not stop the rest, and
    /// either stage can make the result Failed.
    /// </summary>
    private static int Check(string path, string? sourcesFolder, TextWriter output, TextWriter error)
    {
        // One file that cannot be read is one line: a pipe or /dev/zero is refused before it is opened.
        if (File.Exists(path) && Unreadable(path) is { } why)
        {
            error.WriteLine($"check: {why}");
            return Failed;
        }

        var files = LevelChecker.FilesOf(path);
        if (files.Count == 0)
        {
            error.WriteLine($"check: no level files at {path}.");
            return Failed;
        }

        var failed = 0;
        foreach (var file in files)
        {
            // Without --sources the search starts anew from each file's own folder and may find
            // nothing, in which case null is passed on.
            var report = LevelChecker.Check(file, sourcesFolder ?? FindSources(file));
            if (report.Passed)
            {
                output.WriteLine($"ok {file}: {report.Entries} entries in {report.Groups} groups");
            }
            else
            {
                failed++;
                error.WriteLine($"FAILED {file}:");
                foreach (var problem in report.Problems)
                {
                    error.WriteLine("  " + problem);
                }
            }

            // Notes are printed for passed and failed files alike and do not change the exit code.
            foreach (var note in report.Notes)
            {
                output.WriteLine($"  note: {note}");
            }
        }

        // The level table beside the files says what the sources' "info" says.
        var numbers = files.Select(f => LevelSource.LevelNumberOf(f)).OfType<int>().ToArray();
        // Both forms lead to the same table: data/byte/V1.txt, data/byte and data (when it holds
        // byte) all give the one in data.
        var tablePath = File.Exists(path) ? LevelTable.PathFor(path) : LevelTable.TableOfFolder(path);
        // files[0] exists because an empty list has returned above. Entries without a level file
        // are looked for only when a folder is checked; with a single file, the table's other
        // levels would all be reported as missing theirs.
        var tableProblems = LevelTable.Check(tablePath, numbers, sourcesFolder ?? FindSources(files[0]), wholeFolder: !File.Exists(path));
        if (tableProblems.Count > 0)
        {
            error.WriteLine($"FAILED {tablePath}:");
            foreach (var problem in tableProblems)
            {
                error.WriteLine("  " + problem);
            }
        }
        else if (File.Exists(tablePath))
        {
            output.WriteLine($"ok {tablePath}: names and par times as the sources give them");
        }

        // Counts level files only, so a run in which just the table is wrong prints no such line
        // but still returns Failed.
        if (failed > 0)
        {
            error.WriteLine($"check: {failed} of {files.Count} level files failed.");
        }

        return failed > 0 || tableProblems.Count > 0 ? Failed : Ok;
    }

    private static int Fuzz(string path, int seed, int count, TextWriter output, TextWriter error)
    {
        var files = LevelChecker.FilesOf(path);
        // A count of 0 is let through; only a negative one is refused.
        if (files.Count == 0 || count < 0)
        {
            error.WriteLine(files.Count == 0 ? $"fuzz: no level files at {path}." : "fuzz: --count must not be negative.");
            return Failed;
        }

        FuzzReport report;
        try
        {
            // All files are read before the first mutation, so one that cannot be read ends the
            // command before any fuzzing.
            report = LevelFuzzer.Run([.. files.Select(LevelChecker.ReadLevel)], seed, count);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelFileException)
        {
            // The files mutated must themselves be good levels.
            error.WriteLine($"fuzz: {path}: {LevelChecker.FirstLine(ex.Message)}");
            return Failed;
        }

        output.WriteLine(LevelFuzzer.Describe(report, files.Count, seed));
        foreach (var fault in report.Faults)
        {
            error.WriteLine("  " + fault);
        }

        return report.Passed ? Ok : Failed;
    }

    /// <summary>
    /// Reads the level only to see whether that throws, and drops the bytes. Null means it could be
    /// read, not that its content is good; LevelChecker.Check judges that later.
    /// </summary>
    private static string? Unreadable(string path)
    {
        try
        {
            LevelChecker.ReadLevel(path);
            return null;
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The nearest folder named "levels" beside a folder above the file, or null.</summary>
    private static string? FindSources(string file)
    {
        // Goes from the file's folder up to the root, where GetDirectoryName gives null. For
        // /work/data/byte/V1.txt it tries /work/data/byte/levels, /work/data/levels, then
        // /work/levels, and takes the first that exists.
        for (var folder = Path.GetDirectoryName(Path.GetFullPath(file)); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            var candidate = Path.Combine(folder, "levels");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Does not run LevelChecker's checks, so a level that fails them can still be printed as long
    /// as it decrypts and is JSON.
    /// </summary>
    private static int Inspect(string file, TextWriter output, TextWriter error)
    {
        try
        {
            var plain = LevelFile.DecryptBytes(LevelChecker.ReadLevel(file), GameSettings.Current.LevelKey);
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(plain);
            }
            catch (JsonException ex)
            {
                // Where and what, never the decrypted text the reader's message would quote.
                throw new LevelFileException("Level file is not JSON: " + LevelFile.DescribeJsonError(ex, plain), ex);
            }

            using (document)
            {
                using var buffer = new MemoryStream();
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
                {
                    Indented = true,
                    Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                }))
                {
                    document.WriteTo(writer);
                }

                var indented = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
                output.WriteLine(indented);
            }

            return Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelFileException or JsonException)
        {
            error.WriteLine($"inspect: {file}: {LevelChecker.FirstLine(ex.Message)}");
            return Failed;
        }
    }
}
