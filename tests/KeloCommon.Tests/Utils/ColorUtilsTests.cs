/*
 * Checks how ColorUtils.ColorFromString reads hex colours of three, four, six or eight digits,
 * with or without a leading #, and that other text gives Color.Clear.
 */
using KeloCommon;
using Platform;

namespace KeloCommon.Tests.Utils;

public class ColorUtilsTests
{
    /// <summary>
    /// Short forms double each digit, so the 8 in 0F08 becomes 0x88, which is 136. For the same
    /// reason #FF00 has four channels, red and green full with alpha 0, while five digits fit no
    /// form.
    /// </summary>
    public static TheoryData<string?, Color> Cases => new()
    {
        { "FF0000", new Color(1, 0, 0, 1) },
        { "#FF0000", new Color(1, 0, 0, 1) },
        { "#ff000080", new Color(1, 0, 0, 128 / 255f) },
        { "#F00", new Color(1, 0, 0, 1) },
        { "0F08", new Color(0, 1, 0, 136 / 255f) },
        { "#33302C", new Color(0x33 / 255f, 0x30 / 255f, 0x2C / 255f, 1) },
        { "#GG0000", Color.Clear },
        { "FF#0000", Color.Clear },
        { "#FF00", new Color(1, 1, 0, 0) },
        { "#FF000", Color.Clear },
        { "", Color.Clear },
        { "#", Color.Clear },
        { null, Color.Clear },
        { "red", Color.Clear },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesHexForms(string? text, Color expected)
    {
        var color = ColorUtils.ColorFromString(text);
        Assert.Equal(expected.R, color.R, 4);
        Assert.Equal(expected.G, color.G, 4);
        Assert.Equal(expected.B, color.B, 4);
        Assert.Equal(expected.A, color.A, 4);
    }
}
