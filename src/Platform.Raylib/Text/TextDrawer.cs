using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib.Text;

/// <summary>
/// Measures and draws text on screen. Sizes are em sizes in pixels; a line is the face's ascent plus
/// descent tall (about 1.16 em for DejaVu) and lines follow each other at that pitch. Each face is
/// kept at the whole line heights asked for (so text is crisp at every size), the least recently
/// used are let go, and measuring walks the very same glyph advances that drawing uses.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private const int MAX_FONTS = 24;

    private readonly GlyphRasterizer rasterizer;
    private readonly Dictionary<(FontFace, int), ScreenFont> fonts = new();
    private readonly Dictionary<(FontFace, int), long> lastUse = new();
    private long uses;

    public TextDrawer(GlyphRasterizer rasterizer) => this.rasterizer = rasterizer;

    /// <summary>Faces at sizes kept, their atlas pages, and the bytes those pages hold.</summary>
    public (int Fonts, int Pages, long Bytes) Use =>
        (fonts.Count, fonts.Values.Sum(f => f.Pages.Count), fonts.Values.Sum(f => f.Bytes));

    private ScreenFont Font(FontFace face, float size, out float scale, out float lineHeight)
    {
        lineHeight = size * rasterizer.LineHeightPerEm(face);
        var pixels = Math.Clamp((int)MathF.Round(lineHeight), 1, 600);
        scale = lineHeight / pixels;
        var key = (face, pixels);
        if (!fonts.TryGetValue(key, out var font))
        {
            if (fonts.Count >= MAX_FONTS) Forget(lastUse.MinBy(kv => kv.Value).Key);
            font = new ScreenFont(rasterizer, face, pixels);
            fonts[key] = font;
        }
        lastUse[key] = ++uses;
        return font;
    }

    private void Forget((FontFace, int) key)
    {
        fonts[key].Dispose();
        fonts.Remove(key);
        lastUse.Remove(key);
    }

    public Vector2 Measure(string text, FontFace face, float size)
    {
        if (size <= 0f) return Vector2.Zero;
        var font = Font(face, size, out var scale, out var lineHeight);
        float widest = 0, lines = 1, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += font.Glyph(rune.Value).Advance;
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest * scale, lines * lineHeight);
    }

    /// <summary>Draws text aligned in dest (centred vertically), rotated about dest's centre.</summary>
    public void Draw(string text, FontFace face, float size, Platform.Backend.TextAlign align, RectF dest, float rotation, Raylib_cs.Color tint)
    {
        if (size <= 0f || string.IsNullOrEmpty(text) || tint.A == 0) return;
        var font = Font(face, size, out var scale, out var lineHeight);
        var block = Measure(text, face, size);
        var top = dest.Y + (dest.Height - block.Y) / 2f;
        var pivot = dest.Center;
        var snap = rotation == 0f;
        int lineStart = 0;
        for (int lineIndex = 0; lineStart <= text.Length; lineIndex++)
        {
            var end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(lineStart, end - lineStart);
            var width = LineWidth(font, line) * scale;
            var x = align switch
            {
                Platform.Backend.TextAlign.Left => dest.X,
                Platform.Backend.TextAlign.Right => dest.XMax - width,
                _ => dest.X + (dest.Width - width) / 2f,
            };
            var y = top + lineIndex * lineHeight;
            if (snap)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            DrawLine(font, line, new Vector2(x, y), scale, pivot, rotation, tint);
            lineStart = end + 1;
        }
    }

    private static float LineWidth(ScreenFont font, ReadOnlySpan<char> line)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes()) width += font.Glyph(rune.Value).Advance;
        return width;
    }

    private static void DrawLine(ScreenFont font, ReadOnlySpan<char> line, Vector2 origin, float scale, Vector2 pivot, float rotation, Raylib_cs.Color tint)
    {
        var pen = origin.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var glyph = font.Glyph(rune.Value);
            if (glyph.Page >= 0)
            {
                var quad = new Rectangle(pen + glyph.OffsetX * scale, origin.Y + glyph.OffsetY * scale,
                    glyph.Source.Width * scale, glyph.Source.Height * scale);
                // Placed at the pivot with the quad's offset from it as origin, so rotation turns the whole line.
                var offset = new Vector2(pivot.X - quad.X, pivot.Y - quad.Y);
                Raylib_cs.Raylib.DrawTexturePro(font.Pages[glyph.Page], glyph.Source,
                    new Rectangle(pivot.X, pivot.Y, quad.Width, quad.Height), offset, rotation, tint);
            }
            pen += glyph.Advance * scale;
        }
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) font.Dispose();
        fonts.Clear();
        lastUse.Clear();
    }
}
