using System.Globalization;
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>
/// A level's whole life by scripted input alone, as a player at 1280×720 would go through it: made from nothing,
/// wired (switch → bridge, plate → lift), previewed, cleared by a test play, saved, exported to a place typed in,
/// deleted, imported by a file dropped on the window, and played from the 自制关卡 page for its stars. Every step is
/// played as script lines (keys, taps on where the controls show, typed text, a drop) and the lines are kept, so
/// the same run plays in the window (QIAOKUAI_WRITE_RUN names where the script and its marks go).
/// </summary>
public sealed class EditorScriptedRunTests
{
    private const string SharedPlaceHolder = "@SHARED@";

    private sealed class Run(EditorWorld w, string shared)
    {
        private readonly StringBuilder _script = new();
        private readonly List<(string Name, double Seconds)> _marks = [];
        private double _seconds;

        public string Script => _script.ToString();

        public IReadOnlyList<(string Name, double Seconds)> Marks => _marks;

        /// <summary>Plays lines (times relative: each "+s" after the line before) and keeps them.</summary>
        public void Play(string lines)
        {
            var text = lines.Replace(SharedPlaceHolder, shared, StringComparison.Ordinal);
            w.Play(text);
            _script.Append(lines);
            foreach (var line in lines.Split('\n'))
            {
                if (line.TrimStart().StartsWith('+') && double.TryParse(line.Trim().Split(' ')[0][1..], CultureInfo.InvariantCulture, out var s))
                {
                    _seconds += s;
                }
            }
        }

        public void File(string name)
        {
            var text = System.IO.File.ReadAllText(RepositoryRoot.Combine("tests", "Game.Tests", "Editor", name));
            // A file's first time is from its own start: here it follows the line before.
            var lines = text.Split('\n').Select(l => l.Length > 0 && char.IsAsciiDigit(l[0]) ? "+" + l : l);
            Play(string.Join('\n', lines) + "\n");
        }

        /// <summary>A tap on the middle of a control, where it shows now.</summary>
        public static string Tap(SceneObject o)
        {
            var at = ((RectTransform)o.Transform).GetScreenRect().Center;
            Assert.True(o.ActiveInHierarchy, o.Name + " does not show");
            return string.Create(CultureInfo.InvariantCulture, $"+0.3 tap {MathF.Round(at.X)} {MathF.Round(at.Y)}\n");
        }

        public void Tap(SceneObject root, string name) => Play(Tap(ScreensWorld.Find(root, name)));

        /// <summary>A moment worth a picture: the seconds into the run it comes at.</summary>
        public void Mark(string name) => _marks.Add((name, _seconds));
    }

