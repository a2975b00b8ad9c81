using System.Runtime.CompilerServices;

namespace QiaoKuai.Tests;

/// <summary>The checkout the tests were built from: the folder holding QiaoKuai.slnx.</summary>
public static class RepositoryRoot
{
    private static readonly Lazy<string> Root = new(() => Find());

    public static string Path => Root.Value;

    /// <summary>A path inside the checkout, from its parts ("data", "byte", "V1.txt").</summary>
    public static string Combine(params string[] parts) => System.IO.Path.Combine([Root.Value, .. parts]);

    // Builds may put the test binaries outside the tree (--artifacts-path), so the compiled-in path of this
    // file comes first, then the binaries' folder and the current one.
    private static string Find([CallerFilePath] string source = "")
    {
        string?[] starts = [System.IO.Path.GetDirectoryName(source), AppContext.BaseDirectory, Directory.GetCurrentDirectory()];
        foreach (var start in starts.Where(s => !string.IsNullOrEmpty(s)))
        {
            for (var dir = new DirectoryInfo(start!); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "QiaoKuai.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException($"No folder above {source} or {AppContext.BaseDirectory} holds QiaoKuai.slnx.");
    }
}
