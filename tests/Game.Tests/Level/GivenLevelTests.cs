/*
 * Checks that a LevelFileRef in the play state's GivenLevel takes the place of the numbered level.
 * Each test has its own temporary folder outside the world's data, and also writes a numbered
 * level with a different block, so building the wrong file shows in the root's name.
 */
using System.Numerics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Level;
using static QiaoKuai.Game.Tests.Level.LevelWorld;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>A level file given by the play state (a user level, a test play) instead of the numbered one.</summary>
public sealed class GivenLevelTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases apart, as xUnit makes a new instance for each.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qiaokuai-given-" + Guid.NewGuid().ToString("N"));

    public GivenLevelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Build_OfAGivenFile_ReadsItFromItsOwnFolder_AndNotTheNumberedLevel()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(1, Entry(ModelTemplates.QiangBi, 0, Vector3.Zero));
        File.WriteAllBytes(Path.Combine(_folder, "我的关卡.txt"), LevelFile.Encode([Entry(ModelTemplates.MuKuai, 0, new Vector3(3, 1, 2))]));
        fx.State!.GivenLevel = new LevelFileRef(new DataFolder(_folder, fx.Log), "我的关卡.txt", "我的关卡");

        fx.Build(1);

        Assert.True(fx.State.ChushiHua_bool, fx.AllLog);
        var root = Assert.Single(fx.BuiltRoots());
        Assert.Equal(("MuKuai(Clone)", new Vector3(3, 1, 2)), (root.Name, root.Transform.Position));
    }

    /// <summary>
    /// A given file that cannot be read must fail rather than fall back to level 1.
    /// </summary>
    [Theory]
    [InlineData("gone.txt", "读取的文件不存在！")]
    [InlineData("../outside.txt", "../outside.txt")]
    public void Build_OfAGivenFileThatCannotBeRead_FailsNamingIt_AndBuildsNothing(string relative, string reason)
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(1, Entry(ModelTemplates.QiangBi, 0, Vector3.Zero));
        // The file outside the folder exists and decodes, so only the refused path can make that
        // case fail.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_folder)!, "outside.txt"), LevelFile.Encode([]));
        fx.State!.GivenLevel = new LevelFileRef(new DataFolder(_folder, fx.Log), relative, "x");

        var builder = fx.Start(1);
        // Fetch may be null when the path is refused before any reading starts.
        if (builder.Fetch is { } fetch)
        {
            WaitFor(fetch);
        }

        fx.Tick(5);

        Assert.True(builder.Failed);
        Assert.Contains(reason, builder.Failure, StringComparison.Ordinal);
        Assert.Empty(fx.BuiltRoots());
        Assert.False(fx.State.ChushiHua_bool);
    }
}
