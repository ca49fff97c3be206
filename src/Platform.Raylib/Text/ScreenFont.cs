using Raylib_cs;

namespace Platform.Raylib.Text;

/// <summary>Where a glyph sits in a font's atlas pages, and its metrics in pixels.</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// One face at one line height in pixels, for text on screen: glyphs are rasterised when first met and packed
/// into premultiplied atlas pages (white coverage, so any tint colours them). Pages hold grey and alpha
/// only (the coverage twice), and the first page is small: most sizes show a few dozen glyphs (clock
/// digits, a title), so each later page doubles, up to the largest.
/// </summary>
internal sealed class ScreenFont : IDisposable
{
    private const int PADDING = 2;
    private const int MIN_PAGE = 64;
    private const int MAX_PAGE = 2048;
    /// <summary>The first page fits this many glyphs a row (and as many rows).</summary>
    private const int FIRST_PAGE_GLYPHS = 4;

    private readonly GlyphRasterizer rasterizer;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly List<Texture2D> pages = new();
    private int pageSize;
    private int shelfX, shelfY, shelfHeight;

    public ScreenFont(GlyphRasterizer rasterizer, FontFace face, int lineHeight)
    {
        this.rasterizer = rasterizer;
        Face = face;
        LineHeight = lineHeight;
        pageSize = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(FIRST_PAGE_GLYPHS * (lineHeight + PADDING) + PADDING)),
            MIN_PAGE, MAX_PAGE);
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

    /// <summary>Bytes the atlas pages hold.</summary>
    public long Bytes => pages.Sum(p => (long)p.Width * p.Height * 2);

    private unsafe AtlasGlyph Pack(GlyphBitmap bitmap)
    {
        int w = Math.Min(bitmap.Width, MAX_PAGE - 2 * PADDING), h = Math.Min(bitmap.Height, MAX_PAGE - 2 * PADDING);
        if (w == 0 || h == 0) return new AtlasGlyph(-1, default, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        if (pages.Count == 0 || shelfX + w + PADDING > pageSize)
        {
            shelfX = PADDING;
            shelfY += shelfHeight + PADDING;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + h + PADDING > pageSize || shelfX + w + PADDING > pageSize)
        {
            if (pages.Count > 0) pageSize = Math.Min(MAX_PAGE, pageSize * 2);
            // A glyph wider than the page gets a page that fits it.
            while (pageSize < MAX_PAGE && Math.Max(w, h) + 2 * PADDING > pageSize) pageSize *= 2;
            NewPage();
        }
        var pixels = new byte[w * h * 2];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = bitmap.At(x, y);
                var i = (y * w + x) * 2;
                pixels[i] = pixels[i + 1] = c;
            }
        var source = new Rectangle(shelfX, shelfY, w, h);
        fixed (byte* data = pixels)
            Raylib_cs.Raylib.UpdateTextureRec(pages[^1], source, data);
        shelfX += w + PADDING;
        shelfHeight = Math.Max(shelfHeight, h);
        return new AtlasGlyph(pages.Count - 1, source, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
    }

    private unsafe void NewPage()
    {
        Texture2D texture;
        // Grey and alpha: the window shows it as (grey, grey, grey, alpha), premultiplied white.
        var blank = new byte[pageSize * pageSize * 2];
        fixed (byte* data = blank)
            texture = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = data,
                Width = pageSize,
                Height = pageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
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
