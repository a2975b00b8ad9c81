/*
 * Checks that a level keeps its exact bytes on its way through the editor, the exporter and the
 * builder. Numbered level files are opened and saved unchanged; a level made by scripted input is
 * encoded again from a hand-laid scene (AuthoredScene) and from the objects the builder made
 * (ExportBuilt). A last test plays that level to victory and compares the editor's state before
 * and after. Both helpers read neighbouring entries with equal guangXi as one group whose first
 * entry is the root, so the order of entries matters throughout.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>What the editor writes: the exporter's file, which the builder builds back into the same level.</summary>
public sealed class EditorRoundTripTests
{
    /// <summary>
    /// Counts the V*.txt files and yields 1 up to that count, so the files must be numbered without
    /// gaps: three files give levels 1, 2 and 3.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        var count = Directory.GetFiles(RepositoryRoot.Combine("data", "byte"), "V*.txt").Length;
        for (var n = 1; n <= count; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevel_OpenedInTheEditorAndSavedUnchanged_IsTheShippedFile_AndTheGamesDataStaysAsItWas(int level)
    {
        using var w = new EditorWorld(shippedLevels: level);
        var shipped = Path.Combine(w.Fx.Root, "byte", $"V{level}.txt");
        // Read before the editor opens the level, so the later comparison can show that saving did
        // not touch the world's copy of the game data.
        var before = File.ReadAllBytes(shipped);

        Assert.True(w.Editor.OpenGameLevel(level), w.Session.Message);
        w.Tick();
        w.Press(KeyCode.F2);

        var saved = Assert.Single(w.UserLevels.List());
        // Compares raw bytes with the repository's file, so a change in formatting or encoding
        // fails as well as a change in content.
        Assert.Equal(File.ReadAllBytes(RepositoryRoot.Combine("data", "byte", $"V{level}.txt")), File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName)));
        Assert.Equal(before, File.ReadAllBytes(shipped));
        Assert.Equal(saved, w.Editor.CurrentFile);
        Assert.False(w.Session.Modified);
    }

    [Fact]
    public void ALevelMadeByScriptedInput_Saved_BuiltByTheBuilder_AndExportedAgain_IsTheSameFile()
    {
        using var w = new EditorWorld();
        w.PlayFile("MakeALevel.input.txt");
        var saved = Assert.Single(w.UserLevels.List());
        var file = File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName));
        // Taken from the session rather than decoded from the saved file, so the encoding below is
        // reached without going through that file.
        var entries = w.Session.Level.ToEntries();

        // What the exporter writes for the same level laid out as an authored scene.
        Assert.Equal(BianLi.BianMa(AuthoredScene(entries)), file);
        Assert.Equal(
            ["DiBan", "Cube", "MobileMaleFreeSimpleMovement1", "Brasko_Door", "QiDian", "Player", "DiZhuan", "DiZhuan", "DiZhuan", "DiZhuan", "KaiGuanTai", "KaiGuanKongZhi", "DiZhuan", "DiZhuan", "GuoGuan"],
            entries.Select(e => e.fangKuais!.name));
        Assert.DoesNotContain(w.Session.Problems, p => p.IsError);

        // The builder builds it (in a world without physics, so nothing moves), and the exporter writes it again.
        using var build = new LevelWorld(standIns: false);
        // Stored under level 1's path because Build(1) loads the level from there.
        File.WriteAllBytes(build.LevelPath(1), file);
        build.Build(1);
        Assert.True(build.State!.ChushiHua_bool, build.AllLog);
        // Compared as JSON first, where a mismatch is readable; the next line then demands equal
        // bytes.
        Assert.Equal(LevelFile.ToJson(LevelFile.Decode(file)!), LevelFile.ToJson(ExportBuilt(build, LevelFile.Decode(file)!)));
        Assert.Equal(file, BianLi.BianMa(ExportBuilt(build, LevelFile.Decode(file)!)));
    }

    /// <summary>The entries as an exporter's scene: each root under the exporter, its members under it; walked by BianLi.</summary>
    private static List<WuTiZu> AuthoredScene(List<WuTiZu> entries)
    {
        var exporter = new SceneObject("BianLi");
        var bianLi = exporter.AddComponent<BianLi>();
        SceneObject? root = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var f = entries[i].fangKuais!;
            var o = new SceneObject(f.name) { Tag = f.tag };
            // A group starts at the first entry and wherever guangXi differs from the entry
            // before. With values 1, 1, 2 the entries 0 and 2 are roots and entry 1 hangs under
            // entry 0.
            var first = i == 0 || entries[i].guangXi != entries[i - 1].guangXi;
            // Parented before FuZhi1 applies the entry's values, so these are set with the parent
            // already in place.
            o.Transform.SetParent(first ? exporter.Transform : root!.Transform, keepWorld: false);
            FanBianLi.FuZhi1(o, f);
            foreach (var record in entries[i].wuTiLei ?? [])
            {
                // The type name must resolve to a behaviour that implements
                // ISerialisableBehaviour, or the cast throws.
                var behaviour = (ISerialisableBehaviour)o.AddComponent(Class_Piass.FindBehaviourType(record.type)!);
                // A record without data still adds its behaviour, which then keeps its default
                // state.
                if (record.shuJu is { } state)
                {
                    behaviour.SetZhi(state);
                }
            }

            // Changes only when a group starts, so later members find their root here.
            root = first ? o : root;
        }

        return bianLi.ZuJian(exporter);
    }

    /// <summary>
    /// The built level's objects written by the exporter, in the file's order: each entry's object is the one the
    /// builder made or moved for it (the player, a fixed child, or the clone of its template).
    /// </summary>
    private static List<WuTiZu> ExportBuilt(LevelWorld build, WuTiZu[] entries)
    {
        var exporter = new BianLi();
        var builder = build.Builder!;
        // Clones are handed out in child order, one for each cloned root in the file. This holds
        // only while the builder creates them in file order; taking one for the player or a fixed
        // piece would shift all those after it.
        var clones = new Queue<Transform>(builder.Transform.Children.Where(c => c.SceneObject.Name.EndsWith("(Clone)", StringComparison.Ordinal)));
        var result = new List<WuTiZu>();
        Transform? root = null;
        Queue<Transform>? members = null;
        for (var i = 0; i < entries.Length; i++)
        {
            var f = entries[i].fangKuais!;
            var first = i == 0 || entries[i].guangXi != entries[i - 1].guangXi;
            var (part, _) = LevelParts.Resolve(builder, f.name);
            // The player comes from the builder's own slot, and a fixed piece is found by name
            // under the builder or the current root. Anything else takes the next clone, from the
            // builder's queue for a root or the group's queue for a member.
            SceneObject made = part switch
            {
                LevelPart.Player => builder.YuZhiTi[0]!,
                LevelPart.Fixed => (first ? builder.Transform : root!).Find(LevelParts.FixedName(f.name)!)!.SceneObject,
                _ => first ? clones.Dequeue().SceneObject : members!.Dequeue().SceneObject,
            };
            if (first)
            {
                root = made.Transform;
                // Refilled for each root, so members are drawn only from the children of their own
                // group.
                members = new Queue<Transform>(made.Transform.Children.Where(c => c.SceneObject.Name.EndsWith("(Clone)", StringComparison.Ordinal)));
            }

            // A clone is named after its template with "(Clone)", which the builder's name comparison cuts; an author's
            // scene has the template's own name there.
            var pose = FangKuai.Of(made);
            // For example "DiZhuan(Clone)" becomes "DiZhuan"; player and fixed pieces keep their
            // names.
            var name = made.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? made.Name[..^"(Clone)".Length] : made.Name;
            result.Add(exporter.BianLi1(new WuTiZu(new FangKuai(pose.position, pose.rotation, pose.localScale, name, pose.setActive, pose.tag), entries[i].guangXi), made));
        }

        return result;
    }

    [Fact]
    public void TheLevelMadeByScriptedInput_IsTestPlayedToVictory_AndEscComesBackToTheEditorAsItWas()
    {
        using var w = new EditorWorld();
        w.PlayFile("MakeALevel.input.txt");
        var level = w.Session.Level.ToJson();
        var selected = w.Session.Selection;
        var view = w.Editor.ViewCamera!;
        // Copied out as values, because view is the live camera object and is read again after the
        // play.
        var camera = (view.Target, view.Yaw, view.Pitch, view.Distance);

        var play = ScriptedInputSource.Parse(File.ReadAllText(RepositoryRoot.Combine("tests", "Game.Tests", "Editor", "PlayTheLevel.input.txt")));
        // The world's clock has already advanced while the level was made, so the script's times
        // must count from now.
        play.TimeOrigin = w.World.Time.UnscaledTime;
        w.World.Input.AddSource(play);
        var won = false;
        var playedInEditor = false;
        var bestShown = false;
        // Ends with the script, or after 1200 frames if the script does not finish.
        for (var frame = 0; frame < 60 * 20 && !play.Finished; frame++)
        {
            w.Tick();
            // The three conditions must hold in the same frame; once seen, the flag stays set
            // although the editor is back by the end.
            playedInEditor |= w.State.GivenLevel is { FromEditor: true } && !w.EditorRoot.ActiveSelf && w.Holder.ActiveSelf;
            if (w.World.Find(GuoGuan.VictoryName) is { ActiveInHierarchy: true } card)
            {
                won = true;
                // A test play keeps no best time, so its card shows none.
                bestShown |= card.GetComponentsInChildren<Engine.UI.Text>().Any(t => t.IsActiveAndEnabled && t.Value.StartsWith("最佳", StringComparison.Ordinal));
            }
        }

        // A few more frames let the return to the editor finish before its state is compared.
        w.Tick(3);
        Assert.True(playedInEditor, "the test play never started:\n" + w.Fx.AllLog);
        Assert.True(won, "the test play did not reach the goal:\n" + w.Fx.AllLog);
        Assert.False(bestShown);
        Assert.True(w.EditorRoot.ActiveInHierarchy);
        Assert.False(w.Holder.ActiveSelf);
        Assert.Equal(level, w.Session.Level.ToJson());
        Assert.Equal(selected, w.Session.Selection);
        Assert.Equal(camera, (view.Target, view.Yaw, view.Pitch, view.Distance));
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.Empty(w.Fx.Log.Errors);
    }
}
