using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// The text size: every text of every panel (the menu's screens and a level's copy, shown or not) laid out as
/// the renderer lays it out, at 125 % and 150 %. Whatever fits its box at 100 % still fits at the larger size,
/// never drawn smaller than its own size, and the texts with room do grow.
/// </summary>
public class TextSizeTests
{
    /// <summary>Glyphs as wide as the game's font near enough: Chinese a full em, Latin and digits a little over half.</summary>
    private sealed class Metrics : IGlyphMetrics
    {
        public float LineHeight => 1.2f;

        public float Advance(int codepoint) => codepoint < 0x2E80 ? 0.56f : 1f;
    }

    private static readonly Metrics Glyphs = new();

    /// <summary>Whether a text at this size sits wholly in its box: no line wider, no line cut off below.</summary>
    private static bool Fits(Text text, Rect rect, float size)
    {
        var all = TextLayout.Layout(text.Value, rect, size, text.Alignment, text.LineSpacing, text.HorizontalOverflow, VerticalWrapMode.Overflow, Glyphs);
        return all.Lines.All(l => l.Width <= rect.Width + 0.5f) && (all.Lines.Count * all.LineHeight) <= rect.Height + 0.5f;
    }

    [Theory]
    [InlineData(125)]
    [InlineData(150)]
    public void EveryTextOfEveryPanel_ThatFitsAtItsOwnSize_FitsLarger_AndTheOnesWithRoomGrow(int percent)
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(2);
        fx.UntilBuilt();
        fx.Tick();
        var scale = percent / 100f;

        var texts = fx.World.FindObjectsOfType<Text>(includeInactive: true).Where(t => t.Value.Length > 0).ToList();
        Assert.True(texts.Count > 150, $"only {texts.Count} texts were found");
        var overflowing = new List<string>();
        var grown = 0;
        foreach (var text in texts)
        {
            var rect = ((RectTransform)text.Transform).GetScreenRect();
            var ppu = MathF.Max(1e-4f, MathF.Abs(text.Transform.LossyScale.Y));
            var own = TextSize.Layout(text, rect, ppu, 1f, Glyphs);
            var large = TextSize.Layout(text, rect, ppu, scale, Glyphs);
            Assert.True(large.FontSize >= own.FontSize - 1e-3f, $"\"{text.Value}\" drawn smaller at {percent} %");
            if (Fits(text, rect, own.FontSize) && !Fits(text, rect, large.FontSize))
            {
                overflowing.Add($"{text.SceneObject.Name} \"{text.Value}\" ({large.FontSize.ToString("0.0", CultureInfo.InvariantCulture)} px in {rect.Width:0}×{rect.Height:0})");
            }

            if (large.FontSize > own.FontSize + 0.5f)
            {
                grown++;
            }
        }

        Assert.True(overflowing.Count == 0, string.Join('\n', overflowing));
        Assert.True(grown > texts.Count / 3, $"only {grown} of {texts.Count} texts grew");
    }

    [Fact]
    public void AShortTextGrowsInFull_ALongOneOnlyAsFarAsItsBoxAllows_AndNeverBelowItsOwnSize()
    {
        var box = new Rect(0f, 0f, 400f, 80f);
        var roomy = new Text { Value = "开始", FontSize = 40f };
        var tight = new Text { Value = "一二三四五六七八九十", FontSize = 40f, HorizontalOverflow = HorizontalWrapMode.Overflow };
        var full = new Text { Value = "一二三四五六七八九十一二", FontSize = 40f, HorizontalOverflow = HorizontalWrapMode.Overflow };

        Assert.Equal(60f, TextSize.Layout(roomy, box, 1f, 1.5f, Glyphs).FontSize, 3);
        Assert.Equal(40f, TextSize.Layout(tight, box, 1f, 1.5f, Glyphs).FontSize, 3);
        Assert.Equal(40f, TextSize.Layout(full, box, 1f, 1.5f, Glyphs).FontSize, 3);
        Assert.Equal(40f, TextSize.Layout(roomy, box, 1f, 1f, Glyphs).FontSize, 3);

        // A word grows only as far as it stays whole on its line, though cut in two it would fit the box.
        var word = new Text { Value = "Outfits", FontSize = 40f };
        var grownWord = TextSize.Layout(word, new Rect(0f, 0f, 200f, 200f), 1f, 1.5f, Glyphs);
        Assert.Equal(["Outfits"], grownWord.Lines.Select(l => l.Text));
        Assert.InRange(grownWord.FontSize, 50f, 51.1f);
    }

    [Fact]
    public void TheSetting_IsWhatTheRendererReads_AndIsKept()
    {
        using var fx = new ScreensWorld(seed: p => p.SetInt(SavedKeys.AccessTextSize, 150));
        Assert.Equal(1.5f, TextSize.Of(fx.World).Scale);
        var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        fx.Tick();
        ScreensWorld.Press(settings, "Tab" + (SettingsScreen.TabNames.Length - 1));
        ScreensWorld.Press(settings, "KaiGuan文字大小");
        Assert.Equal((100, 1f), (AccessSettings.Of(fx.World).TextSize, TextSize.Of(fx.World).Scale));
        Assert.Equal(100, fx.Store.GetInt(SavedKeys.AccessTextSize, 0));
    }
}
