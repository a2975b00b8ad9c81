using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

// What the panels show and what their pages are on: the palette's page of parts, the inspector's tab and the
// texts of its rows, the page of the checks' messages.
public sealed partial class LevelEditor
{
    /// <summary>Slots the palette shows on a page: two columns of nine.</summary>
    public const int PaletteSlots = 18;

    /// <summary>Messages the checks panel shows on a page.</summary>
    public const int ProblemLines = 6;

    /// <summary>
    /// What the palette offers: "选择" (nothing in hand), the player, the start pad and the goal every level needs,
    /// the other model templates in list order, then the fixed pieces.
    /// </summary>
    public IReadOnlyList<string?> PaletteEntries => _palette ??=
    [
        null,
        .. Session.Parts.Where(p => p.Part == LevelPart.Player).Select(p => p.Name),
        .. Session.Parts.Where(p => p.Part == LevelPart.Template).Select(p => p.Name).OrderBy(n => n == LevelCheck.StartPadName ? 0 : n == LevelCheck.GoalName ? 1 : 2),
        .. Session.Parts.Where(p => p.Part == LevelPart.Fixed).Select(p => p.Name),
    ];

    private IReadOnlyList<string?>? _palette;

    public int PalettePage { get; private set; }

    public int PalettePages => Math.Max(1, (PaletteEntries.Count + PaletteSlots - 1) / PaletteSlots);

    /// <summary>The entry of slot k on the palette's page, and whether there is one.</summary>
    public (bool Shown, string? Part) PaletteEntry(int k)
    {
        var i = (PalettePage * PaletteSlots) + k;
        return i < PaletteEntries.Count ? (true, PaletteEntries[i]) : (false, null);
    }

    public string PaletteCaption(int k) => PaletteEntry(k) switch
    {
        (false, _) => "",
        (true, null) => "选择",
        (true, { } part) => LevelParts.DisplayName(part),
    };

    /// <summary>Slot k was pressed: its part goes into hand (none for "选择"), and the keys go back to the scene.</summary>
    public void PaletteSlot(int k)
    {
        if (PaletteEntry(k) is not (true, var part))
        {
            return;
        }

        SetBrush(part);
        if (PalettePanel is { Enabled: true })
        {
            Unfocus();
        }
    }

    public void PaletteStep(int pages)
    {
        PalettePage = (((PalettePage + pages) % PalettePages) + PalettePages) % PalettePages;
        Session.Touch();
    }

    // ---- inspector ----

    /// <summary>The inspector's page: 0 where the object is, 1 its behaviour, 2 its group.</summary>
    public int InspectorTab { get; private set; }

    public void SetInspectorTab(int tab)
    {
        InspectorTab = Math.Clamp(tab, 0, 2);
        Session.Touch();
    }

    /// <summary>What the inspector's behaviour page has to show for the selection.</summary>
    public string StateKind
    {
        get
        {
            if (Session.Selected is not { } node)
            {
                return "";
            }

            foreach (var record in node.Records)
            {
                if (MechanicKinds.ByIndex(Class_Piass.ShiFouShiLei(record.Class)) is { } mechanic)
                {
                    return mechanic.InspectorReadsState && !EditorStates.Reads(mechanic.Behaviour, record) ? "broken" : mechanic.InspectorSection;
                }
            }

            return "none";
        }
    }

    public string SelectionTitle => Session.Selected is { } node
        ? LevelParts.DisplayName(node.Name) + (Session.Selection.Waypoint >= 0 ? $" · 路点 {Session.Selection.Waypoint + 1}" : "")
        : "没有选中";

    public string SelectionGroup
    {
        get
        {
            if (Session.Selected is not { } node || Session.SelectedRoot is not { } root)
            {
                return "点物体选中它，或按 Tab 依次选";
            }

            var entry = Session.Level.EntryOf(node.Id);
            return root == node
                ? (node.Children.Count > 0 ? $"第 {entry} 项 · 组根，{node.Children.Count} 个组员" : $"第 {entry} 项 · 独立")
                : $"第 {entry} 项 · “{LevelParts.DisplayName(root.Name)}”的组员";
        }
    }

    /// <summary>Where the selection is on one axis (the selected waypoint's place, when there is one).</summary>
    public string PositionText(int axis)
    {
        if (Session.Selected is not { } node)
        {
            return "";
        }

        var at = Session.Selection.Waypoint >= 0 ? Session.WaypointWorld(node, Session.Selection.Waypoint) ?? node.Position : node.Position;
        return Number(axis == 0 ? at.X : axis == 1 ? at.Y : at.Z);
    }

    public string YawText => Session.Selected is { } node ? Number(Rotation.ToEuler(node.Rotation).Y) + "°" : "";

    public string ScaleText(int axis) =>
        Session.Selected is { } node ? Number(axis == 0 ? node.Scale.X : axis == 1 ? node.Scale.Y : node.Scale.Z) : "";

    public string ActiveText => Session.Selected is { Active: false } ? "开始时隐藏" : "开始时显示";

    public string TagText => Session.Selected?.Tag is { } tag ? TagCaption(tag) : "";

