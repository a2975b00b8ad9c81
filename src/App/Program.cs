/*
 * Turns the command line into one run of the game and its exit code. Run declares the options,
 * hangs a single action on the root command, parses, and invokes that action only when parsing
 * left no errors. The action either writes the icon or packs the option values into an AppOptions
 * for AppRunner.Run. Three helpers build most of the options and attach their value checks, so a
 * bad value becomes a parse error before the action starts. Text goes through the two writers
 * handed to Run, which lets a caller in the same process capture it.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace QiaoKuai.App;

public static class Program
{
    /// <summary>The exit code of a command line that could not be read, and of a run refused before it began.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Reads the command line and runs; a bad option value is one line on the error writer and exit code 2.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Created before the options are built, so the time spent reading the command line falls
        // after its first mark; the action hands the same object on to AppRunner.Run.
        var timeline = new StartTimeline();
        timeline.Mark("command line read begins");
        // The plain bool flags read as false when absent, while the nullable options read as null,
        // so code further on can tell "not given" from a given 0 or "off".
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames unless --fixed-dt)." };
        var frames = Number<int>("--frames", "Stop after N frames.", "N", "a whole number of frames, 0 or more", n => n >= 0);
        var fixedDt = Number<double>("--fixed-dt", "Seconds per frame instead of real time.", "S", "a number of seconds more than 0 and at most 1", dt => dt > 0 && dt <= 1);
        // The check passes for each integer, so only text that is no int is refused here; whether
        // such a level exists is not decided at this point.
        var level = Number<int>("--level", "Start in level N as if its icon were pressed.", "N", "a level number", _ => true);
        var input = Path("--input", "Play a scripted input file; its 'end' line stops the run.", "FILE");
        var solution = Path("--solution", "Play a user level's solution: a shared .qklevel, or a level file with its .solution beside it.", "FILE");
        var screenshot = Path("--screenshot", "Save the window to FILE (after --frames N frames, else after 60).", "FILE");
        var data = Path("--data", "The read-only data folder (default: data/ beside the executable).", "DIR");
        var prefs = Path("--prefs", "The preference file (default: the user's config folder).", "FILE");
        var dumpScene = Path("--dump-scene", "Write the scene graph as JSON to FILE at exit.", "FILE");
        var report = Path("--report", "Write the run's outcome as JSON to FILE at exit.", "FILE");
        var bench = new Option<bool>("--bench") { Description = "Measure the showcase and a 2,000-block scene (600 frames each unless --frames)." };
        // That this option belongs with --bench is said only in the help text: the parser accepts
        // it alone, and the action copies both values without comparing them.
        var blocks = Number<int>("--blocks", "With --bench: only the block scene, with N blocks.", "N", "a whole number of blocks from 0 to 100000", n => n is >= 0 and <= 100_000);
        var merge = new Option<bool>("--merge") { Description = "With --bench --blocks: merge the blocks in cells, as static scenery is." };
        // The default is not set on the option. An absent value stays null, and the action's test
        // against "off" turns that null into true.
        var mergeScenery = Choice("--merge-scenery", "Merge the static scenery of the menu and the levels in cells: on (default) or off.", "on|off", "on", "off");
        var msaa = Choice("--msaa", "4× multisampling of the 3D view for this run: on or off.", "on|off", "on", "off");
        var shadows = Choice("--shadows", "Sun shadows for this run: off, on or high.", "off|on|high", "off", "on", "high");
        var fpsCap = Number<int>("--fps-cap", "Frames per second to hold to, 0 for no cap (default 60; none for --bench).", "N", "a whole number of frames per second from 0 to 1000", n => n is >= 0 and <= 1000);
        // There is no validator here, so any text passes the parser and reaches AppOptions.Scene
        // as typed.
        var scene = new Option<string?>("--scene") { Description = "The first scene: main (default), loading, showcase, bench, testroom, night (the lamps at night) or editor.", HelpName = "NAME" };
        var demoAd = new Option<string?>("--demo-ad") { Description = "Show a desktop advert over the scene: video, interstitial, banner, host or toast.", HelpName = "KIND" };
        var writeIcon = Path("--write-icon", "Write the game's icon as a 256×256 PNG to FILE, and nothing else.", "FILE");
        var logLevel = new Option<string?>("--log-level")
        {
            Description = "The least important log lines shown and kept: debug (the game's diagnostics), info (default), warning or error.",
            HelpName = "LEVEL",
        };
        // Compares in lower case, so "DEBUG" passes, unlike the options made by Choice, which
        // match case exactly. The message quotes the text as it was typed.
        logLevel.Validators.Add(result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (text.ToLowerInvariant() is not ("debug" or "info" or "warning" or "error"))
            {
                result.AddError($"--log-level takes debug, info, warning or error; '{text}' is not one.");
            }
        });

        // A new option has to be added to this list and also read in the action below; declaring
        // it above is not enough for the parser to know it.
        var root = new RootCommand("巧块 QiaoKuai — a 3D puzzle platformer.")
        {
            headless, frames, fixedDt, level, scene, input, solution, screenshot, data, prefs, dumpScene, report, bench, blocks, merge, mergeScenery, msaa, shadows, fpsCap, demoAd, logLevel, writeIcon,
        };
        // --version names the game's own version; the built-in one would read the entry assembly, which is the
        // test host when the command line runs in-process.
        foreach (var version in root.Options.OfType<VersionOption>())
        {
            version.Action = new PrintVersion();
        }

        // Runs only from Invoke at the end of this method. A given --write-icon wins over
        // everything else, and the game is not started. Msaa keeps three states: "on" gives true,
        // "off" gives false and an absent option gives null, so a run without the option can be
        // told from one that switches it off.
        root.SetAction(result => result.GetValue(writeIcon) is { } iconPath ? WriteIcon(iconPath, output, error) : AppRunner.Run(
            new AppOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                FixedDeltaTime = result.GetValue(fixedDt),
                Level = result.GetValue(level),
                Scene = result.GetValue(scene),
                InputScript = result.GetValue(input),
                Solution = result.GetValue(solution),
                Screenshot = result.GetValue(screenshot),
                DataFolder = result.GetValue(data),
                PreferencesFile = result.GetValue(prefs),
                DumpScene = result.GetValue(dumpScene),
                Report = result.GetValue(report),
                Bench = result.GetValue(bench),
                Blocks = result.GetValue(blocks),
                Merge = result.GetValue(merge),
                MergeScenery = result.GetValue(mergeScenery) != "off",
                Msaa = result.GetValue(msaa) is { } m ? m == "on" : null,
                Shadows = result.GetValue(shadows),
                FpsCap = result.GetValue(fpsCap),
                DemoAd = result.GetValue(demoAd),
                LogLevel = AppLog.LevelOf(result.GetValue(logLevel)),
            },
            output,
            error,
            timeline));

        var parsed = root.Parse(args);
        // Must come before Invoke, which would otherwise let the library report the errors in its
        // own way, help page included, with its own exit code.
        if (parsed.Errors.Count > 0)
        {
            // One line each, without the help page: the help is one --help away.
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine(problem.Message);
            }

            return UsageError;
        }

        // The writers are passed in the configuration so that the library's help and the version
        // line reach the caller's output too. The action's return value becomes the exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The package's icon, drawn by the game's own code; exit code 1 when the file cannot be written.</summary>
    private static int WriteIcon(string path, TextWriter output, TextWriter error)
    {
        try
        {
            // The icon is drawn in full before the file is opened, and the success line is printed
            // only after the write has returned.
            File.WriteAllBytes(path, Game.Look.GameIcon.Png());
            output.WriteLine($"The icon is written to {path}.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"The icon could not be written to {path}: {ex.Message}");
            return AppRunner.Failed;
        }
    }

    /// <summary>"巧块 QiaoKuai 1.0.0" on the output, exit code 0.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            ArgumentNullException.ThrowIfNull(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine($"{Game.Foundation.GameInfo.Title} {Game.Foundation.GameInfo.LatinTitle} {Game.Foundation.GameInfo.Version}");
            return 0;
        }
    }

    /// <summary>A numeric option read by its own parser, so a value that is no number is a parse error, never an exception.</summary>
    private static Option<T?> Number<T>(string name, string description, string helpName, string what, Func<T, bool> valid)
        where T : struct, INumber<T>
    {
        // The type is nullable so that an absent option gives null: --fps-cap 0 arrives as 0, a
        // missing one as null.
        return new Option<T?>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                // Whole numbers may carry a leading sign only, so "1e3", "1,000" and "5.0" are
                // refused; doubles also take a decimal point and an exponent. The invariant
                // culture makes "0.02" read the same on every machine.
                var style = typeof(T) == typeof(int) ? NumberStyles.AllowLeadingSign : NumberStyles.Float;
                // Text that is no number, an int that overflows and a value out of range all end
                // in the same error: --blocks 100001 parses but fails its range check. The finite
                // test covers "NaN" and "Infinity", which TryParse accepts, even for an option
                // whose own check would let them through.
                if (T.TryParse(text, style, CultureInfo.InvariantCulture, out var value) && valid(value)
                    && (value is not double d || double.IsFinite(d)))
                {
                    return value;
                }

                // The phrase in what has to fit after "needs". The error is what stops the run,
                // since the null returned next looks just like an option that was not given.
                result.AddError($"{name} needs {what}; '{text}' is not one.");
                return null;
            },
        };
    }

    /// <summary>An option that takes one of a few words; any other is one line naming the option and the words.</summary>
    private static Option<string?> Choice(string name, string description, string helpName, params string[] words)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            // Case counts: --msaa ON is refused. A missing value is compared as an empty string
            // and fails too unless that is one of the words.
            if (!words.Contains(text, StringComparer.Ordinal))
            {
                result.AddError($"{name} takes {string.Join(" or ", words)}; '{text}' is not one.");
            }
        });
        return option;
    }

    /// <summary>A path option: an empty path names nothing, and says so.</summary>
    private static Option<string?> Path(string name, string description, string helpName)
    {
        // Inside this class the bare name Path means this method, so the framework's class has to
        // be written System.IO.Path.
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            // Blanks alone count as empty. Whether the file or folder exists is not looked at
            // here.
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[^1].Value))
            {
                result.AddError($"{name} needs a path; it was given an empty one.");
            }
        });
        return option;
    }
}
