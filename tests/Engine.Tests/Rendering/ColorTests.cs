/*
 * Pins down how colours turn into hex text and back, and how they blend. Texts go through
 * TryParseHex or ParseHex, and the results are checked either through ToHex or against known byte
 * channels. The last two tests build float colours directly to check what happens to values
 * outside 0 to 1.
 */
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("00000000")]
    [InlineData("FFFFFFFF")]
    [InlineData("1A2B3C4D")]
    [InlineData("FF8000C0")]
    [InlineData("7F7F7F7F")]
    public void Hex_RoundTripsThroughTheFloatColour(string hex)
    {
        // These texts are already in the form ToHex writes: upper case, eight digits, no hash. The
        // comparison can therefore be exact.
        Assert.True(Color.TryParseHex(hex, out var color));
        Assert.Equal(hex, color.ToHex());
        Assert.Equal(hex, ((Color32)color).ToHex());
    }

    [Theory]
    [InlineData("#ff0000", 255, 0, 0, 255)]
    [InlineData("00ff0080", 0, 255, 0, 128)]
    [InlineData(" 0000FF ", 0, 0, 255, 255)]
    public void ParseHex_AcceptsHashLowerCaseAndSixDigits(string text, int r, int g, int b, int a)
    {
        // Six digits leave alpha at 255, while a last pair of 80 gives 128.
        Color32 c = Color.ParseHex(text);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("GG0000")]
    [InlineData("-1234567")]
    [InlineData(null)]
    public void TryParseHex_RejectsWhatIsNotAColour(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        if (text is not null)
        {
            Assert.Throws<FormatException>(() => Color.ParseHex(text));
        }
    }

    [Fact]
    public void ToHex_ClampsChannelsOutsideTheRange()
    {
        // Red 2 is cut to FF and green -1 to 00.
        Assert.Equal("FF0000FF", new Color(2f, -1f, 0f, 1f).ToHex());
    }

    [Fact]
    public void Lerp_ClampsTButLerpUnclampedDoesNot()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(0.5f, Color.Lerp(Color.Black, Color.White, 0.5f).G, 1e-6f);
        Assert.Equal(2f, Color.LerpUnclamped(Color.Black, Color.White, 2f).R, 1e-6f);
    }
}
