/*
 * Checks the default root, the listing and the refusal of bad file names. The cases that touch the
 * disk work on a folder under the system's temporary path, named with a fresh GUID. xUnit makes a
 * new instance of the class for each case, so no two cases see the same files. The folder is not
 * made up front: a case that needs files creates it, and Dispose deletes it only if it is there.
 */
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>The user's levels folder: where it is, what it lists, and the names it takes.</summary>
public sealed class UserLevelsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qiaokuai-userlevels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// An empty or relative data home is passed over, and the path then falls back to the home's
    /// .local/share.
    /// </summary>
    [Theory]
    [InlineData("/data/home", "/home/me", "/data/home/QiaoKuai/levels")]
    [InlineData("", "/home/me", "/home/me/.local/share/QiaoKuai/levels")]
    [InlineData("relative/path", "/home/me", "/home/me/.local/share/QiaoKuai/levels")]
    public void TheFolder_IsUnderTheDataHome_OrUnderTheHomesLocalShare(string xdg, string home, string expected) =>
        Assert.Equal(expected, UserLevels.DefaultRoot(xdg, home));

    [Fact]
    public void TheList_IsInNameOrderWithNumbersByValue_AndLeavesOutTemporaryHiddenAndOtherFiles()
    {
        var levels = new UserLevels(_folder);
        // The folder does not exist yet, so a missing folder must give an empty list and not
        // throw.
        Assert.Empty(levels.List());
        foreach (var name in new[] { "自制关卡 10.txt", "自制关卡 2.txt", "abc.txt", ".hidden.txt", ".abc.txt.0123456789ab.tmp", "notes.json" })
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(Path.Combine(_folder, name), [1]);
        }

        // Plain text order would put 10 before 2, since '1' sorts before '2'.
        Assert.Equal(["abc", "自制关卡 2", "自制关卡 10"], levels.List().Select(l => l.Title));
        // Only 2 and 10 are taken, so the lowest free number is 1.
        Assert.Equal("自制关卡 1", levels.FreeTitle());
    }

    [Theory]
    [InlineData("../out.txt")]
    [InlineData("sub/a.txt")]
    [InlineData(".hidden.txt")]
    [InlineData("a.json")]
    public void ASave_ToANameThatIsNoLevelFileHere_IsRefused_AndWritesNothing(string name)
    {
        var levels = new UserLevels(_folder);

        Assert.Throws<ArgumentException>(() => levels.Save(name, [1, 2]));
        // A folder that was never made passes, and so does an empty one.
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFileSystemEntries(_folder).Any());
    }
}
