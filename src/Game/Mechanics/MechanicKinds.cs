using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// <summary>
/// One mechanic whose state a level file carries, everything about it in one place: the class name level files
/// write (the behaviour's own name), its class index, the template that carries it, the name the editor shows
/// for that template and the section of the inspector's 机关 page that edits its state. The level tool stands
/// each one in by its index.
/// </summary>
/// <param name="Index">The class index level files store it under (also its place in <see cref="MechanicKinds.All"/>).</param>
/// <param name="Behaviour">The behaviour class; its name is the class name level files carry.</param>
/// <param name="Template">The model template whose root carries the behaviour (its other templates may too).</param>
/// <param name="EditorName">What the editor's palette and checks call the template.</param>
/// <param name="InspectorSection">The inspector's section for its state ("switch", "bridge" …).</param>
/// <param name="InspectorReadsState">The inspector reads the state first and shows the "broken" section when it does not read.</param>
public sealed record MechanicKind(int Index, Type Behaviour, string Template, string EditorName, string InspectorSection, bool InspectorReadsState = true)
{
    public string ClassName => Behaviour.Name;
}

/// <summary>The mechanics with saved state, by class index. Adding one is its behaviour's file and one line here.</summary>
public static class MechanicKinds
{
    public static IReadOnlyList<MechanicKind> All { get; } =
    [
        new(Class_Piass.KaiGuanKongZhiID, typeof(KaiGuanKongZhiID), MechanicTemplates.KaiGuanKongZhi, "开关桥", "bridge"),
        new(Class_Piass.WuTiYIDongXiaoGuo, typeof(WuTiYIDongXiaoGuo), MechanicTemplates.YiDongKuai, "移动块", "mover"),
        new(Class_Piass.KaiGuanShiJian, typeof(KaiGuanShiJian), MechanicTemplates.KaiGuan, "开关", "switch"),
        new(Class_Piass.ChuFa, typeof(ChuFa), MechanicTemplates.ChuFa, "踏板", "plate", InspectorReadsState: false),
        new(Class_Piass.ChuanSongClass, typeof(ChuanSongClass), MechanicTemplates.ChuanSong, "传送门", "teleporter"),
        // Last, so every level file written before gems still reads with the same indices.
        new(Class_Piass.BaoShi, typeof(BaoShi), MechanicTemplates.BaoShi, "宝石", "none"),
    ];

    /// <summary>The mechanic of a class index, or null.</summary>
    public static MechanicKind? ByIndex(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
