/*
 * Draws single layers onto small canvases and measures the pixels that come out, with no window
 * involved. Make wraps the layers in a picture and rasterizes it; CoveredArea and Ink then reduce
 * the canvas to an area or a bounding box, and AssertColor compares single pixels. Expected values
 * come from geometry, from the font's proportions or from a second drawing to compare with. The
 * outline test goes below the layers and checks Dilate on bare masks against a brute-force search.
 */
using System.Numerics;
using Platform.Backend;
using Platform.Raylib.Drawing;
using Platform.Raylib.Text;

namespace Platform.Raylib.Tests;

public class PictureRasterizerTests
{
    private static readonly PictureRasterizer rasterizer = new(new GlyphRasterizer(FontLocator.Default));
    private static readonly Color Dark = Color.FromHex("#1E1E1E");

    private static PixelCanvas Make(int w, int h, params PictureLayer[] layers) => rasterizer.Rasterize(new Picture("t", w, h, layers));

    /// <summary>
    /// Sums the alpha, the fourth float of each pixel. A pixel half covered by an opaque shape adds
    /// 0.5, so the sum estimates the shape's area in square pixels.
    /// </summary>
    private static float CoveredArea(PixelCanvas c)
    {
        float sum = 0;
        for (int i = 3; i < c.Pixels.Length; i += 4) sum += c.Pixels[i];
        return sum;
    }

