/*
 * Checks that a label's ShownValue follows the translator set on its world's TextLanguage, while
 * Value keeps the source text. Each test builds its own UiFixture, puts a label on its canvas and
 * passes Use one of the small translators nested here. Shouting counts its calls, which makes
 * repeated translation visible, and Longer changes the length, which makes the measured text
 * visible.
 */
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>What a text shows follows the world's language at once, costs nothing while it stays the same, and toasts follow it too.</summary>
public class TextLanguageTests
{
    private sealed class Shouting : ITextTranslator
    {
        public int Calls { get; private set; }

        public string Translate(string source)
        {
            Calls++;
            return source.ToUpperInvariant();
        }
    }

    [Fact]
    public void AText_ShowsItsValueInTheLanguageInUse_FromTheMomentItIsChosen_AndItsOwnValueAgainAfter()
    {
        using var ui = new UiFixture();
        var text = UiBuilder.Label("Label", ui.Canvas.Transform, "start", 40f, Color.White);
        var language = TextLanguage.Of(ui.World);
        Assert.Equal("start", text.ShownValue);

        language.Use(new Shouting());
        Assert.Equal("START", text.ShownValue);
        text.Value = "quit";
        Assert.Equal("QUIT", text.ShownValue);
        Assert.Equal("QUIT", language.Show("quit"));

        // With null there is no translator, so the shown text falls back to Value, which
        // translating never overwrote.
        language.Use(null);
        Assert.Equal("quit", text.ShownValue);
        Assert.Equal("quit", text.Value);
    }

    [Fact]
    public void AnUnchangedText_IsNotTranslatedAgain_AndAsksForNoMemory()
    {
        using var ui = new UiFixture();
        var text = UiBuilder.Label("Label", ui.Canvas.Transform, "start", 40f, Color.White);
        var shouting = new Shouting();
        TextLanguage.Of(ui.World).Use(shouting);
        _ = text.ShownValue;

        // The read above has already paid for the one translation, so only repeated reads are
        // measured. The counter belongs to this thread, so tests running in parallel do not add to
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 1000; k++)
        {
            _ = text.ShownValue;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, shouting.Calls);
    }

    [Fact]
    public void WhatIsMeasured_IsTheShownText()
    {
        using var ui = new UiFixture();
        var text = UiBuilder.Label("Label", ui.Canvas.Transform, "ab", 40f, Color.White, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(100f, 60f));
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var metrics = new Wide();
        Assert.False(UiSight.Measure(text, metrics).Overflows);

        // At size 40 with an advance of 1, "ab" takes 80 of the 100 units; tripled to "ababab" it
        // takes 240.
        TextLanguage.Of(ui.World).Use(new Longer());
        Assert.True(UiSight.Measure(text, metrics).Overflows);
    }

    private sealed class Longer : ITextTranslator
    {
        public string Translate(string source) => source + source + source;
    }

    private sealed class Wide : IGlyphMetrics
    {
        public float LineHeight => 1.2f;

        public float Advance(int codepoint) => 1f;
    }
}
