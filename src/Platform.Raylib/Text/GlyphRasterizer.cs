using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Text;

/// <summary>One glyph's coverage bitmap (0..255, row-major) and its metrics at one line height.</summary>
/// <param name="OffsetX">From the pen position to the bitmap's left edge.</param>
/// <param name="OffsetY">From the top of the line (ascent plus descent tall) to the bitmap's top edge.</param>
internal sealed record GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage)
{
    public byte At(int x, int y) => Coverage[y * Width + x];
}

/// <summary>
/// Rasterises glyphs from the system font files on the CPU (raylib's TrueType loader, no window needed).
/// Glyphs the font lacks come back as the font's '?' so text never loses its width.
/// Sizes are em sizes, as everywhere in the layer; the loader itself is asked for a line height
/// (ascent plus descent), which for DejaVu is about 1.16 em. Safe to use from several threads
/// (pictures are made in parallel).
/// </summary>
internal sealed class GlyphRasterizer
{
    private const int FALLBACK = '?';

    private readonly FontLocator locator;
    private readonly Dictionary<FontFace, byte[]> files = new();
    private readonly Dictionary<FontFace, float> lineHeights = new();
    /// <summary>Recent glyphs: pictures often draw the same glyph twice (a fill over a glow, a twin picture).</summary>
    private readonly Dictionary<(FontFace, int, int), GlyphBitmap> recent = new();
    private const int RECENT_LIMIT = 256;
    private readonly Lock gate = new();

    public GlyphRasterizer(FontLocator locator) => this.locator = locator;

    /// <summary>Reads every face's file now, so a missing font is reported at start.</summary>
    public void LoadAll()
    {
        foreach (var face in Enum.GetValues<FontFace>()) File(face);
    }

    private byte[] File(FontFace face)
    {
        lock (gate)
        {
            if (!files.TryGetValue(face, out var bytes))
            {
                bytes = System.IO.File.ReadAllBytes(locator.Find(face));
                files[face] = bytes;
            }
            return bytes;
        }
    }

    /// <summary>The face's line height (ascent plus descent) per em.</summary>
    public float LineHeightPerEm(FontFace face)
    {
        lock (gate)
        {
            if (!lineHeights.TryGetValue(face, out var ratio))
            {
                ratio = FontMetrics.LineHeightPerEm(File(face));
                lineHeights[face] = ratio;
            }
            return ratio;
        }
    }

    /// <summary>The whole line height in pixels the loader is asked for, for text of an em size.</summary>
    public int LineHeightPixels(FontFace face, float emSize) => Math.Max(1, (int)MathF.Round(emSize * LineHeightPerEm(face)));

    /// <param name="lineHeight">The line height in pixels (see LineHeightPixels).</param>
    public GlyphBitmap Rasterize(FontFace face, int lineHeight, int codepoint)
    {
        // Control characters ("\r" of a Windows line end, a stray tab) take no room and show nothing.
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0) return new GlyphBitmap(codepoint, 0, 0, 0, 0, 0, []);
        var key = (face, lineHeight, codepoint);
        lock (gate)
            if (recent.TryGetValue(key, out var known)) return known;
        var glyph = RasterizeExact(face, lineHeight, codepoint)
            ?? RasterizeExact(face, lineHeight, FALLBACK)
            ?? new GlyphBitmap(codepoint, 0, 0, 0, 0, lineHeight / 2, []);
        lock (gate)
        {
            if (recent.Count >= RECENT_LIMIT) recent.Clear();
            recent[key] = glyph;
        }
        return glyph;
    }

    private unsafe GlyphBitmap? RasterizeExact(FontFace face, int size, int codepoint)
    {
        var bytes = File(face);
        GlyphInfo* info;
        fixed (byte* data = bytes)
            info = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, Math.Max(1, size), &codepoint, 1, FontType.Default);
        if (info == null) return null;
        try
        {
            var image = info->Image;
            var blank = image.Data == null || image.Width <= 0 || image.Height <= 0;
            if (blank && info->AdvanceX == 0) return null; // not in this font
            var width = blank ? 0 : image.Width;
            var height = blank ? 0 : image.Height;
            var coverage = new byte[width * height];
            if (!blank)
            {
                var source = (byte*)image.Data;
                // The loader gives 8-bit grey (one byte a pixel).
                var stride = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
                for (int i = 0; i < coverage.Length; i++)
                    coverage[i] = source[i * stride + (stride - 1)];
            }
            if (codepoint == ' ') Array.Clear(coverage);
            return new GlyphBitmap(codepoint, width, height, info->OffsetX, info->OffsetY, info->AdvanceX, coverage);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(info, 1);
        }
    }
}
