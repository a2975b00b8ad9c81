using System.Numerics;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// Lays its children out in rows of <see cref="Columns"/> cells from the top left, the whole grid centred on
/// this element; a child added later (a cloned level icon) gets the next cell at the next LateUpdate.
/// </summary>
public sealed class GridLayout : Behaviour
{
    public int Columns { get; set; } = 5;

    public Vector2 CellSize { get; set; } = new(220f, 220f);

    public Vector2 Spacing { get; set; } = new(40f, 40f);

    private int _laidOut = -1;

    protected internal override void LateUpdate()
    {
        if (Transform.ChildCount != _laidOut)
        {
            Arrange();
        }
    }

    /// <summary>Places every child in its cell now.</summary>
    public void Arrange()
    {
        var count = Transform.ChildCount;
        _laidOut = count;
        var perRow = Math.Max(1, Columns);
        var columns = Math.Max(1, Math.Min(perRow, count));
        var rows = (count + perRow - 1) / perRow;
        var step = CellSize + Spacing;
        var width = (columns * step.X) - Spacing.X;
        var height = (rows * step.Y) - Spacing.Y;
        for (var k = 0; k < count; k++)
        {
            if (Transform.GetChild(k) is not RectTransform cell)
            {
                continue;
            }

            var column = k % perRow;
            var row = k / perRow;
            cell.AnchorMin = UiBuilder.Centre;
            cell.AnchorMax = UiBuilder.Centre;
            cell.Pivot = UiBuilder.Centre;
            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = new Vector2((-width / 2f) + (CellSize.X / 2f) + (column * step.X), (height / 2f) - (CellSize.Y / 2f) - (row * step.Y));
        }
    }
}
