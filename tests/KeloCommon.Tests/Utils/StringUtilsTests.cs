/*
 * Checks the text conversions of StringUtils: integer arrays to and from semicolon-separated text,
 * times, percentages and colour markup. The functions are static and need no running game, so each
 * test passes values in and compares the result, mostly from tables of edge cases.
 */
using KeloCommon;
using Platform;

namespace KeloCommon.Tests.Utils;

public class StringUtilsTests
{
    [Theory]
    [InlineData(new[] { 3, -1, 20 }, "3;-1;20")]
    [InlineData(new[] { 7 }, "7")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, "-2147483648;2147483647")]
    public void IntArrayEncodesAsSeparatedDecimals(int[] values, string text)
    {
        Assert.Equal(text, StringUtils.StringFromIntArray(values));
    }

    [Fact]
    public void EncodingWithoutArrayIsAnArgumentError()
    {
        Assert.Throws<ArgumentNullException>(() => StringUtils.StringFromIntArray(null!));
    }

    /// <summary>
    /// Blanks around a piece and a leading plus sign are accepted when decoding, though encoding
    /// writes neither.
    /// </summary>
    [Theory]
    [InlineData("3;-1;20", new[] { 3, -1, 20 })]
    [InlineData("4; -5", new[] { 4, -5 })]
    [InlineData(" +8 ;0", new[] { 8, 0 })]
    [InlineData("-2147483648", new[] { int.MinValue })]
    public void IntArrayDecodes(string text, int[] values)
    {
        Assert.Equal(values, StringUtils.IntArrayFromString(text));
    }

    /// <summary>
    /// An empty array encodes to empty text, and empty text decodes to null, so an empty array does
    /// not survive the round trip.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingOrEmptyTextGivesNoArray(string? text)
    {
        Assert.Null(StringUtils.IntArrayFromString(text));
    }

    /// <summary>
    /// One bad piece rejects the whole text, even when the pieces before it are valid. A single
    /// blank counts as a bad piece, unlike empty text.
    /// </summary>
    [Theory]
    [InlineData("1;;2")]
    [InlineData("1;2;")]
    [InlineData(";1")]
    [InlineData("1;x")]
    [InlineData("1.5")]
    [InlineData(" ")]
    public void BadPieceFailsTheWholeTextWithFormatError(string text)
    {
        Assert.Throws<FormatException>(() => StringUtils.IntArrayFromString(text));
    }

    [Fact]
    public void OverflowingPieceFailsWithOverflowError()
    {
        // 2147483648 is one above int.MaxValue: well-formed digits out of range give a different
        // exception from malformed text.
        Assert.Throws<OverflowException>(() => StringUtils.IntArrayFromString("1;2147483648"));
    }

    /// <summary>
    /// Time is rounded to milliseconds before the fraction is dropped: 59.9996 becomes 60.000 and
    /// shows 01:00, while 59.9994 becomes 59.999 and shows 00:59. Hours vanish, so 3725 seconds (1
    /// h 2 min 5 s) show 02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(59.9996, "01:00")]
    [InlineData(59.9994, "00:59")]
    [InlineData(3725, "02:05")]
    [InlineData(3600, "00:00")]
    [InlineData(double.NaN, "00:00")]
    [InlineData(double.PositiveInfinity, "00:00")]
    public void MinutesSecondsDropHoursAndFractions(double seconds, string text)
    {
        Assert.Equal(text, StringUtils.FormatMinutesSecond(seconds));
    }

    [Theory]
    [InlineData(75, "15")]
    [InlineData(5, "05")]
    [InlineData(59.9996, "00")]
    public void SecondsShowTheSecondsComponent(double seconds, string text)
    {
        Assert.Equal(text, StringUtils.FormatSeconds(seconds));
    }

    /// <summary>
    /// Truncation goes toward zero: 0.256 gives 25.6 and then 25, and -0.015 gives -1.5 and then
    /// -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "", "50%")]
    [InlineData(0.256f, "Loading ", "Loading 25%")]
    [InlineData(1f, "", "100%")]
    [InlineData(0.999f, "", "99%")]
    [InlineData(-0.015f, "", "-1%")]
    public void PercentageIsTruncated(float progress, string prefix, string text)
    {
        Assert.Equal(text, StringUtils.FormatPercentage(progress, prefix));
    }

    /// <summary>
    /// Channels are clamped to 0..1, multiplied by 255 and rounded: 0.5 gives 127.5, then 128,
    /// which is 80 in hex; 0.25 gives 63.75, then 64, which is 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "<color=#FF8000>Win</color>")]
    [InlineData(0f, 0f, 0f, "<color=#000000>Win</color>")]
    [InlineData(2f, -1f, 0.0021f, "<color=#FF0001>Win</color>")]
    [InlineData(0.25f, 1f, 1f, "<color=#40FFFF>Win</color>")]
    public void ColorMarkupWritesRoundedClampedChannels(float r, float g, float b, string markup)
    {
        // The alpha of 0.3 must leave no trace, as the markup carries three channels only.
        Assert.Equal(markup, StringUtils.FormatTextWithColor("Win", new Color(r, g, b, 0.3f)));
    }
}
