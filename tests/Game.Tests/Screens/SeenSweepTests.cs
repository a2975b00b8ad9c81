using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using Xunit.Abstractions;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// Walks every panel the game opens from the title page, by pressing every button of every panel it finds (so a
/// screen added later is swept without being listed here), and checks on each what the player sees at 1280×720:
/// the panel and its main action are seen, the focus is inside it and seen, arrows from the main action reach
/// every control, its back action leaves it, and no text overflows or is drawn under 16 pixels.
/// </summary>
public class SeenSweepTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float SmallestGlyph = 16f;

    // A panel shows different pages (the settings' tabs, the help's two lists): each page is swept, up to this many.
    private const int PagesPerPanel = 8;

    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.Load(RepositoryRoot.Combine("assets", "fonts", "WenQuanYiMicroHei-subset.ttf"));

    [Fact]
    public void EveryPanelReachableFromTheTitlePage_IsSeenWorkedByArrowsLeftByBack_AndReadable()
    {
        using var sweep = new Sweep();
        sweep.Run();
        output.WriteLine($"{sweep.Panels.Count} panels swept: {string.Join(", ", sweep.Panels)}");
        Assert.True(sweep.Faults.Count == 0, $"{sweep.Faults.Count} faults on {sweep.Panels.Count} panels ({string.Join(", ", sweep.Panels)}):\n" + string.Join("\n", sweep.Faults.Distinct()));
        Assert.True(sweep.Panels.Count >= 15, "only found: " + string.Join(", ", sweep.Panels));
    }

    /// <summary>The walk: a fresh world is started and the presses that led to a panel played again whenever the way back is lost.</summary>
    private sealed class Sweep : IDisposable
    {
        private readonly Dictionary<string, int> _pages = [];
        private readonly HashSet<string> _pressed = [];
        private readonly string _levels = Path.Combine(Path.GetTempPath(), "qiaokuai-sweep-levels-" + Guid.NewGuid().ToString("N"));
        private ScreensWorld? _fx;

        public List<string> Faults { get; } = [];

        public SortedSet<string> Panels { get; } = new(StringComparer.Ordinal);

        private ScreensWorld Fx => _fx!;

        public void Run()
        {
            try
            {
                Restart([]);
                Visit([]);
            }
            finally
            {
                Dispose();
            }
        }

        public void Dispose()
        {
            _fx?.Dispose();
            _fx = null;
            if (Directory.Exists(_levels))
            {
                Directory.Delete(_levels, recursive: true);
            }
        }

        private void Restart(IReadOnlyList<string> path)
        {
            _fx?.Dispose();
            _fx = new ScreensWorld(levels: 9, seed: p => p.SetInt(SavedKeys.Money, 100000));
            _fx.World.Services.Set(new UserLevels(_levels));
            // A user level whose file does not read: pressing it on the 自制关卡 page shows the failed load.
            Directory.CreateDirectory(_levels);
            File.WriteAllBytes(Path.Combine(_levels, "坏的.txt"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
            // The adverts loaded, so the buttons that show one open it.
            _fx.Sdk.AdvanceClock(30);
            _fx.World.Screen.Width = Width;
            _fx.World.Screen.Height = Height;
            _fx.Tick(2);
            foreach (var step in path)
            {
                if (step == EscapeStep)
                {
                    _fx.Press(KeyCode.Escape);
                    continue;
                }

                if (Outcomes.TryGetValue(step, out var outcome))
                {
                    outcome(_fx);
                    continue;
                }

                if (FindButton(step) is not { } button)
                {
                    Faults.Add($"the way back to a panel is gone at {step}");
                    return;
                }

                Press(button);
            }
        }

        private HashSet<UiPanel> ActivePanels() => [.. Fx.World.FindObjectsOfType<UiPanel>().Where(p => p.IsActiveAndEnabled)];

        private void Press(Button button)
        {
            var before = ActivePanels();
            var from = PathOf(button.SceneObject);
            button.Press();
            Fx.Tick(3);
            // A level being built shows the loading overlay: what the walk wants is the screen after it.
            Fx.RunUntil(() => Fx.World.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>()?.GuoDu is not { ActiveSelf: true }, 900);
            Fx.Tick(2);

            // What a press opens is in front, with the focus: a panel that opens behind another seems to do nothing.
            var opened = ActivePanels().Where(p => !before.Contains(p)).ToList();
            if (opened.Count > 0 && (Fx.Front is not { } front || !opened.Any(p => front == p || front.Transform.IsChildOf(p.Transform))))
            {
                Faults.Add($"{from}: opens {string.Join(", ", opened.Select(p => p.Name))} behind {Fx.Front?.Name ?? "nothing"}");
            }
        }

        // With no panel in front (a level being played, the editor's scene), the buttons on the screen itself.
        private List<Button> FreeButtons() =>
            [.. Fx.World.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.IsInteractable() && PanelOf(b) is null)];

        private Button? FindButton(string path) =>
            Fx.World.FindObjectsOfType<Button>().FirstOrDefault(b => b.IsActiveAndEnabled && b.IsInteractable() && PathOf(b.SceneObject) == path);

        private static string PathOf(SceneObject o)
        {
            var parts = new List<string>();
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                parts.Add(t.SceneObject.Name);
            }

            parts.Reverse();
            return string.Join("/", parts);
        }

        private List<Button> ButtonsOf(UiPanel panel) =>
            [.. panel.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.IsInteractable() && PanelOf(b) == panel)];

        private static UiPanel? PanelOf(Component c)
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiPanel>() is { IsActiveAndEnabled: true } p)
                {
                    return p;
                }
            }

            return null;
        }

        private string PageKey(UiPanel panel) =>
            PathOf(panel.SceneObject) + "|" + string.Join(",", panel.SceneObject.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled && PanelOf(s) == panel).Select(s => s.Name))
            + "|" + string.Join(",", panel.SceneObject.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Name.StartsWith("Hang", StringComparison.Ordinal)).Select(t => t.Value.Length > 4 ? t.Value[..4] : t.Value));

        private const string EscapeStep = "<Esc>";

        // What play itself opens, beside the buttons: a fall off the world and the goal reached. Each is tried on
        // every screen where a player is being played.
        private static readonly Dictionary<string, Action<ScreensWorld>> Outcomes = new()
        {
            ["<fall>"] = fx =>
            {
                fx.Player.Transform.Position = new System.Numerics.Vector3(0f, -60f, 0f);
                fx.Seconds(2);
            },
            ["<goal>"] = fx =>
            {
                if (fx.World.FindObjectOfType<GuoGuan>() is { } goal)
                {
                    fx.Player.Transform.Position = goal.Transform.Position;
                    fx.Seconds(3);
                }
            },
        };

        private void Visit(List<string> path, bool through = true)
        {
            if (Fx.Front is not { } panel)
            {
                VisitScreen(path);
                return;
            }

            var name = PathOf(panel.SceneObject);
            var key = PageKey(panel);
            var pages = _pages.GetValueOrDefault(name);
            if (!_pressed.Add(key) || pages >= PagesPerPanel)
            {
                // Seen before (an advert in front of a shop): what its back action uncovers may be new.
                if (through && panel.Back is { IsActiveAndEnabled: true })
                {
                    Fx.Press(KeyCode.Escape);
                    if (Fx.Front is { } under && under != panel)
                    {
                        Visit([.. path, EscapeStep], through: false);
                    }
                }

                return;
            }

            _pages[name] = pages + 1;
            Panels.Add(panel.SceneObject.Name);
            var buttons = ButtonsOf(panel).Select(b => PathOf(b.SceneObject)).ToList();
            var backPath = panel.Back is { } back ? PathOf(back.SceneObject) : null;
            Check(panel, name);
            Restart(path);

            foreach (var button in buttons)
            {
                if (Fx.Front is not { } front || PathOf(front.SceneObject) != name)
                {
                    Restart(path);
                }

                if (button == backPath || FindButton(button) is not { } b)
                {
                    continue;
                }

                Press(b);
                var next = new List<string>(path) { button };
                if (Fx.Front is not { } after || PathOf(after.SceneObject) != name || PageKey(after) != key)
                {
                    Visit(next);
                    Restart(path);
                }
            }

            // What the back action leads to may be new too (the tutorial's 知道了 to the level being played).
            if (backPath is not null && FindButton(backPath) is { } way)
            {
                Press(way);
                Visit([.. path, backPath], through: false);
            }
        }

        private void VisitScreen(List<string> path)
        {
            var buttons = FreeButtons().Select(b => PathOf(b.SceneObject)).Order(StringComparer.Ordinal).ToList();
            var key = "(screen)|" + Fx.World.Scenes.Active.Name + "|" + string.Join(",", buttons);
            if (!_pressed.Add(key))
            {
                return;
            }

            Panels.Add("(" + Fx.World.Scenes.Active.Name + ")");
            Fx.Tick(2);
            Readable("(" + Fx.World.Scenes.Active.Name + ")", Fx.World.FindObjectsOfType<Text>().Where(t => PanelOf(t) is null));
            foreach (var button in buttons)
            {
                if (Fx.Front is not null || FreeButtons().Count == 0)
                {
                    Restart(path);
                }

                if (FindButton(button) is not { } b)
                {
                    continue;
                }

                Press(b);
                if (Fx.Front is not null)
                {
                    Visit([.. path, button]);
                    Restart(path);
                }
            }

            if (Fx.World.FindWithTag(PlayTemplate.PlayerTag) is null)
            {
                return;
            }

            foreach (var (step, outcome) in Outcomes)
            {
                if (Fx.Front is not null || Fx.World.FindWithTag(PlayTemplate.PlayerTag) is null)
                {
                    Restart(path);
                }

                outcome(Fx);
                if (Fx.Front is not null)
                {
                    Visit([.. path, step]);
                    Restart(path);
                }
            }
        }

        private void Fault(string panel, string what) => Faults.Add($"{panel}: {what}");

        /// <summary>Everything seen of the panel in front now; leaves the world as the checks left it.</summary>
        private void Check(UiPanel panel, string name)
        {
            var events = Fx.World.GetSystem<EventSystem>()!;
            Fx.Tick(2);
            if (!UiSight.IsSeen(panel.SceneObject))
            {
                Fault(name, "not seen: " + string.Join("; ", panel.SceneObject.GetComponentsInChildren<Graphic>().Take(3).Select(g => $"{g.Name} {UiSight.WhyNotSeen(g)}")));
            }

            var main = panel.CurrentMain() ?? events.Focused;
            if (main is null)
            {
                Fault(name, "no main action and no focus");
            }
            else if (UiSight.WhyNotSeen(main.TargetGraphic) is { } why)
            {
                Fault(name, $"main action {main.Name} not seen ({why})");
            }

            if (panel.TakesKeys)
            {
                if (events.Focused is not { } focused || !focused.Transform.IsChildOf(panel.Transform))
                {
                    Fault(name, $"the focus is outside the panel ({events.Focused?.Name ?? "none"})");
                }
                else if (UiSight.WhyNotSeen(focused.TargetGraphic) is { } why)
                {
                    Fault(name, $"the focus {focused.Name} is not seen ({why})");
                }
            }

            Readable(name, panel.SceneObject.GetComponentsInChildren<Text>());

            if (panel.TakesKeys && main is not null)
            {
                Reachable(panel, name, main, events);
            }

            if (panel.Back is { } back && back.IsActiveAndEnabled)
            {
                Fx.Press(KeyCode.Escape);
                if (Fx.Front == panel && panel.IsActiveAndEnabled)
                {
                    Fault(name, "Esc does not leave it");
                }
            }
        }

        /// <summary>No seen text overflows its rectangle or is drawn under 16 pixels high.</summary>
        private void Readable(string name, IEnumerable<Text> texts)
        {
            foreach (var text in texts.Where(t => t.Value.Length > 0 && UiSight.IsSeen(t)))
            {
                var sight = UiSight.Measure(text, Font);
                if (sight.Overflows)
                {
                    Fault(name, $"text {text.Name} \"{text.Value}\" overflows its rectangle");
                }

                if (sight.GlyphHeight < SmallestGlyph - 0.01f)
                {
                    Fault(name, $"text {text.Name} \"{text.Value}\" is {sight.GlyphHeight:0.#} px high");
                }
            }
        }

        /// <summary>Every control of the panel is reached by arrow keys from the main action.</summary>
        private void Reachable(UiPanel panel, string name, Selectable main, EventSystem events)
        {
            var all = panel.SceneObject.GetComponentsInChildren<Selectable>()
                .Where(s => s.IsActiveAndEnabled && s.IsInteractable() && PanelOf(s) == panel && UiSight.IsOnScreen(s.TargetGraphic ?? s.SceneObject.GetComponent<Graphic>()!))
                .ToHashSet();
            var seen = new HashSet<Selectable> { main };
            var queue = new Queue<Selectable>([main]);
            events.Focus(main);
            Fx.Press(KeyCode.Tab); // shows the ring, and moves it once
            while (queue.Count > 0 && seen.Count < all.Count)
            {
                var from = queue.Dequeue();
                foreach (var key in from is Slider ? [KeyCode.UpArrow, KeyCode.DownArrow] : new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow })
                {
                    if (Fx.Front != panel || from.IsDestroyed || !from.IsActiveAndEnabled)
                    {
                        return;
                    }

                    events.Focus(from);
                    Fx.Press(key);
                    if (events.Focused is { } to && seen.Add(to))
                    {
                        queue.Enqueue(to);
                    }
                }
            }

            var missed = all.Where(s => !seen.Contains(s)).Select(s => s.Name).ToList();
            if (missed.Count > 0 && Fx.Front == panel)
            {
                Fault(name, $"arrows from {main.Name} never reach {string.Join(", ", missed)}");
            }
        }
    }
}