    /// <summary>
    /// The areas are worked out by hand. The rounded rect loses (4 - pi) * r² at its corners, about
    /// 124 of 4800. The ring's width goes inwards, from radius 30 to 24, hence 900 - 576. The arrow
    /// is a triangle of 2400 less a notch of 900, which leaves 1500.
    /// </summary>
    public static TheoryData<string, PictureLayer, float> Shapes => new()
    {
        { "rounded rect", new RoundedRectLayer(new RectF(10, 10, 80, 60), 12, Color.White), 80 * 60 - (4 - MathF.PI) * 144 },
        { "circle", new CircleLayer(new Vector2(50, 40), 30, Color.White), MathF.PI * 900 },
        { "ring", new CircleLayer(new Vector2(50, 40), 30, Color.White, RingWidth: 6), MathF.PI * (900 - 576) },
        { "triangle", new PolygonLayer([new(10, 70), new(50, 10.5f), new(90, 70)], Color.White), 0.5f * 80 * 59.5f },
        { "concave arrow", new PolygonLayer([new(10, 10), new(90, 40), new(10, 70), new(40, 40)], Color.White), 0.5f * 60 * 80 - 0.5f * 60 * 30 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_true_area_with_soft_edges(string name, PictureLayer layer, float area)
    {
        var canvas = Make(100, 80, layer);

        Assert.InRange(CoveredArea(canvas), area * 0.99f, area * 1.01f);
        var partial = 0;
        // A hard-edged fill could also come within one percent of the area, so partly covered
        // pixels are counted separately.
        for (int i = 3; i < canvas.Pixels.Length; i += 4)
            if (canvas.Pixels[i] is > 0.05f and < 0.95f) partial++;
        Assert.True(partial > 10, $"{name}: edges are not anti-aliased");
    }

    [Fact]
    public void A_rounded_rect_edge_sits_on_its_border_and_the_corners_stay_clear()
    {
        var edge = Color.FromHex("#4A4640");
        // The corner's curve is centred on (24, 24) with radius 24. Pixel (1, 1) lies about 32
        // from there, so it stays clear.
        var canvas = Make(100, 80, new RoundedRectLayer(new RectF(0, 0, 100, 80), 24, Color.FromHex("#33302C"), 2, edge));

        Assert.Equal(0f, canvas.Straight(1, 1).A);                       // outside the corner's curve
        AssertColor(edge, canvas.Straight(50, 0));                       // the edge along the top
        AssertColor(Color.FromHex("#33302C"), canvas.Straight(50, 40));  // the fill inside
    }

    [Fact]
    public void A_radial_gradient_runs_from_inner_at_the_centre_to_outer_at_its_radius()
    {
        var inner = Color.FromHex("#FF3B30", 0.8f);
        var canvas = Make(100, 100, new RadialGradientLayer(new Vector2(50, 50), 50, inner, inner.WithAlpha(0)));

        AssertColor(inner, canvas.Straight(50, 50), 0.03f);
        // Halfway out the alpha is half of 0.8, about 0.4; at 48 of 50 it is down to about 0.03.
        // The corner pixel below lies some 67 from the centre, beyond the radius, and gets
        // nothing.
        Assert.InRange(canvas.Straight(75, 50).A, 0.35f, 0.45f);
        Assert.InRange(canvas.Straight(98, 50).A, 0f, 0.05f);
        Assert.Equal(0f, canvas.Straight(2, 2).A);
        // Fading to a transparent end brings in no colour of its own.
        AssertColor(inner.WithAlpha(canvas.Straight(75, 50).A), canvas.Straight(75, 50), 0.02f);
    }

    [Fact]
    public void Every_chess_glyph_is_drawn_at_its_em_size_centred_on_its_point()
    {
        for (var codepoint = 0x2654; codepoint <= 0x265F; codepoint++)
        {
            var canvas = Make(120, 120, new GlyphLayer(char.ConvertFromUtf32(codepoint), FontFace.Sans, 100, Color.White, new Vector2(60, 60)));
            var (x0, y0, x1, y1) = Ink(canvas);
            // Every DejaVu chess glyph stands 0.731 em tall.
            Assert.InRange(y1 - y0, 72, 75);
            Assert.InRange((x0 + x1) / 2f, 59f, 61f);
            Assert.InRange((y0 + y1) / 2f, 59f, 61f);
        }
    }

    [Theory]
    [InlineData(FontFace.Sans)]
    [InlineData(FontFace.SansBold)]
    [InlineData(FontFace.MonoBold)]
    public void Capitals_are_their_cap_height_of_the_em(FontFace face)
    {
        var canvas = Make(200, 200, new GlyphLayer("H", face, 100, Color.White, new Vector2(100, 100)));

        var (_, y0, _, y1) = Ink(canvas);
        Assert.InRange(y1 - y0, 72, 74); // DejaVu's cap height is 0.729 em
    }

    [Theory]
    [InlineData(FontFace.Sans)]
    [InlineData(FontFace.SansBold)]
    [InlineData(FontFace.MonoBold)]
    public void Glyph_edges_keep_their_own_colour_so_scaling_shows_no_dark_fringe(FontFace face)
    {
        // Premultiplied: every translucent edge pixel, un-premultiplied, is still the glyph's colour.
        var canvas = Make(200, 120, new GlyphLayer("Qa\u265E", face, 80, Color.White, new Vector2(100, 60)));

        var edges = 0;
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
            {
                var p = canvas.Straight(x, y);
                // Only edge pixels matter here: nearly clear and nearly solid ones are skipped.
                if (p.A is <= 0.02f or >= 0.98f) continue;
                edges++;
                AssertColor(Color.White.WithAlpha(p.A), p, 0.01f);
            }
        // Without this count the loop would also pass on a canvas where no edge pixel was found.
        Assert.True(edges > 50);
    }

    [Fact]
    public void An_outline_surrounds_the_fill_and_edges_blend_only_between_the_two()
    {
        var rim = Color.FromHex("#F0F0F0");
        var plain = Make(120, 120, new GlyphLayer("\u265F", FontFace.Sans, 100, Dark, new Vector2(60, 60)));
        var outlined = Make(120, 120, new GlyphLayer("\u265F", FontFace.Sans, 100, Dark, new Vector2(60, 60), 3, rim));

        var (px0, py0, px1, py1) = Ink(plain);
        var (ox0, oy0, ox1, oy1) = Ink(outlined);
        // A rim of 3 on both sides adds 6 to each dimension; the spare pixel either way allows for
        // Ink's half-coverage threshold.
        Assert.InRange(ox1 - ox0 - (px1 - px0), 5, 7);
        Assert.InRange(oy1 - oy0 - (py1 - py0), 5, 7);
        AssertColor(Dark, outlined.Straight(60, 60)); // the fill stays on top
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 120; x++)
            {
                var p = outlined.Straight(x, y);
                // A clear pixel has no meaningful colour to compare. Red alone is checked below
                // because both colours are greys, with equal channels.
                if (p.A <= 0.02f) continue;
                // Any pixel is a mix of rim and ink, never darker than the ink nor lighter than the rim.
                Assert.InRange(p.R, Dark.R - 0.01f, rim.R + 0.01f);
            }
    }

    public static TheoryData<string, float> Outlines => new()
    {
        { "solid shape", 3f },
        { "solid shape", 14f },
        { "speckle", 2.5f },
        { "shape cut by the canvas edge", 7f },
    };

    /// <summary>The grown mask is, pixel for pixel, the best of coverage + radius - distance over every
    /// covered pixel within reach, taken here the long way round.</summary>
    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_grows_each_pixel_to_the_best_reach_of_the_covered_pixels_near_it(string shape, float radius)
    {
        const int size = 90;
        // The cut shape has corners at x = -20 and y = 95, outside the 90x90 canvas, so its mask
        // is clipped and the growth has to stop at the canvas edge too.
        var mask = shape switch
        {
            "speckle" => Speckle(size),
            "shape cut by the canvas edge" => PolygonFill.Coverage([new(-20, 30), new(60, 2.5f), new(45, 95), new(20, 50)], size, size),
            _ => PolygonFill.Coverage([new(20, 20), new(70.3f, 25), new(60, 70.6f), new(44, 40), new(25, 66)], size, size),
        };
        var grown = PictureRasterizer.Dilate(mask, radius, size, size);

        // A pixel of coverage c adds c + radius - distance, and c is at most 1, so nothing at
        // radius + 1 or farther counts. A radius of 2.5 gives a reach of 4.
        var reach = (int)MathF.Ceiling(radius + 1f);
        // The grown box is the mask's box widened by the reach on each side, then clamped to the
        // canvas.
        Assert.Equal(Math.Max(0, mask.X - reach), grown.X);
        Assert.Equal(Math.Min(size, mask.X + mask.Width + reach) - grown.X, grown.Width);
        for (int y = 0; y < grown.Height; y++)
            for (int x = 0; x < grown.Width; x++)
            {
                int cx = grown.X + x, cy = grown.Y + y;
                var best = 0f;
                for (int oy = -reach; oy <= reach; oy++)
                    for (int ox = -reach; ox <= reach; ox++)
                    {
                        var distance = MathF.Sqrt(ox * ox + oy * oy);
                        var c = mask.At(cx + ox, cy + oy);
                        // With radius 3, a fully covered pixel at distance 3.6 gives 1 + 3 - 3.6 =
                        // 0.4. The largest such value wins; contributions are not added up.
                        if (distance < radius + 1f && c > 0f) best = Math.Max(best, c + radius - distance);
                    }
                // The floats are compared exactly, with no tolerance, so even a reordering of the
                // sum in Dilate can make this fail through rounding.
                Assert.True(Math.Min(1f, best) == grown.At(cx, cy), $"({cx},{cy}): {grown.At(cx, cy)} instead of {Math.Min(1f, best)}");
            }
    }

    /// <summary>Scattered pixels of every coverage, some solid blocks among them.</summary>
    private static Mask Speckle(int size)
    {
        // The fixed seed gives the same speckle on each run. About a quarter of the pixels are
        // full, a quarter partial and half empty.
        var random = new Random(7);
        var mask = new Mask(10, 12, size - 25, size - 30);
        for (int i = 0; i < mask.Values.Length; i++)
            mask.Values[i] = random.Next(4) switch { 0 => 1f, 1 => (float)random.NextDouble(), _ => 0f };
        for (int y = 20; y < 30; y++)
            for (int x = 5; x < 25; x++) mask.Values[y * mask.Width + x] = 1f;
        return mask;
    }

    [Fact]
    public void A_glow_spreads_softly_around_the_glyph_and_fades_out()
    {
        var glow = Color.FromHex("#FFF6C0", 0.9f);
        var bare = Make(160, 160, new GlyphLayer("\u265A", FontFace.Sans, 100, Dark, new Vector2(80, 80)));
        var canvas = Make(160, 160, new GlyphGlowLayer("\u265A", FontFace.Sans, 100, glow, new Vector2(80, 80), 12));

        // The extents come from the glyph drawn without a glow, since the glow's own ink would
        // include part of its spread.
        var (x0, _, x1, _) = Ink(bare);
        Assert.True(canvas.Straight(x1 + 3, 80).A > 0.2f, "no glow next to the glyph");
        Assert.True(canvas.Straight(x1 + 3, 80).A < canvas.Straight((x0 + x1) / 2, 80).A);
        Assert.True(canvas.Straight(x0 - 30, 80).A < 0.01f, "the glow reaches too far");
    }

    [Fact]
    public void A_glyph_the_font_lacks_is_drawn_as_a_question_mark()
    {
        var missing = Make(100, 100, new GlyphLayer("\uE123", FontFace.Sans, 60, Color.White, new Vector2(50, 50)));
        var question = Make(100, 100, new GlyphLayer("?", FontFace.Sans, 60, Color.White, new Vector2(50, 50)));

        // Two blank canvases would also match each other, so the question mark must first be shown
        // to have ink.
        Assert.True(CoveredArea(question) > 50);
        Assert.Equal(CoveredArea(question), CoveredArea(missing), 1f);
    }

    [Fact]
    public void Control_characters_take_no_room()
    {
        var plain = Make(200, 100, new GlyphLayer("ab", FontFace.Sans, 60, Color.White, new Vector2(100, 50)));
        var withControls = Make(200, 100, new GlyphLayer("a\r\tb\u0085", FontFace.Sans, 60, Color.White, new Vector2(100, 50)));

        // The text is centred on its point, so any width given to a control character would move
        // the letters and change the box.
        Assert.Equal(Ink(plain), Ink(withControls));
        Assert.Equal(CoveredArea(plain), CoveredArea(withControls), 0.5f);
    }

    /// <summary>
    /// Bounds of the pixels more than half covered. X1 and Y1 are exclusive, so X1 - X0 is the
    /// width in pixels. A canvas without ink returns int.MaxValue for the starts and -1 for the
    /// ends.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Ink(PixelCanvas c)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                if (c.Straight(x, y).A > 0.5f)
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
                }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Compares alpha as well as colour. The default tolerance is a little over one step of an
    /// 8-bit channel, 1/255 or about 0.004.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 0.005f)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
