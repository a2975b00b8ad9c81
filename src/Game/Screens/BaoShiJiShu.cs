using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// 宝石计数 — the run's gems: the ones found before show as ghosts once the level is built, the top bar counts the ones this run holds, and the goal keeps them.
// It sits on the play canvas beside the run's clock, so every copy of the play template counts its own run.
public class BaoShiJiShu : Behaviour
{
    public const string CounterName = "BaoShi";

    /// <summary>The top bar's counter under the level's title ("1/3"), shown for a level with gems.</summary>
    public SceneObject? Counter;

    public Text? CounterText;

    private bool _shown;

    private int _held = -1;

    private IReadOnlyList<BaoShi> _gems = [];

    /// <summary>The gems this level holds (0 until it is built).</summary>
    public int InLevel { get; private set; }

    /// <summary>The bits of the gems found, this run's finish included once it has been kept.</summary>
    public int Found { get; private set; }

    /// <summary>The counter of the play screens in front (on "MainCanvas"), if there is one.</summary>
    public static BaoShiJiShu? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<BaoShiJiShu>();
    }

    /// <summary>Builds the counter under the top bar's title and hands it to the canvas's counter.</summary>
    public static void AddCounter(SceneObject canvas, Transform topBar, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var counter = canvas.GetComponent<BaoShiJiShu>() ?? canvas.AddComponent<BaoShiJiShu>();
        var row = Element(CounterName, topBar, new Vector2(0.5f, 1f), new Vector2(0f, -162f), new Vector2(200f, 64f));
        Panel(row, sprites, Cream.WithAlpha(0.92f)).RaycastTarget = false;
        var stone = Element("Shi", row.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(46f, 46f), new Vector2(0f, 0.5f));
        AddImage(stone, LevelIcons.LitGem, sprites.Get("gem")).RaycastTarget = false;
        counter.CounterText = Label("Text", row.Transform, "", 40f, Ink, Centre, new Vector2(28f, 0f), new Vector2(120f, 60f));
        counter.Counter = row;
        row.SetActive(false);
    }

    protected override void Update()
    {
        if (!_shown && State() is { ChushiHua_bool: true } state)
        {
            // Every group and its state are in place once the build is done: the gems have their numbers.
            _shown = true;
            _gems = BaoShi.InLevel(TheWorld);
            InLevel = _gems.Count;
            Found = GemProgress.Found(TheWorld.Prefs, GemProgress.KeyOf(state));
            BaoShi.ShowFound(TheWorld, Found);
            Counter?.SetActive(InLevel > 0);
        }

        var held = 0;
        foreach (var gem in _gems)
        {
            held += gem.NaDao ? 1 : 0;
        }

        if (_shown && held != _held && CounterText is not null)
        {
            _held = held;
            CounterText.Value = $"{held}/{InLevel}";
        }
    }

    /// <summary>The goal: the gems this run took join those found before, and are saved. Returns how many are found now.</summary>
    public int WanCheng()
    {
        var gems = BaoShi.InLevel(TheWorld);
        InLevel = gems.Count;
        var taken = BaoShi.TakenMask(TheWorld);
        var key = GemProgress.KeyOf(State());
        // A play that keeps nothing still shows what it took.
        Found = key is null ? taken : GemProgress.Record(TheWorld.Prefs, key, taken);
        return BitOperations.PopCount((uint)Found);
    }

    private ShuJuCuLi? State() => TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
}
