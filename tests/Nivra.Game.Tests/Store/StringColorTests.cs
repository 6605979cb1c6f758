/*
 * Checks StringColor in both directions: a colour written as four comma-separated numbers, and
 * such text read back. The cases fix the number format, its independence from the current culture,
 * and which texts are accepted or refused.
 */
using System.Globalization;
using Nivra.Engine;

namespace Nivra.Game.Tests.Store;

public sealed class StringColorTests
{
    /// <summary>
    /// Components are not clamped to 0..1, and a small value may take exponent form: 0.00001
    /// becomes 1E-05 while 0.0001 stays plain.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "1,0.5,0,1")]
    [InlineData(64f / 255f, 128f / 255f, 1f, 1f, "0.2509804,0.5019608,1,1")]
    [InlineData(0.00001f, 0.0001f, 0f, 0f, "1E-05,0.0001,0,0")]
    [InlineData(-0.25f, 2f, 10f, 1f, "-0.25,2,10,1")]
    public void ColorToString_Components_WritesInvariantShortForm(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, StringColor.ColorToString(new Color(r, g, b, a)));
    }

    [Fact]
    public void ColorToString_UnderCommaDecimalCulture_StillUsesPoint()
    {
        // German writes a decimal comma, which would clash with the separator; the finally block
        // restores the culture even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1,0.5,0,1", StringColor.ColorToString(new Color(1, 0.5f, 0, 1)));
            Assert.Equal(new Color(1, 0.5f, 0, 1), StringColor.StringToColor("1,0.5,0,1"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void StringToColor_ByteColours_RoundTripWithinOneTenMillionth()
    {
        var original = new Color(64f / 255f, 128f / 255f, 1f, 1f);
        var back = StringColor.StringToColor(StringColor.ColorToString(original));
        // 64/255 is written as 0.2509804, seven digits, so a tiny difference is allowed; 1 is
        // written exactly and must match exactly.
        Assert.InRange(Math.Abs(back.R - original.R), 0, 1e-7);
        Assert.InRange(Math.Abs(back.G - original.G), 0, 1e-7);
        Assert.Equal(1f, back.B);
        Assert.Equal(1f, back.A);
    }

    /// <summary>
    /// A fifth number is ignored, spaces, signs and exponents are read, and empty or null text
    /// gives all zeros instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1,0.5,0,1", 1f, 0.5f, 0f, 1f)]
    [InlineData("1,0,0,1,7", 1f, 0f, 0f, 1f)]
    [InlineData(" 1 ,+0.5, 2e-1 ,1", 1f, 0.5f, 0.2f, 1f)]
    [InlineData("3,-1,0,1", 3f, -1f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f, 0f)]
    public void StringToColor_Text_ReadsFirstFourNumbers(string? text, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), StringColor.StringToColor(text));
    }

    [Theory]
    [InlineData("1,0,0")]
    [InlineData("red,0,0,1")]
    public void StringToColor_NotFourNumbers_ThrowsFormatException(string text)
    {
        Assert.Throws<FormatException>(() => StringColor.StringToColor(text));
    }
}
