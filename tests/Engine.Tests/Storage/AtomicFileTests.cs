/*
 * Checks that an atomic write leaves either the whole old file or the whole new one. The write
 * goes to a temporary file, calls an optional callback with that file's path, and then renames it
 * over the target. The tests stop the write by throwing from that callback, or by giving it a path
 * that cannot exist.
 */
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>What a file written through <see cref="AtomicFile"/> holds when the writer is stopped at any point.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Target => _temp.Combine("levels", "a.txt");

    [Fact]
    public void Write_MakesTheFolder_AndReplacesTheFileWhole_LeavingNoTemporaryFile()
    {
        AtomicFile.Write(Target, [1, 2, 3]);
        // The second content is shorter on purpose: writing over the old bytes in place could
        // leave the 3 behind.
        AtomicFile.Write(Target, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(Target));
        Assert.Equal(["a.txt"], Directory.GetFiles(Path.GetDirectoryName(Target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Write_StoppedOnceTheNewBytesAreOnDisk_KeepsTheOldFile_AndCleansUp()
    {
        AtomicFile.Write(Target, [1, 2, 3]);
        string? seen = null;

        var stopped = Assert.Throws<IOException>(() => AtomicFile.Write(Target, [9, 9, 9, 9], temp =>
        {
            seen = temp;
            // By now the temporary file must be complete, because the rename that follows would
            // publish whatever it holds.
            Assert.Equal([9, 9, 9, 9], File.ReadAllBytes(temp));
            throw new IOException("killed before the rename");
        }));

        Assert.Equal("killed before the rename", stopped.Message);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
        Assert.True(AtomicFile.IsTemporary(seen!));
        Assert.False(File.Exists(seen));
    }

    [Fact]
    public void Write_IntoAFolderThatCannotHoldIt_FailsAndLeavesTheOldFile()
    {
        AtomicFile.Write(Target, [1]);
        // Treats the existing file a.txt as a folder, so the new file has nowhere to go.
        var blocked = Path.Combine(Target, "inside.txt");

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(blocked, [2]));
        Assert.Equal([1], File.ReadAllBytes(Target));
    }

    /// <summary>
    /// Both the leading dot and the .tmp ending are required: "a.tmp" lacks the first and
    /// ".hidden.txt" the second.
    /// </summary>
    [Theory]
    [InlineData(".a.txt.0123456789ab.tmp", true)]
    [InlineData("a.txt", false)]
    [InlineData("a.tmp", false)]
    [InlineData(".hidden.txt", false)]
    public void IsTemporary_NamesOnlyItsOwnTemporaryFiles(string name, bool temporary) =>
        Assert.Equal(temporary, AtomicFile.IsTemporary(name));
}
