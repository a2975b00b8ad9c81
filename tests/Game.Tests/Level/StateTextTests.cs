/*
 * Fixes the text forms in which state values are written and read back: floats, vectors, booleans
 * and colours. StateText does the formatting and most of the parsing, while Class_Piass.SZuanV
 * reads vectors. Vectors keep fewer digits than single floats, so a round trip can lose precision.
 * The last test repeats key cases under a culture with a decimal comma.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Level;

public class StateTextTests
{
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.25f, "0.25")]
    [InlineData(-3f, "-3")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(1f / 3f, "0.3333333")]
    public void Float_IsGeneralFormatWithUpTo7SignificantDigits(float value, string text) =>
        Assert.Equal(text, StateText.Float(value));

    /// <summary>
    /// Rounding works on the shortened decimal digits, not the exact binary value: 0.35f lies just
    /// below 0.35 yet gives 0.4. Likewise 123456789 is first cut to seven digits, hence
    /// 123456800.0. Negative zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5f, -1f, "(0.3, 1.5, -1.0)")] // a vector keeps one decimal: 0.25 cannot be kept
    [InlineData(0.35f, -0.25f, 100.04f, "(0.4, -0.3, 100.0)")] // halves round away from zero, on the digits shown
    [InlineData(-0f, 1e-7f, 123456789f, "(0.0, 0.0, 123456800.0)")]
    public void Vector_HasOneDecimalPerComponent(float x, float y, float z, string text) =>
        Assert.Equal(text, StateText.Vector(new Vector3(x, y, z)));

    /// <summary>
    /// Brackets are optional and spaces around a number are ignored.
    /// </summary>
    [Theory]
    [InlineData("(1.5, -2.0, 3.0)", 1.5f, -2f, 3f)]
    [InlineData("( 1.5 ,2, 3 )", 1.5f, 2f, 3f)]
    [InlineData("(1.0, 2.0, 3.0, 4.0)", 1f, 2f, 3f)] // a fourth component is ignored
    [InlineData("1,2,3", 1f, 2f, 3f)]
    public void SZuanV_ReadsTheFirstThreePieces(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Class_Piass.SZuanV(text));

    /// <summary>
    /// Too few pieces and unreadable numbers raise the same exception type.
    /// </summary>
    [Theory]
    [InlineData("(1.0, 2.0)")]
    [InlineData("(a, b, c)")]
    public void SZuanV_OfTextThatIsNoVector_Fails(string text) =>
        Assert.Throws<FormatException>(() => Class_Piass.SZuanV(text));

    [Theory]
    [InlineData("True", true)]
    [InlineData(" false ", false)]
    [InlineData("TRUE", true)]
    public void ParseBool_IgnoresCaseAndSpaces(string text, bool value) => Assert.Equal(value, StateText.ParseBool(text));

    [Fact]
    public void Bool_IsTrueOrFalseCapitalised()
    {
        Assert.Equal("True", StateText.Bool(true));
        Assert.Equal("False", StateText.Bool(false));
    }

    /// <summary>
    /// Channels scale to 0-255 and round: 0.5 gives 127.5, so 128 or 80; 0.2 gives 51 or 33.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, "FF0080FF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(2f, -1f, 0.2f, 1f, "FF0033FF")] // out-of-range channels are clamped
    public void Colour_IsEightUpperCaseHexDigits(float r, float g, float b, float a, string text) =>
        Assert.Equal(text, StateText.Colour(new Vector4(r, g, b, a)));

    [Fact]
    public void ParseColour_ReadsWhatColourWrote()
    {
        var colour = StateText.ParseColour("#FF0080CC");

        // Hex 80 is 128 and CC is 204; the leading "#" is optional.
        Assert.Equal(new Vector4(1f, 0f, 128 / 255f, 204 / 255f), colour);
        Assert.Equal("FF0080CC", StateText.Colour(StateText.ParseColour("FF0080CC")));
        Assert.Throws<FormatException>(() => StateText.ParseColour("FF00"));
    }

    [Fact]
    public void TextForms_UseADecimalPoint_WhateverTheDevicesCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German text would write 1.5 as "1,5", and that comma would also split a vector in the
        // wrong places.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1.5", StateText.Float(1.5f));
            Assert.Equal("(1.5, 2.0, 3.0)", StateText.Vector(new Vector3(1.5f, 2f, 3f)));
            Assert.Equal(2.5f, StateText.ParseFloat(" 2.5 "));
            Assert.Equal(new Vector3(1.5f, 2f, 3f), Class_Piass.SZuanV("(1.5, 2.0, 3.0)"));
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later code
            // on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
