/*
 * Fills a level to its limits and checks that the session then refuses to add more, with nothing
 * changed. Full builds the level by hand and loads it into a session; each test then tries to
 * place or copy a part and looks at the result, the message or the counts.
 */
using System.Numerics;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The editor stops at the size a level may have, and says so.</summary>
public sealed class EditorLimitsTests : IDisposable
{
    private readonly LevelWorld _fx = new(standIns: false);

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Nodes go straight into the lists and not through Place, so its limit does not get in the
    /// way. The level holds groups + childrenOfFirst entries, and children need at least one group
    /// to hang on.
    /// </summary>
    private EditorSession Full(int groups, int childrenOfFirst)
    {
        var session = new EditorSession(LevelParts.TemplateBuilder(_fx.World));
        var level = new EditorLevel();
        for (var k = 0; k < groups; k++)
        {
            level.Roots.Add(new EditorNode(level.NewId(), ModelTemplates.DiZhuan) { Position = new Vector3(k, 0, 0) });
        }

        for (var k = 0; k < childrenOfFirst; k++)
        {
            level.Roots[0].Children.Add(new EditorNode(level.NewId(), ModelTemplates.MuKuai));
        }

        session.Load(level);
        return session;
    }

    [Fact]
    public void AtTheMostGroups_PlacingAndCopyingStop_WithAMessage_AndNothingIsAdded()
    {
        var session = Full(LevelLimits.MaxGroups, 0);
        session.Select(session.Level.Roots[0].Id);

        Assert.Null(session.Place(new Vector3(0, 0, 5), ModelTemplates.DiZhuan));
        Assert.Equal($"关卡太大了：最多 {LevelLimits.MaxEntries} 个物体、{LevelLimits.MaxGroups} 组", session.Message);
        // Emptied so that the message checked next can only have come from Duplicate.
        session.Message = "";
        Assert.Null(session.Duplicate(Vector3.UnitZ));
        Assert.StartsWith("关卡太大了", session.Message, StringComparison.Ordinal);
        Assert.Equal(LevelLimits.MaxGroups, session.Level.Roots.Count);
        Assert.DoesNotContain(session.Problems, p => p.Kind == LevelProblemKind.TooLarge);
    }

    [Fact]
    public void AtTheMostEntries_AChildIsNotAddedEither()
    {
        // One root and MaxEntries - 1 children make exactly MaxEntries, while the single group
        // stays clear of the other limit.
        var session = Full(1, LevelLimits.MaxEntries - 1);
        session.Select(session.Level.Roots[0].Id);
        // With the root as target the new part would become its child, which adds an entry but no
        // group.
        session.SetTargetToSelection();

        Assert.Null(session.Place(Vector3.One, ModelTemplates.MuKuai));
        Assert.Equal(LevelLimits.MaxEntries, session.Level.Count);
    }
}
