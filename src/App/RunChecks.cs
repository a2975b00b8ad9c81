using QiaoKuai.Engine.Input;

namespace QiaoKuai.App;

/// <summary>
/// What the command line asks for that cannot be done, found before the run starts so it is never a silent
/// exit 0: a picture of a headless run, an output that names a folder, an input script that is a folder or
/// never ends.
/// </summary>
internal static class RunChecks
{
    /// <summary>The most bytes an input script may have: a day of events a frame is a fraction of it.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    /// <summary>Why the options cannot be run, or null when they can.</summary>
    public static string? Refusal(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Headless && options.Screenshot is not null)
        {
            return "--screenshot needs the window: nothing is drawn in a headless run, so no picture can be taken. Leave out --headless or --screenshot.";
        }

        foreach (var (option, path) in new[] { ("--report", options.Report), ("--dump-scene", options.DumpScene), ("--screenshot", options.Screenshot) })
        {
            if (path is not null && Directory.Exists(path))
            {
                return $"{option} {path} is a folder; give the name of a file to write.";
            }
        }

        if (options.InputScript is { } script && Directory.Exists(script))
        {
            return $"--input {script} is a folder; give an input script file.";
        }

        return null;
    }

    /// <summary>
    /// The input script, read up to <see cref="MaxScriptBytes"/>: a pipe is read as it comes (a shell's process
    /// substitution is one), a device such as /dev/zero is stopped at the cap.
    /// </summary>
    /// <exception cref="IOException">Unreadable or past the cap, one line.</exception>
    /// <exception cref="ScriptParseException">Not a script.</exception>
    public static ScriptedInputSource LoadScript(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            using var copy = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                copy.Write(chunk, 0, read);
                if (copy.Length > MaxScriptBytes)
                {
                    throw new IOException($"it is larger than {MaxScriptBytes:N0} bytes, more than any script needs; it is not read.");
                }
            }

            bytes = copy.ToArray();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(Directory.Exists(path) ? "it is a folder, not a file." : e.Message, e);
        }

        return ScriptedInputSource.Parse(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'), path);
    }
}
