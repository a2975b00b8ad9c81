using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The read-only data folder the level files ship in. Paths are relative to <see cref="Root"/> and may
/// not leave it; a bad path or a missing file is an error on the request and in the log, never an exception.
/// </summary>
public sealed class DataFolder
{
    // Small enough that progress moves on a level file, large enough not to cost extra calls.
    internal const int ChunkSize = 16 * 1024;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly Log _log;
    private readonly string _rootWithSeparator;

    public DataFolder(string root, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        if (!Directory.Exists(Root))
        {
            _log.Warning($"Data folder {Root} does not exist; every fetch from it will fail.");
        }
    }

    public string Root { get; }

    /// <summary>"data" beside the executable.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Starts reading the file on a background thread; the request reports progress and the result.</summary>
    public FetchRequest Fetch(string relativePath)
    {
        var request = new FetchRequest(relativePath ?? "");
        if (!TryResolve(relativePath, out var fullPath, out var error))
        {
            _log.Error(error);
            request.Fail(error);
            return request;
        }

        // A thread of its own: a busy thread pool must not hold a level's bytes back for hundreds of frames.
        _ = Task.Factory.StartNew(() => Read(request, fullPath), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return request;
    }

    public bool Exists(string relativePath) => TryResolve(relativePath, out var fullPath, out _) && File.Exists(fullPath);

    /// <summary>Reads a file at once, for tools; null (and a logged error) when it cannot.</summary>
    public byte[]? ReadAllBytes(string relativePath)
    {
        if (!TryResolve(relativePath, out var fullPath, out var error))
        {
            _log.Error(error);
            return null;
        }

        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e)
        {
            _log.Error(Describe(relativePath, fullPath, e));
            return null;
        }
    }

    /// <summary>The full path of a relative one, or why it is refused.</summary>
    internal bool TryResolve(string? relativePath, out string fullPath, out string error)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            error = "Data path is empty.";
            return false;
        }

        // Level paths are written with '/', but accept '\' too so both resolve (and are checked) alike.
        var normalised = relativePath.Replace('\\', '/');
        if (Path.IsPathRooted(normalised) || Path.IsPathFullyQualified(relativePath) || normalised.Contains(':', StringComparison.Ordinal))
        {
            error = $"Data path '{relativePath}' is absolute; it must be relative to {Root}.";
            return false;
        }

        try
        {
            fullPath = Path.GetFullPath(Path.Combine(Root, normalised));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"Data path '{relativePath}' is not a valid path: {e.Message}";
            return false;
        }

        if (!fullPath.StartsWith(_rootWithSeparator, PathComparison))
        {
            error = $"Data path '{relativePath}' leads outside the data folder {Root}.";
            fullPath = "";
            return false;
        }

        error = "";
        return true;
    }

    private void Read(FetchRequest request, string fullPath)
    {
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var length = stream.Length;
            if (length > Array.MaxLength)
            {
                Fail(request, $"Data file '{request.RelativePath}' is too large ({length} bytes).");
                return;
            }

            request.Begin(length);
            var buffer = new byte[length];
            var filled = 0;
            while (filled < buffer.Length)
            {
                var read = stream.Read(buffer, filled, Math.Min(ChunkSize, buffer.Length - filled));
                if (read == 0)
                {
                    break;
                }

                filled += read;
                request.Report(filled);
            }

            // The file shrank while being read: hand over what was there.
            if (filled < buffer.Length)
            {
                Array.Resize(ref buffer, filled);
            }

            request.Succeed(buffer);
        }
        catch (Exception e)
        {
            Fail(request, Describe(request.RelativePath, fullPath, e));
        }
    }

    private void Fail(FetchRequest request, string error)
    {
        _log.Error(error);
        request.Fail(error);
    }

    private string Describe(string relativePath, string fullPath, Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException =>
            $"Data file '{relativePath}' not found in {Root} (looked for {fullPath}).",
        _ => $"Data file '{relativePath}' could not be read ({fullPath}): {e.Message}",
    };
}
