/*
 * Tests the checks that tell whether a UI element can really be seen and whether its text fits.
 * Each case builds a small canvas, changes one thing about it, steps the interface once and then
 * asks UiSight for a reason or a measurement. The text checks depend on glyph widths read from the
 * project's font file, so the last test pins down the widths themselves.
 */
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Tests;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>"Is this seen": what the window would show, not what is merely active.</summary>
public class SightTests
{
    /// <summary>
    /// Static, so the font file is read once and shared by the cases.
    /// </summary>
    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.Load(RepositoryRoot.Combine("assets", "fonts", "WenQuanYiMicroHei-subset.ttf"));

    /// <summary>
    /// The second value is the start of the expected reason; null means that the graphic counts as
    /// seen.
    /// </summary>
    [Theory]
    [InlineData("shown", null)]
    [InlineData("faded group", "alpha")]
    [InlineData("nested groups", "alpha")]
    [InlineData("clear colour", "alpha")]
    [InlineData("inactive parent", "inactive")]
    [InlineData("off screen", "off screen")]
    [InlineData("under a modal", "covered by Dialog")]
    [InlineData("under a non-modal", null)]
    [InlineData("over the modal", null)]
    public void Graphic_IsSeenOnlyWhenDrawnVisiblyOnScreenAndUncovered(string situation, string? why)
    {
        using var ui = new UiFixture();
        var holder = UiFixture.Element("Holder", ui.Canvas.Transform, 0f, 0f, 1920f, 1080f);
        var image = ui.Image("Box", 100f, 100f, 200f, 100f, holder.Transform);
        switch (situation)
        {
            case "faded group":
                holder.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            // Group alphas multiply: 0.2 × 0.2 = 0.04. That is not zero, yet it must still be
            // reported as too faint to see.
            case "nested groups":
                holder.AddComponent<CanvasGroup>().Alpha = 0.2f;
                image.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.2f;
                break;
            case "clear colour":
                image.Color = Color.White.WithAlpha(0f);
                break;
            case "inactive parent":
                holder.SetActive(false);
                break;
            case "off screen":
                ((RectTransform)image.Transform).AnchoredPosition = new System.Numerics.Vector2(1850f, 100f);
                break;
            // Both cases lay the same full-canvas image over the box, and only Modal differs. A
            // non-modal panel therefore does not count as cover, however large it is.
            case "under a modal" or "under a non-modal":
                var dialog = ui.Image("Dialog", 0f, 0f, 1920f, 1080f);
                dialog.SceneObject.AddComponent<UiPanel>().Modal = situation == "under a modal";
                break;
            case "over the modal":
                var back = ui.Image("Dialog", 0f, 0f, 1920f, 1080f);
                back.SceneObject.AddComponent<UiPanel>();
                // Inside the panel the box is drawn above the panel's own image, so the panel must
                // not count as covering its own child.
                holder.Transform.SetParent(back.Transform, keepWorld: false);
                break;
        }

        ui.Step();
        var reason = UiSight.WhyNotSeen(image);
        if (why is null)
        {
            Assert.Null(reason);
        }
        else
        {
            // Only the beginning is compared, so a reason may carry further detail after it.
            Assert.StartsWith(why, reason);
        }
    }

    [Theory]
    [InlineData("按键说明", 40f, 400f, 60f, false)]
    [InlineData("按键说明按键说明按键说明", 40f, 200f, 60f, true)] // wraps to three lines in one line's height
    [InlineData("Untagged", 40f, 100f, 60f, true)] // one word, no place to break
    public void Text_ReportsOverflowAndItsGlyphHeightOnScreen(string value, float size, float width, float height, bool overflows)
    {
        // The window is smaller than the layout, so a height given in canvas units would fail:
        // size 40 must come out as about 26.67.
        using var ui = new UiFixture(1280, 720);
        var o = UiFixture.Element("Label", ui.Canvas.Transform, 0f, 0f, width, height);
        var text = o.AddComponent<Engine.UI.Text>();
        text.Value = value;
        text.FontSize = size;
        ui.Step();
        var sight = UiSight.Measure(text, Font);
        Assert.Equal(overflows, sight.Overflows);
        // The canvas is laid out for 1920×1080, so at 1280×720 a glyph is two thirds of its size.
        Assert.Equal(size * 2f / 3f, sight.GlyphHeight, 2);
    }

    [Fact]
    public void FontAdvances_AreReadFromTheFontFile()
    {
        // Chinese characters share one advance (the line is taller than the em); Latin letters are narrower.
        Assert.True(Font.Has('说'));
        Assert.Equal(Font.Advance('说'), Font.Advance('按'));
        // Advances are fractions of the em, so a Chinese character at size 40 takes between 32 and
        // 40.4 units.
        Assert.InRange(Font.Advance('说'), 0.8f, 1.01f);
        Assert.True(Font.Advance('W') < Font.Advance('说'));
        Assert.True(Font.Advance('i') < Font.Advance('W'));
        // A code point from the private use range, which gets the width of the question mark
        // instead of zero or an exception.
        Assert.Equal(Font.Advance('?'), Font.Advance(0x10FFFD));
    }
}
