namespace QiaoKuai.Engine.Storage;

/// <summary>
/// Writes a file so that whoever reads it, and whatever stops the writer, sees the old contents or the new ones
/// whole: the bytes go to a temporary file beside it, reach the disk, and only then take the file's name in one
/// rename. A writer killed half way leaves at most a temporary file, which <see cref="IsTemporary"/> names.
/// </summary>
public static class AtomicFile
{
    /// <summary>How every temporary file of this class ends.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Replaces (or creates) the file at <paramref name="path"/>, making its folder if it is missing.</summary>
    /// <param name="beforeRename">Called with the temporary file once it holds every byte (tests stop the writer there).</param>
    /// <exception cref="IOException">The file could not be written; the old one, if any, is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file is as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder.");
        Directory.CreateDirectory(folder);

        // A name of its own for each write: two writers never share a temporary file.
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Whether a file name is one of this class's temporary files (a dot first, <see cref="TempSuffix"/> last).</summary>
    public static bool IsTemporary(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var name = Path.GetFileName(fileName);
        return name.StartsWith('.') && name.EndsWith(TempSuffix, StringComparison.Ordinal);
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is only a temporary file: listings skip it.
        }
    }
}
