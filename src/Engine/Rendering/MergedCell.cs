namespace QiaoKuai.Engine.Rendering;

/// <summary>Marks an object <see cref="CellMerger"/> made, so a second merge over the same root leaves it alone.</summary>
public sealed class MergedCell : Component
{
}
