using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The read-only data folder the level files ship in. Paths are relative to <see cref="Root"/> and may
/// not leave it, neither by "..", nor through a symbolic link; only regular files are read (a pipe would block
/// the read for ever, a device never ends). A bad path or a missing file is an error on the request and in the
/// log, never an exception.
/// </summary>
public sealed class DataFolder
{
    // Small enough that progress moves on a level file, large enough not to cost extra calls.
    internal const int ChunkSize = 16 * 1024;

    // As many links as the system itself follows in one path before it calls it a loop.
    private const int MaxLinks = 40;

    /// <summary>
    /// The largest file the folder hands over: far above any level file, so a file of gigabytes is refused
    /// before it is read into memory rather than after.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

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
        if (!TryResolve(relativePath, out var fullPath, out var error) || !IsReadable(relativePath!, fullPath, out error))
        {
            _log.Error(error);
            request.Fail(error);
            return request;
        }

        // A thread of its own: a busy thread pool must not hold a level's bytes back for hundreds of frames.
        _ = Task.Factory.StartNew(() => Read(request, fullPath), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return request;
    }

    /// <summary>Whether a file is there (a fetch may still refuse it, and says why: a link out of the folder, a pipe).</summary>
    public bool Exists(string relativePath) => TryResolve(relativePath, out var fullPath, out _) && File.Exists(fullPath);

    /// <summary>Reads a file at once, for tools; null (and a logged error) when it cannot.</summary>
    public byte[]? ReadAllBytes(string relativePath)
    {
        if (!TryResolve(relativePath, out var fullPath, out var error) || !IsReadable(relativePath, fullPath, out error))
        {
            _log.Error(error);
            return null;
        }

        try
        {
            using var stream = Open(fullPath);
            if (!stream.CanSeek)
            {
                _log.Error(NotRegular(relativePath));
                return null;
            }

            if (stream.Length > MaxFileBytes)
            {
                _log.Error(TooLarge(relativePath, stream.Length));
                return null;
            }

            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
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

    /// <summary>
    /// Whether a path that lies inside the folder by its text may be read: its links, followed, stay inside, and
    /// what it names is a regular file (or nothing yet, which the read reports as not found).
    /// </summary>
    private bool IsReadable(string relativePath, string fullPath, out string error)
    {
        error = "";
        if (!StaysInside(fullPath))
        {
            error = $"Data path '{relativePath}' leads outside the data folder {Root} through a symbolic link; it is not read.";
            return false;
        }

        if (FileKinds.Of(fullPath) == FileKind.Other)
        {
            error = NotRegular(relativePath);
            return false;
        }

        return true;
    }

    private static string TooLarge(string relativePath, long length) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Data file '{relativePath}' is too large ({length:N0} bytes; at most {MaxFileBytes:N0} are read).");

    private static string NotRegular(string relativePath) => $"Data file '{relativePath}' is no regular file (a pipe or a device); it is not read.";

    /// <summary>True when the path, with every symbolic link on it followed, still lies inside the real root.</summary>
    private bool StaysInside(string fullPath)
    {
        var real = RealPath(fullPath);
        var root = RealPath(Root);
        if (real is null || root is null)
        {
            return false;
        }

        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return real.StartsWith(rootWithSeparator, PathComparison);
    }

    /// <summary>
    /// The path with every symbolic link on it followed, one part at a time as the system does, so a ".." after a
    /// link climbs out of where the link leads; null for a loop of links.
    /// </summary>
    internal static string? RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var pending = new Stack<string>();
        PushParts(pending, fullPath[root.Length..]);
        var current = root;
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // A relative target is read from the link's own folder, which is where we stand.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                target = target[current.Length..];
            }

            PushParts(pending, target);
        }

        return current;
    }

    private static void PushParts(Stack<string> pending, string path)
    {
        var parts = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static FileStream Open(string fullPath) =>
        new(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);

    private void Read(FetchRequest request, string fullPath)
    {
        try
        {
            using var stream = Open(fullPath);
            if (!stream.CanSeek)
            {
                Fail(request, NotRegular(request.RelativePath));
                return;
            }

            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                Fail(request, TooLarge(request.RelativePath, length));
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
