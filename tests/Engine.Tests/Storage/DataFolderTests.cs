/*
 * Tests DataFolder, which reads files below one root and refuses whatever lies outside it. Each
 * test puts files, links or special files under the root, calls Fetch with a relative path, and
 * inspects the finished request: bytes or an error, progress, and the log. Most also ask
 * ReadAllBytes and Exists, which must agree with Fetch. Refusals that can be decided from the path
 * or its links are expected to be complete when Fetch returns, while actual reads are awaited,
 * mostly under a time limit.
 */
using System.Text;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    // A guard against a hung read, not a speed check.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
    private readonly DataFolder _data;

    public DataFolderTests()
    {
        // The root is a subfolder of the temporary folder, so the files meant to be out of reach
        // can sit next to it and still be cleaned up with it.
        Directory.CreateDirectory(_temp.Combine("data", "byte"));
        // Beside the data folder, named so that a plain prefix check would let it through.
        Directory.CreateDirectory(_temp.Combine("data-other"));
        // These outside files really exist, so a refused path to them cannot be mistaken for a
        // file that was not found.
        File.WriteAllText(_temp.Combine("secret.txt"), "outside");
        File.WriteAllText(_temp.Combine("data-other", "secret.txt"), "outside");
        _data = new DataFolder(_temp.Combine("data"), _log);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Writes straight to the disk, bypassing the path checks under test. The subfolder must exist
    /// already, as byte does after the constructor.
    /// </summary>
    private void WriteData(string relativePath, byte[] bytes) => File.WriteAllBytes(Path.Combine(_data.Root, relativePath), bytes);

    /// <summary>
    /// The sizes cover the edges of reading in chunks: nothing to read, less than a chunk, exactly
    /// one chunk, and three full chunks with seven bytes left over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(DataFolder.ChunkSize)]
    [InlineData((DataFolder.ChunkSize * 3) + 7)]
    public async Task Fetch_ExistingFile_EndsDoneAtFullProgressWithTheBytes(int size)
    {
        var bytes = new byte[size];
        // Seeded with the size, so a failing case gives the same bytes again on the next run.
        new Random(size).NextBytes(bytes);
        WriteData("byte/V1.txt", bytes);

        var request = _data.Fetch("byte/V1.txt");
        await request.Completion.WaitAsync(Patience);

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        // Holds for the empty file as well, where dividing bytes loaded by total bytes would give
        // no usable number.
        Assert.Equal(1f, request.Progress);
        Assert.Equal(bytes, request.Bytes);
        Assert.Equal(size, request.BytesLoaded);
        Assert.Equal(size, request.TotalBytes);
        Assert.Equal(bytes, _data.ReadAllBytes("byte/V1.txt"));
        Assert.True(_data.Exists("byte/V1.txt"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Three spellings of one file. A backslash counts as a separator on all platforms, and dot
    /// segments are allowed as long as the resolved path stays inside the root.
    /// </summary>
    [Theory]
    [InlineData("byte/V2.txt")]
    [InlineData("byte\\V2.txt")]
    [InlineData("./byte/../byte/V2.txt")]
    public async Task Fetch_Text_DecodesUtf8WithoutByteOrderMark(string relativePath)
    {
        // The first three bytes are the UTF-8 byte order mark. It must not show up as an invisible
        // first character of Text.
        WriteData("byte/V2.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("第二关\n巧块")]);

        var request = _data.Fetch(relativePath);
        await request.Completion.WaitAsync(Patience);

        Assert.Null(request.Error);
        Assert.Equal("第二关\n巧块", request.Text);
    }

    [Fact]
    public async Task Fetch_MissingFile_EndsWithClearErrorAndNoBytes()
    {
        var request = _data.Fetch("byte/V99.txt");
        await request.Completion.WaitAsync(Patience);

        Assert.True(request.IsDone);
        // Progress reaches 1 on failure too, so code that waits for full progress does not hang.
        // Error is what tells the two endings apart.
        Assert.Equal(1f, request.Progress);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
        Assert.NotNull(request.Error);
        Assert.Contains("byte/V99.txt", request.Error, StringComparison.Ordinal);
        Assert.Contains("not found", request.Error, StringComparison.Ordinal);
        Assert.Contains(_log.Errors, e => e.Contains("byte/V99.txt", StringComparison.Ordinal));
        Assert.False(_data.Exists("byte/V99.txt"));
        Assert.Null(_data.ReadAllBytes("byte/V99.txt"));
    }

    [Fact]
    public async Task Fetch_Folder_EndsWithErrorNotException()
    {
        var request = _data.Fetch("byte");
        await request.Completion.WaitAsync(Patience);

        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
        // Exists answers for files alone, in line with Fetch, which cannot read a folder.
        Assert.False(_data.Exists("byte"));
    }

    /// <summary>
    /// Climbing out with either kind of slash, absolute paths, blank paths, and a null character
    /// that no file name may hold. All have to end as an error on the request, not as an exception
    /// from the path functions.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "../secret.txt",
        "byte/../../secret.txt",
        "..\\secret.txt",
        "../data-other/secret.txt",
        "/etc/passwd",
        Path.Combine(Path.GetTempPath(), "secret.txt"),
        "",
        "   ",
        "bad\0name",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Fetch_PathLeavingTheFolder_IsRefusedAtOnce(string relativePath)
    {
        var request = _data.Fetch(relativePath);

        // Refused before any thread starts, so it is already done.
        Assert.True(request.IsDone);
        // The task itself completes normally. A refusal is reported through Error, so awaiting
        // Completion does not throw.
        Assert.True(request.Completion.IsCompletedSuccessfully);
        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
        Assert.NotEmpty(_log.Errors);
        Assert.False(_data.Exists(relativePath));
        Assert.Null(_data.ReadAllBytes(relativePath));
    }

    [Fact]
    public async Task AFileLargerThanTheCap_IsRefusedBeforeItIsRead()
    {
        // Sparse: it takes no room on the disk, and would take 64 MiB of memory if it were read.
        using (var file = File.Create(Path.Combine(_data.Root, "byte", "V9.txt")))
        {
            // One byte over the cap, so the test meets the limit exactly: 67,108,864 would still
            // be allowed and 67,108,865 is not.
            file.SetLength(DataFolder.MaxFileBytes + 1);
        }

        var request = _data.Fetch("byte/V9.txt");
        await request.Completion;

        Assert.Null(request.Bytes);
        Assert.Contains("is too large (67,108,865 bytes; at most 67,108,864 are read)", request.Error, StringComparison.Ordinal);
        Assert.Null(_data.ReadAllBytes("byte/V9.txt"));
    }

    [Fact]
    public async Task Fetch_ThroughALinkThatStaysInside_ReadsTheFile()
    {
        WriteData("byte/V1.txt", [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(_data.Root, "old"));
        // A link's relative target counts from the folder holding the link, so this one means
        // byte/V1.txt.
        File.CreateSymbolicLink(Path.Combine(_data.Root, "byte", "V2.txt"), "V1.txt");
        // From inside old, ../byte leads back to the byte folder under the root. The path
        // old/byte/V1.txt thus passes a link in its middle, not at its end.
        Directory.CreateSymbolicLink(Path.Combine(_data.Root, "old", "byte"), "../byte");

        foreach (var path in new[] { "byte/V2.txt", "old/byte/V1.txt" })
        {
            var request = _data.Fetch(path);
            await request.Completion.WaitAsync(Patience);

            Assert.Null(request.Error);
            Assert.Equal([1, 2, 3], request.Bytes);
            Assert.True(_data.Exists(path));
        }
    }

    // The link made inside the folder, where it leads, and the path then fetched.
    public static TheoryData<string, string, string> LinksLeavingTheFolder => new()
    {
        { "byte/V1.txt", "../../secret.txt", "byte/V1.txt" },            // a relative link up and out
        { "byte/V1.txt", "/etc/passwd", "byte/V1.txt" },                 // an absolute one
        { "byte/V1.txt", "../../data-other/secret.txt", "byte/V1.txt" }, // beside it, with a name that shares its prefix
        { "byte/V1.txt", "../V3.txt", "byte/V1.txt" },                   // to a link inside that leads out in turn
        { "up", "..", "up/secret.txt" },                                 // a folder link, then a plain name
    };

    /// <summary>
    /// The text of each fetched path looks harmless, so the links have to be followed to find out
    /// where it ends. In the last case up leads to the root's parent, which makes up/secret.txt the
    /// outside file.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinksLeavingTheFolder))]
    public void Fetch_ThroughALinkThatLeavesTheFolder_IsRefusedAtOnce(string link, string target, string relativePath)
    {
        // Made for all the cases but used by the one that points at ../V3.txt. There the first
        // link stays inside and the second leaves, so checking a single hop would not be enough.
        File.CreateSymbolicLink(Path.Combine(_data.Root, "V3.txt"), _temp.Combine("secret.txt"));
        File.CreateSymbolicLink(Path.Combine(_data.Root, link), target);

        var request = _data.Fetch(relativePath);

        Assert.True(request.IsDone);
        Assert.Null(request.Bytes);
        Assert.Contains("outside the data folder", request.Error, StringComparison.Ordinal);
        // The message has to name the link as the cause, since the path as typed shows nothing
        // wrong.
        Assert.Contains("symbolic link", request.Error, StringComparison.Ordinal);
        Assert.Null(_data.ReadAllBytes(relativePath));
    }

    [Fact]
    public void Fetch_ThroughALoopOfLinks_IsRefusedAtOnce()
    {
        // Each link points to the other, so following them has no end. The resolver must give up
        // by itself and report an error.
        File.CreateSymbolicLink(Path.Combine(_data.Root, "byte", "V1.txt"), "V2.txt");
        File.CreateSymbolicLink(Path.Combine(_data.Root, "byte", "V2.txt"), "V1.txt");

        var request = _data.Fetch("byte/V1.txt");

        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task Fetch_OfAPipeOrADevice_IsRefusedAtOnce_WithoutWaitingForAWriter(string kind)
    {
        // The cases need a named pipe and the /dev folder, so on Windows the test returns without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = Path.Combine(_data.Root, "byte", "V1.txt");
        switch (kind)
        {
            case "pipe":
                // Opening a pipe for reading normally blocks until someone opens it for writing.
                // Nobody does here, so the file's kind must be checked without such an open, or
                // the wait below times out.
                FileKindTests.MakeFifo(path);
                break;
            default:
                // The system's own null device, reached through the data folder itself standing on it.
                var devData = new DataFolder("/dev", _log);
                // The root is /dev itself, which makes null a plain relative name inside it. The
                // refusal therefore comes from the kind of file and not from the path.
                var fromDev = devData.Fetch("null");
                await fromDev.Completion.WaitAsync(Patience);
                Assert.Contains("no regular file", fromDev.Error, StringComparison.Ordinal);
                // Reading the zero device never reaches an end, so this call returns null only if
                // the kind is checked before any reading.
                Assert.Null(devData.ReadAllBytes("zero"));
                // Leaves before the shared checks below, which concern the pipe and would find no
                // file at that path.
                return;
        }

        var request = _data.Fetch("byte/V1.txt");
        await request.Completion.WaitAsync(Patience);

        Assert.Null(request.Bytes);
        Assert.Contains("no regular file", request.Error, StringComparison.Ordinal);
        Assert.Null(_data.ReadAllBytes("byte/V1.txt"));
    }

    [Fact]
    public void Fetch_AbsolutePathInsideTheFolder_IsStillRefused()
    {
        // The file exists and lies inside the root, so the one thing left to refuse is the
        // absolute form of the path.
        WriteData("byte/V1.txt", [1, 2, 3]);

        var request = _data.Fetch(Path.Combine(_data.Root, "byte", "V1.txt"));

        Assert.True(request.IsDone);
        Assert.Contains("absolute", request.Error, StringComparison.Ordinal);
    }
}