    /// <summary>The tag as the inspector shows it: the engine's "no tag" in the game's own words.</summary>
    public static string TagCaption(string tag) => tag == SceneObject.Untagged ? NoTagText : tag;

    public const string NoTagText = "无";

    private static string Number(float value) =>
        (MathF.Abs(value) < 0.005f ? 0f : value).ToString("0.##", CultureInfo.InvariantCulture);

    public KaiGuanShiJian? Switch => Session.Selected is { } node ? EditorStates.Of<KaiGuanShiJian>(node) : null;

    public KaiGuanKongZhiID? Bridge => Session.Selected is { } node ? EditorStates.Of<KaiGuanKongZhiID>(node) : null;

    public ChuanSongClass? Teleporter => Session.Selected is { } node ? EditorStates.Of<ChuanSongClass>(node) : null;

    public WuTiYIDongXiaoGuo? Mover => Session.Selected is { } node ? EditorStates.Of<WuTiYIDongXiaoGuo>(node) : null;

    public static string AxisName(int axis) => axis switch
    {
        0 => "上下",
        1 => "左右",
        2 => "前后",
        _ => "不摆",
    };

    public string CubeText(int axis)
    {
        if (Mover is not { } mover)
        {
            return "";
        }

        if (mover.Cube_DaXiao == Vector3.Zero)
        {
            return "原样";
        }

        return Number(axis == 0 ? mover.Cube_DaXiao.X : axis == 1 ? mover.Cube_DaXiao.Y : mover.Cube_DaXiao.Z);
    }

    public string WaypointText
    {
        get
        {
            if (Mover is not { } mover)
            {
                return "";
            }

            var count = mover.yiDongBianLiangs.Length;
            return count == 0 ? "没有路点" : Session.Selection.Waypoint >= 0 ? $"路点 {Session.Selection.Waypoint + 1} / {count}" : $"{count} 个路点";
        }
    }

    public float WaypointSpeedValue =>
        Mover is { } mover && Session.Selection.Waypoint is var k && k >= 0 && k < mover.yiDongBianLiangs.Length ? mover.yiDongBianLiangs[k].runSpeed : 1f;

    /// <summary>For a plate: how many blocks of its group it sets off (as the trigger links them, by name or tag).</summary>
    public string PlateText
    {
        get
        {
            if (Session.Selected is not { } node || Session.SelectedRoot is not { } root || Session.OriginalOf(node.Name)?.GetComponent<ChuFa>() is not { } plate)
            {
                return "";
            }

            // The trigger links the members of its parent that its patterns name: the other members of its group.
            var siblings = root == node ? Session.Level.Roots.Where(r => r != node) : root.Children.Where(c => c != node);
            var patterns = plate.KongZhiWuTi.OfType<SceneObject>().Select(p => p.Name).ToArray();
            var driven = patterns.Length == 0 ? 0 : siblings.Count(s => patterns.Any(p => s.Name.Contains(p, StringComparison.Ordinal)) || s.Tag.Contains("YiDongMoKuai", StringComparison.Ordinal));
            var how = plate.KongZhiWuTi_int == 1 ? "站上去时它们动，离开时停" : "踩一下，按顺序启动它们";
            return root == node
                ? "踏板要放进一个组里（比如它下面的地砖），才会驱动组里的移动块"
                : $"驱动同组的 {driven} 个移动块：{how}";
        }
    }

    public string TargetText => Session.TargetRoot is { } target ? $"目标组：{LevelParts.DisplayName(target.Name)}（新放的模型加入它）" : "没有目标组：新放的模型各自成组";

    // ---- checks ----

    public int ProblemsPage { get; private set; }

    public int ProblemsPages => Math.Max(1, (Session.Problems.Count + ProblemLines - 1) / ProblemLines);

    public LevelProblem? ProblemAt(int line)
    {
        var i = (Math.Min(ProblemsPage, ProblemsPages - 1) * ProblemLines) + line;
        return i < Session.Problems.Count ? Session.Problems[i] : null;
    }

    public string ProblemsTitle
    {
        get
        {
            var errors = Session.ErrorCount;
            var notes = Session.Problems.Count - errors;
            return errors == 0 && notes == 0 ? "检查：没有问题，可以试玩和保存" : $"检查：{errors} 个问题，{notes} 个提示";
        }
    }

    public string CheckCaption => Session.ErrorCount > 0 ? $"检查 {Session.ErrorCount}" : "检查";

    public void ChooseProblem(int line)
    {
        if (ProblemAt(line) is { } problem)
        {
            ProblemChosen(problem);
        }
    }

    public void ProblemsStep(int pages)
    {
        ProblemsPage = Math.Clamp(ProblemsPage + pages, 0, ProblemsPages - 1);
        Session.Touch();
    }

    /// <summary>The cursor and the step, for the status line.</summary>
    public string CursorText =>
        $"光标 ({Number(Session.Cursor.X)}, {Number(Session.Cursor.Y)}, {Number(Session.Cursor.Z)}) · 步长 {(Fine ? "0.1" : "1")}（Shift 细调）";
}
