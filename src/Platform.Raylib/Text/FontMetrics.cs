/*
 * Looks up tables by tag in a font's directory and reads big-endian fields at fixed offsets in
 * them; a table that isn't found comes back empty, which the caller's length check turns into an
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Platform.Raylib.Text;

/// <summary>Reads the few numbers of a TrueType file that relate em size and line height.</summary>
internal static class FontMetrics
{
    /// <summary>(ascender - descender) / units per em, from the 'hhea' and 'head' tables.</summary>
    public static float LineHeightPerEm(ReadOnlySpan<byte> font)
    {
        var head = Table(font, "head");
        var hhea = Table(font, "hhea");
        // The minimum lengths cover the last fields read: 18 + 2 bytes and 6 + 2 bytes.
        if (head.Length < 20 || hhea.Length < 8) throw new InvalidDataException("Not a TrueType font: no head or hhea table");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (unitsPerEm == 0 || ascender - descender <= 0) throw new InvalidDataException("Not a TrueType font: bad metrics");
        // A descender below the baseline is negative, so subtracting it adds height: (1900 + 500)
        // / 2048 is about 1.17.
        return (ascender - descender) / (float)unitsPerEm;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12) return default;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < count; i++)
        {
            // Records follow the 12-byte header, so record 2 starts at byte 44.
            var record = font.Slice(12 + i * 16, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            // Values from 2^31 up turn negative in the cast, and the sign tests below reject them.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            return offset >= 0 && length >= 0 && offset + length <= font.Length ? font.Slice(offset, length) : default;
        }
        return default;
    }
}
