using System.Globalization;
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Runs;

/// 最佳录像 — each level's best run, one compact file a level in the user's data folder
/// ($XDG_DATA_HOME/QiaoKuai/runs, else ~/.local/share/QiaoKuai/runs).
// A file is written whole or not at all (AtomicFile). One that does not read is moved aside under
// "….damaged-<time>" with a warning and counts as no best run, so the next finish takes its place. Without a
// folder (tests, a world the host did not give one) the best runs live in memory for the world's life.
public sealed class BestRuns
{
    public const string FolderName = "runs";
    public const string Extension = ".run";

    private readonly Dictionary<string, RunRecording> _memory = [];
    private readonly Dictionary<string, RunRecording?> _read = [];
    private readonly Log? _log;

    public BestRuns(string? root, Log? log = null)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>The folder the files are kept in; null when they are kept in memory only.</summary>
    public string? Root { get; }

    /// <summary>The runs folder under the user's data home.</summary>
    public static string DefaultRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, GameInfo.LatinTitle, FolderName);
    }

    /// <summary>The world's best runs: the host gives the folder; without one they are kept in memory.</summary>
    public static BestRuns Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new BestRuns(null, world.Log));
    }

    /// <summary>The key of a shipped level.</summary>
    public static string KeyOf(int level) => "V" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of a user level, by its file name.</summary>
    public static string KeyOf(UserLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return UserPrefix + level.Title;
    }

    public const string UserPrefix = "user:";

    /// <summary>The file of a level's best run: "V3.run", or "user-" and the level's file name for a user level.</summary>
    public string? PathOf(string key)
    {
        if (Root is null)
        {
            return null;
        }

        var name = key.StartsWith(UserPrefix, StringComparison.Ordinal) ? "user-" + key[UserPrefix.Length..] : key;
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            safe.Append(Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 || c == '.' && safe.Length == 0 ? '_' : c);
        }

        return Path.Combine(Root, safe + Extension);
    }

    /// <summary>The level's best run, or null when it has none (or its file is damaged: set aside, with a warning).</summary>
    public RunRecording? Get(string key)
    {
        if (Root is null)
        {
            return _memory.GetValueOrDefault(key);
        }

        if (_read.TryGetValue(key, out var known))
        {
            return known;
        }

        var run = Read(key);
        _read[key] = run;
        return run;
    }

    /// <summary>
    /// Keeps a finished run when it beats the level's best run (or the level has none); returns whether it was kept.
    /// A run that cannot be written is kept for this session, with a warning.
    /// </summary>
    public bool Offer(RunRecording run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!run.Finished || Get(run.LevelKey) is { } best && best.Seconds <= run.Seconds)
        {
            return false;
        }

        if (Root is null)
        {
            _memory[run.LevelKey] = run;
            return true;
        }

        _read[run.LevelKey] = run;
        var path = PathOf(run.LevelKey)!;
        try
        {
            AtomicFile.Write(path, run.ToBytes());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"{nameof(BestRuns)}: the best run of {run.LevelKey} could not be written to {path} ({ex.Message}); it is kept until the game closes.");
        }

        return true;
    }

    /// <summary>Drops a level's best run (its level was deleted), so a later level of the same name starts without it.</summary>
    public void Forget(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _memory.Remove(key);
        _read.Remove(key);
        if (PathOf(key) is { } path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"{nameof(BestRuns)}: the best run of {key} could not be deleted ({ex.Message}).");
            }
        }
    }

    /// <summary>Gives a level's best run to its new key (its level was renamed).</summary>
    public void Move(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (from == to || Get(from) is not { } run)
        {
            return;
        }

        var moved = new RunRecording
        {
            LevelKey = to,
            Character = run.Character,
            Outfit = run.Outfit,
            StepSeconds = run.StepSeconds,
            Seconds = run.Seconds,
            FinishStep = run.FinishStep,
        };
        moved.Frames.AddRange(run.Frames);
        moved.Checkpoints.AddRange(run.Checkpoints);
        moved.FrameTimes.AddRange(run.FrameTimes);
        Forget(to);
        Offer(moved);
        Forget(from);
    }

    private RunRecording? Read(string key)
    {
        var path = PathOf(key)!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"{nameof(BestRuns)}: the best run {path} could not be read ({ex.Message}); the level has no best run for now.");
            return null;
        }

        try
        {
            var run = RunRecording.FromBytes(bytes);
            if (run.LevelKey != key || !run.Finished)
            {
                throw new InvalidDataException($"it holds {run.LevelKey}, not a finished run of {key}");
            }

            return run;
        }
        catch (InvalidDataException ex)
        {
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                aside = path + " (left where it is: " + move.Message + ")";
            }

            _log?.Warning($"{nameof(BestRuns)}: the best run of {key} is damaged ({ex.Message}); it is set aside as {aside} and the next finish takes its place.");
            return null;
        }
    }
}
