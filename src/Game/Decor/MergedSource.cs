using QiaoKuai.Engine;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Marks an object whose renderer a merge has taken over: it is drawn by a merged mesh now, so view culling
/// leaves its switched-off renderer alone (switching it back on would draw it twice).
/// </summary>
public sealed class MergedSource : Component
{
}
