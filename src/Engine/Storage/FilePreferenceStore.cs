using System.Globalization;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The desktop preference store: one JSON file (format in <see cref="PreferenceFile"/>), read once when
/// the store is made. Saves go to "&lt;file&gt;.tmp" beside it, are flushed to disk and then renamed over the
/// file, so a crash at any moment leaves either the old file or the new one, never half of one.
/// It saves on <see cref="Save"/>, on <see cref="PreferenceStoreBase.Dispose"/> (quit), and once changes have
/// waited <see cref="AutoSaveDelaySeconds"/> of unscaled time; it writes nothing when nothing changed.
/// A damaged file is moved aside and logged, never overwritten, and the store starts from defaults.
/// A symbolic link is written through, so its target gets the new contents and the link stays; a read-only
/// file is left as it is (said once) and the run's changes stay in memory; a key read or written as another
/// type than the file holds is logged by name, with a copy of the file kept aside before it is replaced.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    // After failed automatic saves the wait doubles, up to this many times, so a full disk is not hammered.
    private const int MaxBackoffSteps = 4;

    private readonly Log _log;
    private readonly object _saveGate = new();
    private long _savedVersion;
    private double _waitedSeconds;
    private int _failedSaves;
    private string? _saveFailure;

    // Set when the file on disk could be neither read nor kept aside: it must not be written over.
    private string? _doNotOverwriteReason;

    // Set when the player made the file read-only: it is left as it is, and saves do nothing, quietly.
    private string? _readOnlyReason;

    private readonly HashSet<string> _mismatchedKeys = new(StringComparer.Ordinal);
    private string? _typeMismatchCopy;

    public FilePreferenceStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(path);
        TargetPath = LinkTarget(FilePath);
        TempPath = TargetPath + ".tmp";
        LoadFromDisk();
    }

    public string FilePath { get; }

    /// <summary>The file the store reads and writes: <see cref="FilePath"/>, or where it leads when it is a symbolic link.</summary>
    public string TargetPath { get; }

    public string TempPath { get; }

    public override string? SaveRefusedReason => _readOnlyReason ?? _doNotOverwriteReason;

    public override string? SaveFailure
    {
        get
        {
            lock (_saveGate)
            {
                return _saveFailure;
            }
        }
    }

    /// <summary>How long changes wait, in unscaled seconds, before they are written without being asked.</summary>
    public double AutoSaveDelaySeconds { get; set; } = 3.0;

    public bool HasUnsavedChanges
    {
        get
        {
            lock (_saveGate)
            {
                return ChangeVersion != _savedVersion;
            }
        }
    }

    /// <summary>
    /// Runs after the temporary file is flushed and before it is renamed over the real one, with the
    /// temporary file's path; tests throw here to play a process killed mid-save.
    /// </summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>$XDG_CONFIG_HOME/QiaoKuai/prefs.json, else ~/.config/QiaoKuai/prefs.json.</summary>
    public static string DefaultPath() =>
        DefaultPath(
            Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(string? xdgConfigHome, string home)
    {
        // The XDG rules say a relative value is to be ignored.
        var configHome = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathFullyQualified(xdgConfigHome)
            ? xdgConfigHome
            : Path.Combine(home, ".config");
        return Path.Combine(configHome, "QiaoKuai", "prefs.json");
    }

    public override void Save()
    {
        lock (_saveGate)
        {
            TrySave();
        }
    }

    public override void Tick(double unscaledDeltaSeconds)
    {
        if (!double.IsFinite(unscaledDeltaSeconds) || unscaledDeltaSeconds <= 0)
        {
            return;
        }

        lock (_saveGate)
        {
            if (ChangeVersion == _savedVersion)
            {
                _waitedSeconds = 0;
                return;
            }

            // The wait runs from the first unsaved change; later changes do not push the save back.
            _waitedSeconds += unscaledDeltaSeconds;
            var delay = AutoSaveDelaySeconds * (1 << Math.Min(_failedSaves, MaxBackoffSteps));
            if (_waitedSeconds >= delay)
            {
                _waitedSeconds = 0;
                TrySave();
            }
        }
    }

    private void TrySave()
    {
        var (version, entries) = Snapshot();
        if (version == _savedVersion)
        {
            return;
        }

        // Said once, when the file was found: a file that may not be written stays as it is, quietly.
        if (_readOnlyReason is not null || _doNotOverwriteReason is not null)
        {
            return;
        }

        try
        {
            var bytes = PreferenceFile.Write(entries);
            Directory.CreateDirectory(Path.GetDirectoryName(TargetPath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke(TempPath);
            // Over the link's target, not the link: a link replaced by a file would leave its target stale.
            File.Move(TempPath, TargetPath, overwrite: true);
            _savedVersion = version;
            _failedSaves = 0;
            if (_saveFailure is not null)
            {
                _log.Info($"Preferences saved to {FilePath} again.");
                _saveFailure = null;
            }
        }
        catch (Exception e)
        {
            _failedSaves++;
            _saveFailure = e.Message;
            _log.Error($"Could not save preferences to {FilePath}: {e.Message} The values stay in memory and the next save tries again.");
            TryDeleteTemp();
        }
    }

    private void LoadFromDisk()
    {
        // A temporary file is what an interrupted save leaves behind; the real file is still the good one.
        if (File.Exists(TempPath))
        {
            _log.Warning($"Removing {TempPath} left by an interrupted save.");
            TryDeleteTemp();
        }

        var kind = FileKinds.Of(TargetPath);
        if (kind == FileKind.Directory)
        {
            _doNotOverwriteReason = $"{TargetPath} is a folder";
            _log.Error($"Preferences path {FilePath} is a folder; starting from defaults and not saving there.");
            return;
        }

        // A pipe would hold the read up for ever and a device (/dev/null) must never be moved or replaced.
        if (kind == FileKind.Other)
        {
            _doNotOverwriteReason = $"{TargetPath} is no regular file";
            _log.Error($"Preferences path {FilePath} is no regular file (a pipe or a device); it is left as it is, the game starts from defaults and keeps this run's changes in memory only.");
            return;
        }

        if (kind == FileKind.Missing)
        {
            _log.Info($"No preferences file at {FilePath} yet; starting from defaults.");
            return;
        }

        // A file the player made read-only stays as it is, damaged or not: nothing is moved, nothing written.
        var readOnly = IsReadOnly(TargetPath);
        if (readOnly)
        {
            _readOnlyReason = $"the preferences file {FilePath} is read-only";
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(TargetPath);
        }
        catch (Exception e)
        {
            NotRead($"it could not be read: {e.Message}", readOnly);
            return;
        }

        if (!PreferenceFile.TryParse(bytes, out var values, out var skipped, out var problem))
        {
            NotRead(problem, readOnly);
            return;
        }

        Load(values);
        _log.Info($"Loaded {values.Count} preferences from {FilePath}.");
        if (skipped.Count > 0)
        {
            KeepCopyOf(skipped, readOnly);
        }
        if (readOnly)
        {
            _log.Warning($"Preferences file {FilePath} is read-only: it is left as it is, and what changes in this run is kept in memory only.");
        }
    }

    /// <summary>
    /// Values that did not read start from their defaults, each named; the others load. The file as it was is
    /// kept as a copy, since the next save writes the defaults over the damaged values.
    /// </summary>
    private void KeepCopyOf(List<KeyValuePair<string, string>> skipped, bool readOnly)
    {
        var kept = "";
        if (!readOnly)
        {
            var aside = AsidePath();
            try
            {
                File.Copy(TargetPath, aside);
                _typeMismatchCopy = aside;
                kept = $"; the file as it was is kept as {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Could not keep a copy of {FilePath} as {aside}: {e.Message}");
            }
        }

        foreach (var (key, why) in skipped)
        {
            _log.Warning($"Preference \"{key}\" in {FilePath} does not read ({why}); it starts from its default and the others are loaded{kept}.");
        }
    }

    private void NotRead(string problem, bool readOnly)
    {
        if (readOnly)
        {
            _log.Error($"Preferences file {FilePath} is damaged ({problem}) and read-only: it is left as it is; the game starts from defaults and keeps this run's changes in memory only.");
        }
        else
        {
            KeepAside(problem);
        }
    }

    private static bool IsReadOnly(string path)
    {
        try
        {
            return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where a symbolic link leads in the end (whether or not that file exists yet); the path itself otherwise.</summary>
    private static string LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: the read and the save report what is wrong with it.
            return path;
        }
    }

    private protected override void OnKindMismatch(string key, PreferenceValue stored, PreferenceKind wanted, bool writing)
    {
        lock (_saveGate)
        {
            if (!_mismatchedKeys.Add(key))
            {
                return;
            }

            // One copy of the file as it was, taken before any of these values is replaced on disk.
            if (_typeMismatchCopy is null && File.Exists(TargetPath) && _readOnlyReason is null)
            {
                var aside = AsidePath();
                try
                {
                    File.Copy(TargetPath, aside);
                    _typeMismatchCopy = aside;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Error($"Could not keep a copy of {FilePath} as {aside}: {e.Message}");
                }
            }

            var held = stored.Kind switch
            {
                PreferenceKind.Int => $"the int {stored.Int.ToString(CultureInfo.InvariantCulture)}",
                PreferenceKind.Float => $"the float {stored.Float.ToString("R", CultureInfo.InvariantCulture)}",
                _ => $"the string \"{stored.String}\"",
            };
            var use = writing ? $"the game writes it as {KindName(wanted)}, which replaces it" : $"the game reads it as {KindName(wanted)} and gets its default";
            var kept = _typeMismatchCopy is null ? "" : $"; the file as it was is kept as {_typeMismatchCopy}";
            _log.Warning($"Preference \"{key}\" in {FilePath} holds {held}, but {use}{kept}.");
        }
    }

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };

    private void KeepAside(string problem)
    {
        var aside = AsidePath();
        try
        {
            File.Move(TargetPath, aside);
            _log.Error($"Preferences file {FilePath} is damaged ({problem}); kept it as {aside} and started from defaults.");
        }
        catch (Exception e)
        {
            _doNotOverwriteReason = $"the damaged file could not be kept aside ({e.Message})";
            _log.Error($"Preferences file {FilePath} is damaged ({problem}) and could not be moved to {aside} ({e.Message}); started from defaults and will not write over it.");
        }
    }

    private string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{TargetPath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{TargetPath}.damaged-{stamp}-{n}";
        }

        return aside;
    }

    private void TryDeleteTemp()
    {
        // A save that failed before it made its file (its folder is a file) has nothing to remove.
        if (!File.Exists(TempPath))
        {
            return;
        }

        try
        {
            File.Delete(TempPath);
        }
        catch (Exception e)
        {
            _log.Warning($"Could not remove {TempPath}: {e.Message}");
        }
    }
}
