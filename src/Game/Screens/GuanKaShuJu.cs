using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// 关卡数据 — the level select: one icon per level, numbered and named, locked until reached, with its stars, in pages; and the start of the level pressed.
// Level k (k ≥ 2) is open when the highest finished level is at least k − 1; level 1, the template icon, always
// is (LevelProgress says which are open, and keeps each level's stars). The icons are the children of the list,
// which pages them (PagedLevelList on the same object).
public class GuanKaShuJu : Behaviour
{
    public const string TextChild = "Text";

    /// <summary>A lock drawn over a closed icon, when the icon has one.</summary>
    public const string LockChild = "Suo";

    /// <summary>The icon of level 1 and the template of the others.</summary>
    public SceneObject? icon;

    /// <summary>The icons of levels 2 and up; made on the first showing.</summary>
    public SceneObject?[] icons = [];

    private ShuJuCuLi? shuJuCuLi;

    public ChangJingGuanLi? Geng;

    /// <summary>The stars of every level together, "12 / 48", when the page shows them.</summary>
    public Text? ZongXing;

    /// <summary>The gems of every level together, "5 / 54", when the page shows them.</summary>
    public Text? ZongBaoShi;

    protected override void Awake() => shuJuCuLi = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();

    protected override void OnEnable() => ChuShiHua();

    /// <summary>Names, numbers, locks and fills the icons, on the page of the highest open level; the first showing clones them.</summary>
    public void ChuShiHua()
    {
        if (icons.Length == 0)
        {
            if (icon?.Transform.Parent is not { } parent || shuJuCuLi is null)
            {
                Log.Error($"{nameof(GuanKaShuJu)}: the level list needs its first icon under a parent and the play state.");
                return;
            }

            icons = new SceneObject?[Math.Max(0, shuJuCuLi.GuanShu_Zong)];
            for (var j = 0; j <= shuJuCuLi.GuanShu_Zong - 2; j++)
            {
                icons[j] = Instantiate(icon, parent);
            }
        }

        var shown = new List<SceneObject?> { icon };
        for (var j = 0; j <= icons.Length - 2; j++)
        {
            if (icons[j] is { IsDestroyed: false } existing)
            {
                existing.Name = "icon" + (j + 1).ToString(CultureInfo.InvariantCulture);
            }

            shown.Add(icons[j]);
        }

        var entries = shown.Select((_, k) => Entry(k + 1)).ToList();
        if (GetComponent<PagedLevelList>() is { } pages)
        {
            pages.SetItems(shown);
            pages.Show(entries);
        }
        else
        {
            for (var k = 0; k < shown.Count; k++)
            {
                if (shown[k] is { IsDestroyed: false } o)
                {
                    LevelIcons.Fill(o, entries[k]);
                }
            }
        }

        if (ZongXing is not null)
        {
            var stars = LevelProgress.Totals(TheWorld.Prefs, shown.Count).Stars;
            ZongXing.Value = string.Create(CultureInfo.InvariantCulture, $"{stars} / {shown.Count * LevelProgress.MaxStars}");
        }

        if (ZongBaoShi is not null)
        {
            ZongBaoShi.Value = string.Create(CultureInfo.InvariantCulture, $"{GemProgress.Total(TheWorld.Prefs, shown.Count)} / {shown.Count * GemProgress.PerLevel}");
        }

        FocusHighestOpen(shown);
    }

    /// <summary>What the icon of level n shows: its number, its name (none for a level the table does not name), lock, mark and stars.</summary>
    public LevelIconEntry Entry(int level)
    {
        var world = TheWorld;
        var info = LevelCatalogue.For(world).Get(level);
        var name = info.Name == LevelCatalogue.NumberedName(level) ? "" : info.Name;
        var cleared = LevelProgress.IsCleared(world.Prefs, level);
        return new LevelIconEntry(
            level.ToString(CultureInfo.InvariantCulture), name, CanStart(level),
            cleared, LevelProgress.Stars(world.Prefs, level), Gems: GemProgress.PerLevel, GemsFound: GemProgress.Count(world.Prefs, level));
    }

    /// <summary>The keys and the pad start on the highest open level, on its page (level 1 when no other is open).</summary>
    private void FocusHighestOpen(List<SceneObject?> shown)
    {
        var highest = 0;
        for (var k = shown.Count - 1; k >= 0 && highest == 0; k--)
        {
            if (shown[k]?.GetComponent<Button>() is { Interactable: true })
            {
                highest = k;
            }
        }

        var pages = GetComponent<PagedLevelList>();
        pages?.ShowItem(highest);
        var target = highest < shown.Count ? shown[highest]?.GetComponent<Button>() : null;
        if (target is not null && TheWorld.GetSystem<EventSystem>() is { } events && GetComponentInParent<UiPanel>() is { } panel
            && events.TopPanel == panel)
        {
            // Shown again while in front (the list is refreshed in place): the focus goes there now.
            events.Focus(target);
        }

        if (GetComponentInParent<UiPanel>() is { } page)
        {
            page.Main = [target, pages?.FirstOpen(), icon?.GetComponent<Button>()];
        }
    }

    /// <summary>Starts the level whose number the icon shows (bound to every icon through the list's presses).</summary>
    public void XianQinChuangKou(SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        var text = g.Transform.Find(TextChild)?.SceneObject.GetComponent<Text>()?.Value;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            // An icon that shows no number starts nothing rather than a wrong level.
            Log.Error($"{nameof(GuanKaShuJu)}: icon {g.Name} shows \"{text}\", not a level number.");
            return;
        }

        if (shuJuCuLi is null)
        {
            Log.Error($"{nameof(GuanKaShuJu)}: no play state; level {level} is not started.");
            return;
        }

        if (!CanStart(level))
        {
            Log.Warning($"{nameof(GuanKaShuJu)}: level {level} is locked (or has no finish or best run for the way chosen); it is not started.");
            return;
        }

        RunModeChoice.Of(TheWorld).SeekStep = -1;

        shuJuCuLi.JiaZaiJieMian();
        shuJuCuLi.GivenLevel = null;
        shuJuCuLi.GuanShu = level;
        Geng?.GuanQia(2);
    }

    // Open, and for a time trial finished, for a replay with a best run kept.
    private bool CanStart(int level) =>
        LevelProgress.IsOpen(TheWorld, level)
        && RunModeRow.CanStart(TheWorld, BestRuns.KeyOf(level), LevelProgress.IsCleared(TheWorld.Prefs, level));

    /// <summary>Replaces the current scene with the scene of build index i.</summary>
    public void GuanKaTiaoZhuan(int i) => TheWorld.Scenes.Load(i);
}
