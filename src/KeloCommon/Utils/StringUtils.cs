using System.Globalization;
using Platform;

namespace KeloCommon;

/// <summary>The integer-array text codec and a few display formatters.</summary>
public static class StringUtils
{
    public const string STRING_ELEMENT_SEPARATOR = ";";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>3, -1, 20 becomes "3;-1;20"; an empty array the empty text.</summary>
    public static string StringFromIntArray(int[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return string.Join(STRING_ELEMENT_SEPARATOR, array.Select(v => v.ToString(Invariant)));
    }

    /// <summary>
    /// Null for a missing or empty text. Every piece must be a 32-bit decimal integer (blanks around it
    /// allowed); one bad or empty piece fails the whole text with a format or overflow error.
    /// </summary>
    public static int[]? IntArrayFromString(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var pieces = value.Split(STRING_ELEMENT_SEPARATOR);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = int.Parse(pieces[i], NumberStyles.Integer, Invariant);
        return result;
    }

    /// <summary>"mm:ss" of the duration rounded to the millisecond; whole hours are dropped.</summary>
    public static string FormatMinutesSecond(double seconds)
    {
        var span = ToDuration(seconds);
        return string.Format(Invariant, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    /// <summary>The seconds component alone, two digits.</summary>
    public static string FormatSeconds(double seconds)
    {
        return string.Format(Invariant, "{0:00}", ToDuration(seconds).Seconds);
    }

    /// <summary>The prefix, then progress × 100 cut toward zero, then "%": 0.256 with "Loading " gives "Loading 25%".</summary>
    public static string FormatPercentage(float progress, string prefixText)
    {
        float percent = progress * 100f;
        return string.Format(Invariant, "{0}{1}%", prefixText, (int)percent);
    }

    /// <summary>Rich-text markup "&lt;color=#RRGGBB&gt;text&lt;/color&gt;"; alpha is not written.</summary>
    public static string FormatTextWithColor(string text, Color color)
    {
        return "<color=#" + HexChannel(color.R) + HexChannel(color.G) + HexChannel(color.B) + ">" + text + "</color>";
    }

    private static string HexChannel(float channel)
    {
        double scaled = Math.Round(channel * 255.0, MidpointRounding.ToEven);
        int value = double.IsNaN(scaled) ? 0 : (int)Math.Clamp(scaled, 0, 255);
        return value.ToString("X2", Invariant);
    }

    // Durations the formatters cannot represent (not a number, beyond what a time span holds) show as zero.
    private static TimeSpan ToDuration(double seconds)
    {
        double millis = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        if (double.IsNaN(millis) || Math.Abs(millis) >= TimeSpan.MaxValue.TotalMilliseconds) return TimeSpan.Zero;
        return TimeSpan.FromMilliseconds(millis);
    }
}