    [Fact]
    public void ALevelMadeFromNothing_IsWiredPreviewedClearedSavedExportedDeletedImportedAndPlayedForItsStars()
    {
        using var w = new EditorWorld();
        var folder = Directory.CreateTempSubdirectory("qk-run-").FullName;
        var shared = Path.Combine(folder, "过桥.qklevel");
        var run = new Run(w, shared);
        var ui = w.World.FindObjectOfType<EditorView>(includeInactive: true)!.SceneObject;
        try
        {
            // Made from nothing: the path, the switch and its bridge, the goal.
            run.File("MakeANearLevel.input.txt");
            // A plate on a tile off to the right, and the lift it sets off beside it (it joins the tile's group).
            run.Play("+0.2 key press D\n+0.15 key press D\n+0.15 key press D\n+0.15 key press D\n");
            run.Play(Palette(4) + "+0.2 key press Space\n" + Palette(10) + "+0.2 key press Space\n+0.15 key press D\n" + Palette(12) + "+0.2 key press Space\n+0.2 key press Escape\n");
            var lift = w.Session.Level.All().Last(n => n.Name == QiaoKuai.Game.Mechanics.MechanicTemplates.YiDongKuai);
            Assert.Equal(lift.Id, w.Session.Selection.Node);
            // Its waypoint, three up: 机关 → 添加路点, then 位置 and the Y typed in.
            run.Tap(ui, "Ye1");
            run.Tap(ui, "TianJia");
            Assert.Equal(0, w.Session.Selection.Waypoint);
            run.Tap(ui, "Ye0");
            run.Play(Run.Tap(ScreensWorld.Find(ui, "ZuoBiaoY")) + "+0.2 hold Backspace 1\n+1.3 type 3\n+0.2 key press Return\n");
            Assert.Equal(3f, w.Session.WaypointWorld(lift, 0)!.Value.Y, 0.01f);
            var wires = EditorWiring.Of(w.Session);
            Assert.Contains(wires, x => x.Kind == WireKind.Channel);
            Assert.Contains(wires, x => x.Kind == WireKind.Plate && x.To == lift.Id);
            run.Play("+0.3 key press Escape\n+0.3 key press Escape\n+0.3 key press F\n+1.5 mouse 640 700\n");
            run.Mark("wiring");

            // A Ctrl box round the bridge and the plate's tile with its group (the plate, the lift): the two roots
            // selected, the handles on the first.
            var lens = w.Editor.ViewCamera!.GetComponent<Engine.Rendering.Camera>()!;
            var corner1 = lens.WorldToScreenPoint(lift.Position + new System.Numerics.Vector3(-5.5f, 0f, -1.2f));
            var corner2 = lens.WorldToScreenPoint(lift.Position + new System.Numerics.Vector3(1.2f, 0f, 1.5f));
            run.Play(string.Create(CultureInfo.InvariantCulture, $"+0.3 key down LeftControl\n+0.1 drag 0 {MathF.Round(corner1.X)} {MathF.Round(corner1.Y)} {MathF.Round(corner2.X)} {MathF.Round(corner2.Y)} 0.5\n+0.6 key up LeftControl\n"));
            var tile = w.Session.Level.Roots.Single(r => r.Children.Any(c => c.Id == lift.Id));
            var bridge = w.Session.Level.All().Single(n => n.Name == QiaoKuai.Game.Mechanics.MechanicTemplates.KaiGuanKongZhi);
            Assert.Equal([bridge.Id, tile.Id], w.Editor.SelectedAll.Order());
            run.Mark("box");
            run.Play("+0.3 key press Escape\n");
            Assert.Null(w.Front);

            // Preview: the lift goes up once its plate is pressed? It swings and moves as play would; then back.
            run.Tap(ui, "YuLan");
            Assert.True(w.Editor.Previewing);
            run.Play("+1.5 mouse 640 360\n");
            run.Mark("preview");
            run.Tap(ui, "YuLan");

            // Cleared by a test play to the goal, then saved.
            Assert.True(w.Front is null && w.Session.Selected is null && !w.Editor.Previewing, w.Front?.Name + " " + w.Session.Selection.Node + " " + w.Editor.Previewing);
            run.File("PlayTheLevel.input.txt");
            Assert.True(w.Editor.IsCleared, w.Session.Message);
            run.Play("+0.3 key press F2\n");
            var saved = Assert.Single(w.UserLevels.List());
            var table = new UserLevelTable(w.UserLevels);
            Assert.NotNull(table.Get(saved).Cleared);

            // Exported to a place typed over the one offered.
            run.Tap(ui, "CaiDan");
            run.Tap(w.Editor.MenuPanel!, "FenXiang");
            Assert.True(w.Editor.Asker!.AsksText);
            run.Play("+0.3 key press End\n+0.2 hold Backspace 5\n+5.3 type " + SharedPlaceHolder + "\n+0.3 key press Return\n");
            Assert.True(File.Exists(shared), w.Session.Message + " / " + w.Editor.Asker.ProblemText + " / " + w.Editor.Asker.Field!.Value);
            Assert.False(w.Editor.Asker.SceneObject.ActiveSelf);

            // Deleted from the open dialog, asked first.
            run.Tap(ui, "CaiDan");
            run.Tap(w.Editor.MenuPanel!, "DaKai");
            run.Tap(w.Editor.FilesPanel!, "ZhengLi");
            run.Tap(w.Editor.FilesPanel!, "Hang0");
            run.Tap(w.Editor.FilesPanel!, "ShanChuGuanKa");
            run.Tap(w.Editor.ConfirmPanel!, "FangQi");
            Assert.Empty(w.UserLevels.List());
            run.Tap(w.Editor.FilesPanel!, "QuXiao");

            // Back to the title page, and the shared file dropped on the window.
            var confirm = w.Editor.ConfirmPanel!;
            run.Tap(ui, "CaiDan");
            run.Tap(w.Editor.MenuPanel!, "FanHui");
            if (confirm is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                run.Tap(confirm, "FangQi");
            }

            Assert.True(w.Fx.TitlePage.ActiveInHierarchy);
            run.Play("+0.5 drop " + SharedPlaceHolder + "\n+0.5 mouse 640 300\n");
            var imported = Assert.Single(w.UserLevels.List());
            Assert.Equal(saved.Title, imported.Title);

            // Played from the 自制关卡 page: its picture, its tick; three stars at the pars it set.
            run.Tap(w.Fx.TitlePage, "KaiShi");
            run.Tap(w.Fx.LevelPage, UserLevelsPage.OpenName);
            var list = w.World.FindObjectOfType<UserLevelList>()!;
            Assert.NotNull(list.Cleared[0]);
            run.Play("+0.5 mouse 640 300\n");
            run.Mark("page");
            run.Play(Run.Tap(list.Pages!.Items[0]!));
            run.File("PlayTheLevelFromThePage.input.txt");
            var finish = RunClock.Of(w.World)?.JieGuo;
            Assert.NotNull(finish);
            Assert.Equal(3, finish.Stars);
            run.Mark("victory");
            Assert.Equal(3, UserLevelRecords.Stars(w.World.Prefs, list.Cleared[0]!.Cleared!));

            // 选择关卡 on the card leads back to the page: the icon's three stars, the line's best time.
            var toLevels = w.Front!.SceneObject.SelfAndDescendants().First(o => o.ActiveInHierarchy && o.GetComponent<Button>() is not null
                && o.Transform.Find("Text")?.SceneObject.GetComponent<QiaoKuai.Engine.UI.Text>()?.Value == "选择关卡");
            run.Play(Run.Tap(toLevels) + "+1.0 mouse 640 300\n");
            Assert.True(list.SceneObject.ActiveInHierarchy, "the way back leads to the page the level was started from");
            run.Play("+0.5 mouse 640 300\n");
            Assert.StartsWith(imported.Title + " · 已过关 · 3 星 · 最佳 ", list.Detail!.Value, StringComparison.Ordinal);
            run.Mark("stars");
            Assert.Empty(w.Fx.Log.Errors);

            if (Environment.GetEnvironmentVariable("QIAOKUAI_WRITE_RUN") is { Length: > 0 } into)
            {
                Directory.CreateDirectory(into);
                File.WriteAllText(Path.Combine(into, "run.input.txt"), "+1.0 mouse 640 360\n" + run.Script);
                File.WriteAllLines(Path.Combine(into, "marks.txt"), run.Marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Seconds + 1.0:0.00}")));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A tap on palette slot k (first page), where it shows at 1280×720.
    private static string Palette(int k)
    {
        var x = k % 2 == 0 ? 65 : 184;
        var y = 557 - (49.4 * (k / 2));
        return string.Create(CultureInfo.InvariantCulture, $"+0.2 tap {x} {Math.Round(y)}\n");
    }
}
