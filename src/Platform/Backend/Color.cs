/*
 * Holds a colour as four floats compared by value, parsed from hex digits or copied with another
 * alpha; callers keep components within 0..1, since nothing here clamps them.
 */
namespace Platform;

/// <summary>An RGBA colour with components 0..1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        // Eight digits carry their own alpha, which overrides the parameter: "#FF000080" gives A =
        // 128/255, about 0.5.
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : alpha);
    }

    public Color WithAlpha(float a) => this with { A = a };
}
