/*
 * Tests how the level tool treats paths that are unfit to read or write: pipes and devices,
 * oversized files, damaged levels, and an export whose output is its own source. Special prepares
 * the odd input, Run calls LevelToolApp in process and captures its exit code and both text
 * streams, and the tests check that the refusal is short and leaves files alone. The pipe and link
 * cases start mkfifo and ln, so they need a Unix-like system.
 */
using System.Diagnostics;
using System.Text;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>The level tool on what is no level file: pipes, devices, its own source as its output.</summary>
public sealed class LevelToolGuardsTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so the random name gives each case its own folder
    /// and parallel runs do not collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qiaokuai-toolguard-" + Guid.NewGuid().ToString("N"));

    public LevelToolGuardsTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after each case. Deleting recursively removes the links themselves and not what they
    /// point to.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LevelToolApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Returns a path to the requested kind of file. "/dev/zero" needs no preparation and falls to
    /// the default arm, which hands the kind back as the path.
    /// </summary>
    private string Special(string kind)
    {
        var path = Path.Combine(_folder, "V1.txt");
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading blocks until a writer appears, and /dev/zero never
                // ends. A tool that opened either would hang the test instead of failing it.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                return kind;
        }

        return path;
    }

    /// <summary>
    /// Crosses three kinds with four commands, giving 12 cases, so a command that skips the check
    /// is caught.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles()
    {
        var cases = new TheoryData<string, string>();
        foreach (var kind in new[] { "fifo", "/dev/zero", "link to /dev/zero" })
        {
            foreach (var command in new[] { "check", "inspect", "export", "fuzz" })
            {
                cases.Add(kind, command);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void APipeOrADevice_IsRefusedBeforeItIsOpened_InOneLine_ExitOne(string kind, string command)
    {
        var path = Special(kind);
        // export needs an output path and fuzz gets a small count; the rest take the path alone.
        string[] args = command switch
        {
            "export" => ["export", path, Path.Combine(_folder, "out.txt")],
            "fuzz" => ["fuzz", path, "--count", "3"],
            _ => [command, path],
        };

        var (code, output, error) = Run(args);

        Assert.Equal(LevelToolApp.Failed, code);
        Assert.Equal("", output);
        // The trailing line break is trimmed first, so a one-line message counts as one line and a
        // stack trace fails.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains("is no regular file (a pipe or a device); it is not read.", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelFileLargerThanTheCap_IsRefusedWithItsSize()
    {
        var path = Path.Combine(_folder, "V1.txt");
        // One byte past the limit of 4,194,304.
        File.WriteAllBytes(path, new byte[LevelLimits.MaxFileBytes + 1]);

        var (code, _, error) = Run("check", path);

        Assert.Equal(LevelToolApp.Failed, code);
        Assert.Contains("is too large: 4,194,305 bytes; at most 4,194,304 are read.", error, StringComparison.Ordinal);
    }

    public static TheoryData<string> OutputsThatAreTheSource => new() { "the same path", "a symbolic link to it", "a hard link to it", "the same path by another name" };

    [Theory]
    [MemberData(nameof(OutputsThatAreTheSource))]
    public void Export_RefusesToWriteOverItsOwnSource(string how)
    {
        var source = Path.Combine(_folder, "V1.json");
        // Works on a copy, so a failing guard would overwrite the copy and not the repository's
        // level.
        File.Copy(Path.Combine(RepositoryRoot.Path, "levels", "V1.json"), source);
        var before = File.ReadAllBytes(source);
        var target = Path.Combine(_folder, "out.json");
        // Four ways to reach one file. Comparing path strings finds the first, and resolving links
        // the second. A hard link has nothing to resolve, since both names are equal entries for
        // the same file.
        switch (how)
        {
            case "the same path":
                target = source;
                break;
            case "a symbolic link to it":
                File.CreateSymbolicLink(target, source);
                break;
            case "a hard link to it":
                using (var ln = Process.Start("ln", [source, target]))
                {
                    ln.WaitForExit();
                }

                break;
            default:
                Directory.CreateDirectory(Path.Combine(_folder, "sub"));
                // The path differs as text but leads back to the source; the folder "sub" must
                // exist for the system to walk through it.
                target = Path.Combine(_folder, "sub", "..", "V1.json");
                break;
        }

        var (code, _, error) = Run("export", source, target);

        Assert.Equal(LevelToolApp.Failed, code);
        Assert.Contains("is the source itself; give another output.", error, StringComparison.Ordinal);
        // An error alone is not enough: the source could already have been truncated when the tool
        // noticed.
        Assert.Equal(before, File.ReadAllBytes(source));
    }

    [Fact]
    public void Inspect_OfADamagedLiteral_SaysWhereAndNeverPrintsTheLevel()
    {
        var key = GameSettings.Current.LevelKey;
        var json = Encoding.UTF8.GetString(LevelFile.DecryptBytes(File.ReadAllBytes(Path.Combine(RepositoryRoot.Path, "data", "byte", "V1.txt")), key));
        var at = json.IndexOf("true", StringComparison.Ordinal);
        var path = Path.Combine(_folder, "V1.txt");
        // Encrypted again with the right key after the damage, so the file decrypts and the fault
        // is met in the JSON.
        File.WriteAllBytes(path, JiaMi.Encrypt(Encoding.UTF8.GetBytes(json[..at] + "tree" + json[(at + 4)..]), key));

        var inspected = Run("inspect", path);
        var check = Run("check", path);

        foreach (var (code, output, error) in new[] { inspected, check })
        {
            Assert.Equal(LevelToolApp.Failed, code);
            Assert.Contains("Level file is not JSON: entry 0, byte ", error, StringComparison.Ordinal);
            // Both streams are searched, because decrypted text could leak through normal output
            // as well as through the error.
            Assert.DoesNotContain("tree", output + error, StringComparison.Ordinal);
            Assert.True(error.Length < 600, error);
        }
    }
}
