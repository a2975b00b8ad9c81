/*
 * Checks how a path is sorted into regular file, folder, missing, or anything else such as a pipe
 * or device. Each row makes one kind of entry and asks for its kind, either with the system's own
 * answer or with the fallback that does without it. MakeFifo also serves the data folder and
 * preference tests, which need a pipe that must not be opened.
 */
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

public sealed class FileKindTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>A named pipe, as mkfifo(1) makes it.</summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        // ExitCode may only be read once the process has ended, and the pipe has to exist before
        // the caller goes on.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Without the system's answer a file counts as regular only if it has contents. A pipe also
    /// looks empty, so an empty file falls on the cautious side as Other.
    /// </summary>
    [Theory]
    [InlineData("file with contents", true, "Regular")]
    [InlineData("file with contents", false, "Regular")]
    [InlineData("empty file", true, "Regular")]
    [InlineData("empty file", false, "Other")] // without the system's word, it might be a pipe
    [InlineData("folder", true, "Directory")]
    [InlineData("nothing", true, "Missing")]
    [InlineData("nothing", false, "Missing")]
    [InlineData("pipe", true, "Other")]
    [InlineData("pipe", false, "Other")]
    [InlineData("the null device", true, "Other")]
    [InlineData("link to a file", true, "Regular")]
    [InlineData("link to nothing", true, "Missing")]
    [InlineData("under a file", true, "Missing")]
    public void Of_TellsARegularFileFromAPipeOrADevice(string what, bool askTheSystem, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _temp.Combine("x");
        // "nothing" has no case, so the path stays unused and must come out as Missing.
        switch (what)
        {
            case "file with contents":
                File.WriteAllText(path, "x");
                break;
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                MakeFifo(path);
                break;
            case "the null device":
                path = "/dev/null";
                break;
            case "link to a file":
                File.WriteAllText(_temp.Combine("real"), "x");
                // Links are followed: the kind is that of the target, and a link whose target is
                // gone counts as Missing.
                File.CreateSymbolicLink(path, "real");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, "gone");
                break;
            case "under a file":
                File.WriteAllText(path, "x");
                // A path below a regular file cannot exist, and it has to come out as Missing
                // instead of raising an error.
                path = Path.Combine(path, "y");
                break;
        }

        Assert.Equal(Enum.Parse<FileKind>(expected), FileKinds.Of(path, askTheSystem));
    }
}
