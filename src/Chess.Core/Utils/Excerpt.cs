using System.Globalization;
using System.Text;

// Outside text as a message quotes it: at most a short stretch, control characters and bytes that were
// no text written as escapes, so that a binary file or a huge line cannot fill or garble the terminal.
public static class Excerpt
{
    public const int DEFAULT_LENGTH = 60;

    public static string Of(string text, int length = DEFAULT_LENGTH)
    {
        var shown = new StringBuilder(Math.Min(text.Length, length) + 8);
        foreach (char c in text)
        {
            if (shown.Length >= length)
            {
                return shown.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)").ToString();
            }
            if (c == '\uFFFD' || char.IsControl(c) || char.IsSurrogate(c))
            {
                shown.Append(c < 0x100 ? "\\x" : "\\u").Append(((int)c).ToString(c < 0x100 ? "x2" : "x4", CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(c);
            }
        }
        return shown.ToString();
    }

    /// <summary>True when the bytes hold what no PGN or FEN file has, in any of its encodings: control
    /// bytes other than white space; <paramref name="at"/> is the first (from 0).</summary>
    public static bool LooksBinary(ReadOnlySpan<byte> bytes, out int at)
    {
        for (at = 0; at < bytes.Length; at++)
        {
            byte b = bytes[at];
            if (b == 0x7F || (b < 0x20 && b is not ((byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'\f' or (byte)'\v')))
            {
                return true;
            }
        }
        at = -1;
        return false;
    }
}
