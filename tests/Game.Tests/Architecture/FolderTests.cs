using System.Text.RegularExpressions;

namespace QiaoKuai.Game.Tests.Architecture;

/// <summary>
/// The game's folders and which of them may use which, held against what the compiled game really uses.
/// </summary>
public class FolderTests
{
    /// <summary>Every folder of the game, so a new one is a decision made here.</summary>
    private static readonly string[] Folders =
    [
        "Audio", "Control", "Decor", "Economy", "Editor", "Figures", "Foundation", "Level", "Look", "Mechanics",
        "Platform", "Runs", "Scenes", "Screens", "Services",
    ];

    [Fact]
    public void EveryGameType_LivesInOneOfTheKnownFolders()
    {
        var found = FolderUses.Game.GetTypes()
            .Where(t => t.DeclaringType is null && t.Namespace != null && !t.Namespace.StartsWith("System", StringComparison.Ordinal)
                        && !t.Namespace.StartsWith("Microsoft", StringComparison.Ordinal))
            .Select(t => FolderUses.FolderOf(t) ?? $"(outside the folders: {t.FullName})")
            .Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(Folders.Order(StringComparer.Ordinal), found);
    }

    public static TheoryData<string, string[], string> Forbidden() => new()
    {
        // The helpers everything stands on: the saved values, the cipher, the play state's flags, messages.
        { "Foundation", Folders.Where(f => f != "Foundation").ToArray(), "uses no other game folder" },
        // A mechanic tells the screens through the play state and the panels' interface, never by their types.
        { "Mechanics", ["Screens"], "does not use the screens" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void Folder_DoesNotUse_TheFoldersItMayNot(string folder, string[] mayNotUse, string rule)
    {
        var graph = FolderUses.FolderGraph();
        var uses = graph.TryGetValue(folder, out var edges) ? edges : [];
        var wrong = mayNotUse.Where(uses.ContainsKey).Select(f => $"{folder} -> {f}: {uses[f]}").ToList();
        Assert.True(wrong.Count == 0, $"{folder} {rule}, but: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void TheEditor_IsUsedOnlyByTheScenesThatOpenIt()
    {
        // The editor is one room: the editor scene builds it and the main scene's file drop hands a shared
        // level to it. Nothing else in the game knows it is there.
        var users = FolderUses.TypeUses()
            .Where(p => FolderUses.FolderOf(p.Key) != "Editor" && p.Value.Any(u => FolderUses.FolderOf(u) == "Editor"))
            .Select(p => p.Key.Name)
            .Order(StringComparer.Ordinal);
        Assert.Equal(["EditorScene", "MainScene"], users);
    }

    [Fact]
    public void TheFolderReader_SeesUsesInMethodBodies()
    {
        // EditorScene names the editor's types only inside its build method: the reader must find them there.
        var uses = FolderUses.TypeUses().Single(p => p.Key.Name == "EditorScene").Value;
        Assert.Contains(uses, t => t.Name == "LevelEditor");
    }

    // Constants are copied into the code that reads them, so the compiled game does not show those uses: the
    // using lines and qualified names of the source stand for them.
    private static IEnumerable<(string File, string Folder)> SourceUses(string folder)
    {
        var dir = RepositoryRoot.Combine("src", "Game", folder);
        var named = new Regex(@"\bQiaoKuai\.Game\.(\w+)\b|(?<![\w.])Game\.([A-Z]\w*)\.");
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in named.Matches(File.ReadAllText(file)))
            {
                var used = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (used != folder && Folders.Contains(used)) yield return (Path.GetFileName(file), used);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void FolderSource_NamesNoneOfTheFoldersItMayNotUse(string folder, string[] mayNotUse, string rule)
    {
        var wrong = SourceUses(folder).Where(u => mayNotUse.Contains(u.Folder)).Select(u => $"{u.File} names {u.Folder}").Distinct().ToList();
        Assert.True(wrong.Count == 0, $"{folder} {rule}, but: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void OnlyTheScenesSource_NamesTheEditor()
    {
        var wrong = Folders.Where(f => f is not "Editor" and not "Scenes")
            .SelectMany(f => SourceUses(f).Where(u => u.Folder == "Editor").Select(u => $"{f}/{u.File}"))
            .Distinct().ToList();
        Assert.Empty(wrong);
    }
}
