using System.Numerics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Economy;

/// 滚动对象 — one item of a paged scroll view: its rectangle, its id and the two positions of a snap.
public sealed class FScollObject(RectTransform rectangle, int id, Vector2 postion, Vector2 lastpostion)
{
    public RectTransform JuXing { get; } = rectangle;

    /// <summary>The id the page adopted the item under: its child index, or the key it was given.</summary>
    public int countID { get; } = id;

    /// <summary>Where the snap in progress takes the item.</summary>
    public Vector2 postion { get; set; } = postion;

    /// <summary>Where the item stood when the snap began: its rest position between snaps.</summary>
    public Vector2 lastpostion { get; set; } = lastpostion;
}
