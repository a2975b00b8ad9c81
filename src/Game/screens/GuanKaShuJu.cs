using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// 关卡数据 — the level select: one icon per level, numbered, locked until reached, and the start of the level pressed.
// Level k (k ≥ 2) is open when the highest finished level is at least k − 1; level 1, the template icon, always is.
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

    protected override void Awake() => shuJuCuLi = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();

    protected override void OnEnable() => ChuShiHua();

    /// <summary>Names, numbers and locks the icons; the first showing clones them.</summary>
    public void ChuShiHua()
    {
        var highest = TheWorld.Prefs.GetInt(SavedKeys.HighestLevel, 0);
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
                var copy = Instantiate(icon, parent);
                icons[j] = copy;
                Label(copy, j);
                if (j + 1 > highest)
                {
                    SetOpen(copy, false);
                }
            }

            FocusHighestOpen(highest);
            return;
        }

        for (var j = 0; j <= icons.Length - 2; j++)
        {
            if (icons[j] is { IsDestroyed: false } existing)
            {
                Label(existing, j);
                SetOpen(existing, j + 1 <= highest);
            }
        }

        FocusHighestOpen(highest);
    }

    /// <summary>The keys and the pad start on the highest open level (level 1 when no other is open).</summary>
    private void FocusHighestOpen(int highest)
    {
        if (GetComponentInParent<UiPanel>() is not { } panel)
        {
            return;
        }

        var level = Math.Max(1, Math.Min(highest + 1, icons.Length > 0 ? icons.Length : 1));
        var target = level >= 2 && level - 2 < icons.Length ? icons[level - 2] : icon;
        panel.Main = [target?.GetComponent<Button>(), icon?.GetComponent<Button>()];
    }

    /// <summary>Starts the level whose number the icon shows.</summary>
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

        shuJuCuLi.JiaZaiJieMian();
        shuJuCuLi.GivenLevel = null;
        shuJuCuLi.GuanShu = level;
        Geng?.GuanQia(2);
    }

    /// <summary>Replaces the current scene with the scene of build index i.</summary>
    public void GuanKaTiaoZhuan(int i) => TheWorld.Scenes.Load(i);

    private static void Label(SceneObject o, int j)
    {
        o.Name = "icon" + (j + 1).ToString(CultureInfo.InvariantCulture);
        if (o.Transform.Find(TextChild)?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.Value = (j + 2).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetOpen(SceneObject o, bool open)
    {
        if (o.GetComponent<Button>() is { } button)
        {
            button.Interactable = open;
        }

        o.Transform.Find(LockChild)?.SceneObject.SetActive(!open);
    }
}
