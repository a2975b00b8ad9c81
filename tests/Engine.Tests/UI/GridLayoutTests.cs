/*
 * Checks that GridLayout hands its children equal cells row by row from the top left, centred as a
 * block, and takes in a child added after the first layout.
 */
using System.Numerics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class GridLayoutTests
{
    [Theory]
    [InlineData(3, 3, 1)] // one short row, centred
    [InlineData(7, 3, 3)] // a last row that is not full starts at the left
    public void Children_FillRowsFromTheTopLeft_AndAChildAddedLaterGetsTheNextCell(int count, int columns, int rows)
    {
        using var ui = new UiFixture();
        var list = UiBuilder.Element("List", ui.Canvas.Transform, UiBuilder.Centre, Vector2.Zero, new Vector2(1000f, 1000f));
        var grid = list.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(20f, 10f);
        for (var k = 0; k < count - 1; k++)
        {
            UiBuilder.Element("Cell" + k, list.Transform, UiBuilder.Centre, Vector2.Zero, Vector2.One);
        }

        ui.Step();
        // The others are already laid out by now. This child starts at zero with size one, so it
        // would stand out if the second step left it alone.
        UiBuilder.Element("Late", list.Transform, UiBuilder.Centre, Vector2.Zero, Vector2.One);
        ui.Step();

        // The last gap is dropped: 7 children in 3 columns and 3 rows give 340 × 320. Child 6 is
        // in column 0, row 2, at x = −170 + 50 = −120 and y = 160 − 50 − 220 = −110.
        var width = (Math.Min(columns, count) * 120f) - 20f;
        var height = (rows * 110f) - 10f;
        for (var k = 0; k < count; k++)
        {
            var cell = (RectTransform)list.Transform.GetChild(k);
            var expected = new Vector2((-width / 2f) + 50f + (k % columns * 120f), (height / 2f) - 50f - (k / columns * 110f));
            Assert.Equal(expected, cell.AnchoredPosition);
            Assert.Equal(new Vector2(100f, 100f), cell.SizeDelta);
        }
    }
}
