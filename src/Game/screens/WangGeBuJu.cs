using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// 网格布局 — lays its children out in rows from the top left, so cloned level icons each get a cell.
public class WangGeBuJu : Behaviour
{
    public int LieShu = 5;

    public Vector2 GeZi = new(220f, 220f);

    public Vector2 JianJu = new(40f, 40f);

    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        if (Transform.ChildCount != _laidOut)
        {
            PaiLie();
        }
    }

    /// <summary>Places every child in its cell, centred on this object.</summary>
    public void PaiLie()
    {
        var count = Transform.ChildCount;
        _laidOut = count;
        var columns = Math.Max(1, Math.Min(LieShu, count));
        var rows = (count + columns - 1) / Math.Max(1, LieShu);
        var step = GeZi + JianJu;
        var width = (columns * step.X) - JianJu.X;
        var height = (rows * step.Y) - JianJu.Y;
        for (var k = 0; k < count; k++)
        {
            if (Transform.GetChild(k) is not RectTransform cell)
            {
                continue;
            }

            var column = k % Math.Max(1, LieShu);
            var row = k / Math.Max(1, LieShu);
            cell.AnchorMin = new Vector2(0.5f, 0.5f);
            cell.AnchorMax = new Vector2(0.5f, 0.5f);
            cell.Pivot = new Vector2(0.5f, 0.5f);
            cell.SizeDelta = GeZi;
            cell.AnchoredPosition = new Vector2((-width / 2f) + (GeZi.X / 2f) + (column * step.X), (height / 2f) - (GeZi.Y / 2f) - (row * step.Y));
        }
    }
}
