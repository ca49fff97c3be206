/*
 * Composes one fixed frame as a list of draw commands, laid out from top to bottom. Build empties
 * the list it is given and refills it: four rows of board squares with pieces, a panel with text
 * samples, a clock bar and a bar along the bottom edge. It takes its pictures from PieceCache,
 * which calls back into Gallery to make a picture on first use and then returns that same
 * instance. Build can therefore run repeatedly on one list without piling up commands or making
 * new pictures.
 */
using System.Numerics;
using Platform.Backend;

namespace Platform.Demo;

/// <summary>
/// A still frame built straight on the backend: pieces of both colours on both square colours, text
/// at many sizes, panels, rings and glows. For looking at the drawing itself in a screenshot.
/// </summary>
internal static class Gallery
{
    private static readonly Color Light = Color.FromHex("#F0D9B5");
    private static readonly Color Dark = Color.FromHex("#B58863");
    private static readonly Color Ink = Color.FromHex("#1E1E1E");
    private static readonly Color Rim = Color.FromHex("#F0F0F0");

    public static Picture Piece(char solid, char outline, bool white, bool glow = false, int size = 200)
    {
        var center = new Vector2(size / 2f, size / 2f);
        // At the default size of 200 the font size is 180 / 0.731, about 246, which makes the
        // glyph 180 tall.
        var glyphSize = size * 0.9f / 0.731f; // DejaVu's chess glyphs are 0.731 em tall: 90 % of the picture
        var layers = new List<PictureLayer>();
        // The glow goes in ahead of the glyph layers so that it lies beneath the piece.
        if (glow) layers.Add(new GlyphGlowLayer(solid.ToString(), FontFace.Sans, glyphSize, Color.FromHex("#FFF6C0", 0.9f), center, size * 0.08f));
        if (white)
        {
            // The outline glyph is hollow, so the solid one goes under it in white; without it the
            // square would show through the piece.
            layers.Add(new GlyphLayer(solid.ToString(), FontFace.Sans, glyphSize, Color.White, center));
            layers.Add(new GlyphLayer(outline.ToString(), FontFace.Sans, glyphSize, Ink, center));
        }
        else
        {
            // A dark piece has no outline glyph, so a thin light rim, 2.4 at size 200, sets it off
            // from dark squares.
            layers.Add(new GlyphLayer(solid.ToString(), FontFace.Sans, glyphSize, Ink, center, size * 0.012f, Rim));
        }
        return new Picture($"{(white ? "white" : "black")}-{solid}", size, size, layers);
    }

    public static Picture Panel(int width, int height) => new("panel", width, height,
        [new RoundedRectLayer(new RectF(0, 0, width, height), 48, Color.FromHex("#33302C"), 2, Color.FromHex("#4A4640"))]);

    public static void Build(DrawList list, Vector2 screen)
    {
        list.Clear();
        list.Background = Color.FromHex("#262421");
        // Eight squares span the width, so everything down to the clock bar is placed by width
        // alone; only the bottom bar uses the height.
        var square = screen.X / 8f;
        char[] solids = ['\u265A', '\u265B', '\u265C', '\u265D', '\u265E', '\u265F'];
        char[] outlines = ['\u2654', '\u2655', '\u2656', '\u2657', '\u2658', '\u2659'];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 8; col++)
            {
                var dest = new RectF(col * square, 40 + row * square, square, square);
                list.Add(new DrawCommand { Kind = DrawKind.Rect, Dest = dest, Tint = (row + col) % 2 == 0 ? Light : Dark, Source = "square" });
                var white = row < 2;
                // Row 1 starts at kind 3, and rows 2 and 3 repeat the kinds of rows 0 and 1 in
                // black. With the glow in the last column, the 32 cells need 16 different
                // pictures.
                var kind = (col + row * 3) % 6;
                var picture = PieceCache.Get(solids[kind], outlines[kind], white, glow: col == 7);
                list.Add(new DrawCommand { Kind = DrawKind.Picture, Dest = dest, Picture = picture, Tint = Color.White, FillAmount = 1, Source = "piece" });
            }
        // On a screen 800 wide a square is 100, so the panel starts at 460 and ends at 760, and
        // the clock bar runs from 780 to 860.
        var top = 40 + 4 * square + 20;
        var panel = new RectF(20, top, screen.X - 40, 300);
        list.Add(new DrawCommand { Kind = DrawKind.Picture, Dest = panel, Picture = PieceCache.Panel, Tint = Color.White, FillAmount = 1, Source = "panel" });
        var y = top + 10f;
        foreach (var size in new[] { 10f, 14f, 20f, 28f, 36f, 48f })
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Dest = new RectF(40, y, screen.X - 80, size * 1.2f),
                Text = $"Checkmate {size}px 0123",
                Font = size > 30 ? FontFace.SansBold : FontFace.Sans,
                FontSize = size,
                Tint = Color.FromHex("#E8E6E3"),
                Align = TextAlign.Left,
                Source = "text",
            });
            // The six steps add up to 156 × 1.4, about 218, which keeps the samples inside the
            // panel's 300.
            y += size * 1.4f;
        }
        var clock = new RectF(20, top + 320, screen.X - 40, 80);
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Dest = clock, Tint = Color.FromHex("#7FA650"), Source = "clock" });
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Dest = clock,
            Text = "09:58",
            Font = FontFace.MonoBold,
            FontSize = 56,
            Tint = Color.White,
            Align = TextAlign.Center,
            Source = "clock-text",
        });
        // Shares the clock's rectangle, so the half-transparent glyph blends with the green bar at
        // its right end.
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Dest = clock,
            Text = "\u265E",
            Font = FontFace.Sans,
            FontSize = 56,
            Tint = Color.Black.WithAlpha(0.5f),
            Align = TextAlign.Right,
            Source = "half-text",
        });
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Dest = new RectF(0, screen.Y - 60, screen.X, 60), Tint = Color.Black.WithAlpha(0.55f), Source = "dim" });
    }
}

/// <summary>Pictures are made once; the backend caches their textures by identity.</summary>
internal static class PieceCache
{
    /// <summary>
    /// Keyed by solid glyph, colour and glow; the outline is not in the key, so each solid glyph
    /// must always come with the same outline.
    /// </summary>
    private static readonly Dictionary<(char, bool, bool), Picture> pieces = new();
    public static readonly Picture Panel = Gallery.Panel(1000, 600);

    public static Picture Get(char solid, char outline, bool white, bool glow)
    {
        if (!pieces.TryGetValue((solid, white, glow), out var p))
            pieces[(solid, white, glow)] = p = Gallery.Piece(solid, outline, white, glow);
        return p;
    }
}
