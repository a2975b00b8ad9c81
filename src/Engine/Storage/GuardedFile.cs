namespace QiaoKuai.Engine.Storage;

/// <summary>
/// Reads a file named on a command line with the data folder's guards: only a regular file (a pipe would hold
/// the read up for ever, /dev/zero never ends), only up to a size cap, and every refusal one line.
/// </summary>
public static class GuardedFile
{
    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="what">What the file is, for the message ("level file", "input script").</param>
    /// <exception cref="IOException">Missing, a folder, a pipe or a device, too large, or unreadable: one line saying which.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                throw new IOException($"The {what} {path} does not exist.");
            case FileKind.Directory:
                throw new IOException($"The {what} {path} is a folder, not a file.");
            case FileKind.Other:
                throw new IOException($"The {what} {path} is no regular file (a pipe or a device); it is not read.");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (!stream.CanSeek)
            {
                throw new IOException($"The {what} {path} is no regular file (a pipe or a device); it is not read.");
            }

            if (stream.Length > maxBytes)
            {
                throw new IOException(TooLarge(path, what, stream.Length, maxBytes));
            }

            // Read no more than the cap even when the file grows under the reader.
            var buffer = new byte[stream.Length];
            var filled = 0;
            while (filled < buffer.Length)
            {
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                {
                    Array.Resize(ref buffer, filled);
                    break;
                }

                filled += read;
            }

            return buffer;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The {what} {path} may not be read: {FirstLine(e.Message)}", e);
        }
        catch (IOException e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"The {what} {path} does not exist.", e);
        }
    }

    /// <summary>Whether a path may be written as a file: nothing is there yet, or a regular file (never a pipe, a device or a folder).</summary>
    public static bool MayBeWritten(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FileKinds.Of(path) is FileKind.Missing or FileKind.Regular;
    }

    /// <summary>
    /// Whether two paths name the same file: the same real path once every symbolic link is followed, or (on
    /// Linux) the same device and inode, which also catches a hard link. False when either does not exist.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        ArgumentException.ThrowIfNullOrEmpty(a);
        ArgumentException.ThrowIfNullOrEmpty(b);
        var realA = DataFolder.RealPath(Path.GetFullPath(a));
        var realB = DataFolder.RealPath(Path.GetFullPath(b));
        if (realA is not null && realA == realB)
        {
            return true;
        }

        return FileKinds.IdentityOf(a) is { } idA && FileKinds.IdentityOf(b) is { } idB && idA == idB;
    }

    private static string TooLarge(string path, string what, long length, long max) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The {what} {path} is too large: {length:N0} bytes; at most {max:N0} are read.");

    private static string FirstLine(string message)
    {
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? message : message[..newline].TrimEnd('\r');
    }
}
