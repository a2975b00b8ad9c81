using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>Every character one unit wide at size 1 (so at size 10, ten pixels); lines 1.5 high.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint) => 1f;

        public float LineHeight => 1.5f;
    }

    private static readonly Monospace Metrics = new();

    /// <summary>
    /// Uses size 10 throughout, so a width of 40 holds four characters.
    /// </summary>
    private static string[] Break(string text, float width) =>
        [.. TextLayout.BreakLines(text, 10f, width, Metrics).Select(l => l.Text)];

    /// <summary>
    /// In the expected text '|' separates lines. A line that fills the width exactly still fits:
    /// "hello world" is 11 characters, 110 wide. Closing punctuation may hang over the edge: "你好，"
    /// takes 30 in a width of 20. Empty text gives one empty line, not none.
    /// </summary>
    [Theory]
    [InlineData("你好世界欢迎", 40f, "你好世界|欢迎")]
    [InlineData("你好，世界", 20f, "你好，|世界")]          // the comma never starts a line
    [InlineData("今天。明天", 20f, "今天。|明天")]
    [InlineData("hello world again", 110f, "hello world|again")]
    [InlineData("hello   world", 60f, "hello|world")]     // spaces at the break vanish
    [InlineData("abcdefghij", 40f, "abcd|efgh|ij")]       // a word longer than the line is cut
    [InlineData("第1关 Level 2", 60f, "第1关|Level|2")]
    [InlineData("一行\n两行", 200f, "一行|两行")]
    [InlineData("点击「开始」", 30f, "点击|「开始」")]          // the opening bracket goes down with its word
    [InlineData("", 100f, "")]
    public void BreakLines_WrapsChineseAnywhereAndLatinAtSpaces(string text, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Break(text, width));
    }

    [Fact]
    public void BreakLines_WithoutWrapping_SplitsOnlyAtNewlines()
    {
        var lines = TextLayout.BreakLines("很长很长的一行\r\n第二行", 10f, float.PositiveInfinity, Metrics);

        Assert.Equal(["很长很长的一行", "第二行"], lines.Select(l => l.Text));
        // Seven characters at 10 each. A carriage return left over from "\r\n" would show up in
        // the text above.
        Assert.Equal(70f, lines[0].Width);
    }

    /// <summary>
    /// The text is 30 wide and 15 high in a square of 100: centred, x is (100 - 30) / 2 = 35 and
    /// the top is (100 + 15) / 2 = 57.5. At the bottom, the top of the line is at 15.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 35f, 100f)]
    [InlineData(TextAnchor.UpperRight, 70f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 57.5f)]
    [InlineData(TextAnchor.LowerRight, 70f, 15f)]
    public void Layout_PlacesTheBlockByAlignment(TextAnchor alignment, float x, float top)
    {
        var block = TextLayout.Layout("你好吗", new Rect(0, 0, 100, 100), 10f, alignment, 1f,
            HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, Metrics);

        var line = Assert.Single(block.Lines);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(top, line.Top, 3);
    }

    [Fact]
    public void Layout_CentresEachLineOnItsOwn()
    {
        var block = TextLayout.Layout("一二三四五六七", new Rect(0, 0, 50, 100), 10f, TextAnchor.UpperCenter, 2f,
            HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, Metrics);

        Assert.Equal(["一二三四五", "六七"], block.Lines.Select(l => l.Text));
        Assert.Equal(0f, block.Lines[0].X, 3);
        // The second line is 20 wide in a width of 50, so it starts at 15; the first fills the
        // width and starts at 0.
        Assert.Equal(15f, block.Lines[1].X, 3);
        Assert.Equal(30f, block.LineHeight, 3); // 10 × 1.5 × line spacing 2
        Assert.Equal(70f, block.Lines[1].Top, 3);
    }

    /// <summary>
    /// Eight characters in a width of 20 make four lines of 15. Two of them take 30 of the 40
    /// available, and a third would need 45.
    /// </summary>
    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 40f, 2)]
    [InlineData(VerticalWrapMode.Truncate, 5f, 1)] // too short for any line: the first still shows
    [InlineData(VerticalWrapMode.Overflow, 40f, 4)]
    public void Layout_TruncatesLinesThatDoNotFit(VerticalWrapMode mode, float height, int lines)
    {
        var block = TextLayout.Layout("一二三四五六七八", new Rect(0, 0, 20, height), 10f, TextAnchor.UpperLeft, 1f,
            HorizontalWrapMode.Wrap, mode, Metrics);

        Assert.Equal(lines, block.Lines.Count);
    }

    [Fact]
    public void Layout_BestFit_ShrinksUntilTheTextFits()
    {
        var block = TextLayout.Layout("恭喜过关", new Rect(0, 0, 100, 50), 60f, TextAnchor.MiddleCenter, 1f,
            HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, Metrics, bestFit: true, minFontSize: 10f);

        // The height is no obstacle here, as one line at size 25 needs 37.5 of 50. Wrapping is
        // off, so only a smaller size can bring the width down from 240.
        Assert.Equal(25f, block.FontSize); // 4 characters × 25 = 100 wide
        Assert.Single(block.Lines);
    }

    [Fact]
    public void Layout_BestFit_StopsAtTheMinimumSize()
    {
        var block = TextLayout.Layout("这是一段放不下的很长很长的文字", new Rect(0, 0, 30, 10), 40f, TextAnchor.UpperLeft, 1f,
            HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, Metrics, bestFit: true, minFontSize: 12f);

        // A line at size 12 is 18 high and the box only 10, so the text still does not fit; the
        // minimum wins over fitting.
        Assert.Equal(12f, block.FontSize);
    }
}
