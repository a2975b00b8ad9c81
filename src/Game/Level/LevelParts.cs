using QiaoKuai.Engine;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Level;

/// <summary>What an entry's name makes when the builder meets it.</summary>
public enum LevelPart
{
    /// <summary>No template, fixed child or player has the name: the entry creates nothing.</summary>
    None,

    /// <summary>The player inside the play template (the builder's template list, entry 0): moved in place.</summary>
    Player,

    /// <summary>One of the fixed children the builder only moves (Cube, DiBan, Brasko_Door, the bystander).</summary>
    Fixed,

    /// <summary>A model template, cloned.</summary>
    Template,
}

/// <summary>
/// Names as the level builder reads them: which part of the play template an entry's name stands for, in the
/// builder's own order (its player first, then the fixed children, then the templates in list order). The
/// level checks and the editor's palette both ask here, so they agree with the builder.
/// </summary>
public static class LevelParts
{
    /// <summary>The builder of the play template "UIDT" (loaded, and registered first when the world has none).</summary>
    public static FanBianLi TemplateBuilder(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Templates.Contains(PlayTemplate.Name))
        {
            PlayTemplate.Register(world);
        }

        var template = world.Templates.Load(PlayTemplate.Name) ?? throw new InvalidOperationException($"No template {PlayTemplate.Name}.");
        return template.GetComponentInChildren<FanBianLi>(includeInactive: true)
            ?? throw new InvalidOperationException($"The template {PlayTemplate.Name} has no builder.");
    }

    /// <summary>The part a name stands for and the object the builder would use for it (none for a fixed child).</summary>
    public static (LevelPart Part, SceneObject? Original) Resolve(FanBianLi builder, string name)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (builder.YuZhiTi.Count > 0 && builder.YuZhiTi[0] is { } own && Class_Piass.DuiBiString(name, own.Name))
        {
            return (LevelPart.Player, own);
        }

        if (FixedName(name) is not null)
        {
            return (LevelPart.Fixed, null);
        }

        var template = builder.YuZhiTi.Skip(1).FirstOrDefault(t => t is not null && Class_Piass.DuiBiString(name, t.Name));
        return template is null ? (LevelPart.None, null) : (LevelPart.Template, template);
    }

    // What the editor and the checks call the parts players know; any other template goes by its own name.
    // The mechanics with saved state are named in their own list.
    private static readonly Dictionary<string, string> Names = new(MechanicKinds.All.Select(k => KeyValuePair.Create(k.Template, k.EditorName)), StringComparer.Ordinal)
    {
        [PlayTemplate.PlayerName] = "玩家",
        ["Cube"] = "小方块",
        ["DiBan"] = "大地板",
        ["Brasko_Door"] = "木门",
        ["MobileMaleFreeSimpleMovement1"] = "路人",
        [ModelTemplates.DiZhuan] = "地砖",
        [ModelTemplates.MuKuai] = "木块",
        [ModelTemplates.QiangBi] = "墙",
        [MechanicTemplates.Bing] = "把手",
        [MechanicTemplates.ChuFaQieHuan] = "切换踏板",
        [MechanicTemplates.YiDongBan] = "移动平台",
        [MechanicTemplates.KaiMen] = "自动门",
        [MechanicTemplates.Men] = "灯门",
        [MechanicTemplates.GuoGuan] = "终点",
        [MechanicTemplates.SiWang] = "红坑",
        [MechanicTemplates.ShangBan] = "尖刺",
        [MechanicTemplates.QiDian] = "起点",
        [DecorTemplates.CaoCong] = "草丛",
        [DecorTemplates.QiZi] = "旗子",
        [DecorTemplates.DengZhu] = "灯柱",
        [DecorTemplates.FengChe] = "风车",
        [DecorTemplates.PiaoFu] = "水晶",
        [DecorTemplates.HuaCong] = "花丛",
        [DecorTemplates.ShuMu] = "树",
    };

    /// <summary>The name players read for a part: the known ones in Chinese, any other by the name it has.</summary>
    public static string DisplayName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var normalised = FangKuai.Normalise(name);
        return Names.TryGetValue(normalised, out var shown) ? shown : normalised;
    }

    /// <summary>The fixed child a name stands for, or null.</summary>
    public static string? FixedName(string name) => FanBianLi.FixedChildren.FirstOrDefault(f => Class_Piass.DuiBiString(name, f));

    /// <summary>The fixed child itself, as the play template holds it under the builder (what the file moves).</summary>
    public static SceneObject? FixedOriginal(FanBianLi builder, string name)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return FixedName(name) is { } fixedName ? builder.Transform.Find(fixedName)?.SceneObject : null;
    }

    /// <summary>Everything a level may name, as the builder resolves it: the player, the fixed children, then every template.</summary>
    public static IReadOnlyList<(string Name, LevelPart Part, SceneObject? Original)> All(FanBianLi builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var parts = new List<(string, LevelPart, SceneObject?)>();
        if (builder.YuZhiTi.Count > 0 && builder.YuZhiTi[0] is { } own)
        {
            parts.Add((own.Name, LevelPart.Player, own));
        }

        foreach (var fixedName in FanBianLi.FixedChildren)
        {
            parts.Add((fixedName, LevelPart.Fixed, builder.Transform.Find(fixedName)?.SceneObject));
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var template in builder.YuZhiTi.Skip(1))
        {
            // The first of two templates with one name is the one the builder clones.
            if (template is not null && seen.Add(template.Name) && Resolve(builder, template.Name).Part == LevelPart.Template)
            {
                parts.Add((template.Name, LevelPart.Template, template));
            }
        }

        return parts;
    }
}
