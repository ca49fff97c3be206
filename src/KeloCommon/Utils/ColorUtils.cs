using System.Globalization;
using Platform;

namespace KeloCommon;

public static class ColorUtils
{
    /// <summary>
    /// "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" ("#" added in front when the text has none); opaque
    /// without alpha digits; all channels 0 when the text cannot be read.
    /// </summary>
    public static Color ColorFromString(string? colorString)
    {
        if (colorString == null) return Color.Clear;
        var text = colorString.Contains('#') ? colorString : "#" + colorString;
        if (text.Length < 2 || text[0] != '#') return Color.Clear;
        var digits = text.AsSpan(1);
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return Color.Clear;

        return digits.Length switch
        {
            3 => new Color(Short(digits[0]), Short(digits[1]), Short(digits[2])),
            4 => new Color(Short(digits[0]), Short(digits[1]), Short(digits[2]), Short(digits[3])),
            6 => new Color(Long(digits[..2]), Long(digits[2..4]), Long(digits[4..6])),
            8 => new Color(Long(digits[..2]), Long(digits[2..4]), Long(digits[4..6]), Long(digits[6..8])),
            _ => Color.Clear,
        };
    }

    // One digit stands for itself twice: F is FF.
    private static float Short(char digit) => int.Parse(new string(digit, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    private static float Long(ReadOnlySpan<char> pair) => int.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
