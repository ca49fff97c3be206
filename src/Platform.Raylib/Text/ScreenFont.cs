using Raylib_cs;

namespace Platform.Raylib.Text;

/// <summary>Where a glyph sits in a font's atlas pages, and its metrics in pixels.</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// One face at one line height in pixels, for text on screen: glyphs are rasterised when first met and packed
/// into premultiplied atlas pages (white coverage, so any tint colours them).
/// </summary>
internal sealed class ScreenFont : IDisposable
{
    private const int PADDING = 2;

    private readonly GlyphRasterizer rasterizer;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly List<Texture2D> pages = new();
    private readonly int pageSize;
    private int shelfX, shelfY, shelfHeight;

    public ScreenFont(GlyphRasterizer rasterizer, FontFace face, int lineHeight)
    {
        this.rasterizer = rasterizer;
        Face = face;
        LineHeight = lineHeight;
        pageSize = lineHeight <= 40 ? 512 : lineHeight <= 100 ? 1024 : 2048;
    }

    public FontFace Face { get; }
    public int LineHeight { get; }
    public IReadOnlyList<Texture2D> Pages => pages;

    public AtlasGlyph Glyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        var bitmap = rasterizer.Rasterize(Face, LineHeight, codepoint);
        var entry = Pack(bitmap);
        glyphs[codepoint] = entry;
        return entry;
    }

    private unsafe AtlasGlyph Pack(GlyphBitmap bitmap)
    {
        int w = Math.Min(bitmap.Width, pageSize - 2 * PADDING), h = Math.Min(bitmap.Height, pageSize - 2 * PADDING);
        if (w == 0 || h == 0) return new AtlasGlyph(-1, default, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        if (pages.Count == 0 || shelfX + w + PADDING > pageSize)
        {
            shelfX = PADDING;
            shelfY += shelfHeight + PADDING;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + h + PADDING > pageSize) NewPage();
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = bitmap.At(x, y);
                var i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = c;
            }
        var source = new Rectangle(shelfX, shelfY, w, h);
        fixed (byte* data = pixels)
            Raylib_cs.Raylib.UpdateTextureRec(pages[^1], source, data);
        shelfX += w + PADDING;
        shelfHeight = Math.Max(shelfHeight, h);
        return new AtlasGlyph(pages.Count - 1, source, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
    }

    private void NewPage()
    {
        var blank = Raylib_cs.Raylib.GenImageColor(pageSize, pageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
        Raylib_cs.Raylib.UnloadImage(blank);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
        shelfX = PADDING;
        shelfY = PADDING;
        shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var page in pages) Raylib_cs.Raylib.UnloadTexture(page);
        pages.Clear();
        glyphs.Clear();
    }
}
