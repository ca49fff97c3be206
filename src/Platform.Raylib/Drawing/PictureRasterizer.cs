using System.Numerics;
using Platform.Raylib.Text;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Makes a picture's pixels from its layers on the CPU: glyphs from the font files (with outline and
/// glow), rounded rectangles, circles and rings, radial gradients and polygons, all anti-aliased,
/// into a premultiplied canvas of the picture's pixel size. Each layer touches only the pixels it
/// can cover. Stateless apart from the glyph source, so pictures can be made in parallel.
/// </summary>
internal sealed class PictureRasterizer
{
    private readonly GlyphRasterizer glyphs;

    public PictureRasterizer(GlyphRasterizer glyphs) => this.glyphs = glyphs;

    public PixelCanvas Rasterize(Picture picture)
    {
        var canvas = new PixelCanvas(Math.Max(1, picture.Width), Math.Max(1, picture.Height));
        foreach (var layer in picture.Layers)
        {
            switch (layer)
            {
                case GlyphLayer g: DrawGlyphs(canvas, g); break;
                case GlyphGlowLayer g: DrawGlow(canvas, g); break;
                case RoundedRectLayer r: DrawRoundedRect(canvas, r); break;
                case CircleLayer c: DrawCircle(canvas, c); break;
                case RadialGradientLayer r: DrawGradient(canvas, r); break;
                case PolygonLayer p: canvas.BlendMask(PolygonFill.Coverage(p.Points, canvas.Width, canvas.Height), p.Fill); break;
                default: throw new NotSupportedException($"Picture layer {layer.GetType().Name}");
            }
        }
        return canvas;
    }

    private void DrawGlyphs(PixelCanvas canvas, GlyphLayer layer)
    {
        var mask = TextMask(canvas, layer.Text, layer.Font, layer.Size, layer.Center);
        if (layer.OutlineWidth > 0f) canvas.BlendMask(Dilate(mask, layer.OutlineWidth, canvas.Width, canvas.Height), layer.Outline);
        canvas.BlendMask(mask, layer.Fill);
    }

    private void DrawGlow(PixelCanvas canvas, GlyphGlowLayer layer)
    {
        var blurred = Blur(TextMask(canvas, layer.Text, layer.Font, layer.Size, layer.Center), layer.Radius, canvas.Width, canvas.Height);
        // A blurred edge sits near one half; lift it so the halo reads as light, not as a shadow of it.
        var values = blurred.Values;
        for (int i = 0; i < values.Length; i++) values[i] = Math.Min(1f, values[i] * 1.6f);
        canvas.BlendMask(blurred, layer.Glow);
    }

    /// <summary>The text's coverage, its inked bounds centred on the given point.</summary>
    private Mask TextMask(PixelCanvas canvas, string text, FontFace face, float size, Vector2 center)
    {
        var lineHeight = glyphs.LineHeightPixels(face, size);
        var placed = new List<(GlyphBitmap Glyph, int X, int Y)>();
        int pen = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = glyphs.Rasterize(face, lineHeight, rune.Value);
            int x = pen + glyph.OffsetX, y = glyph.OffsetY;
            placed.Add((glyph, x, y));
            if (glyph.Width > 0 && glyph.Height > 0)
            {
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x + glyph.Width);
                maxY = Math.Max(maxY, y + glyph.Height);
            }
            pen += glyph.Advance;
        }
        if (minX > maxX) return new Mask(0, 0, 0, 0);
        var dx = (int)MathF.Round(center.X - (minX + maxX) / 2f);
        var dy = (int)MathF.Round(center.Y - (minY + maxY) / 2f);
        int left = Math.Max(0, minX + dx), top = Math.Max(0, minY + dy);
        int right = Math.Min(canvas.Width, maxX + dx), bottom = Math.Min(canvas.Height, maxY + dy);
        var mask = new Mask(left, top, right - left, bottom - top);
        if (mask.IsEmpty) return mask;
        foreach (var (glyph, gx, gy) in placed)
            for (int y = 0; y < glyph.Height; y++)
            {
                var my = gy + dy + y - top;
                if ((uint)my >= (uint)mask.Height) continue;
                for (int x = 0; x < glyph.Width; x++)
                {
                    var mx = gx + dx + x - left;
                    if ((uint)mx >= (uint)mask.Width) continue;
                    ref var m = ref mask.Values[my * mask.Width + mx];
                    m = Math.Max(m, glyph.At(x, y) / 255f);
                }
            }
        return mask;
    }

    /// <summary>
    /// Grows a mask by a radius, for outlines around a shape. Coverage stands in for the distance to
    /// the edge (half covered is on it), so the grown edge is as soft as the original: each pixel takes
    /// the best of (coverage + radius - distance) over the covered pixels within reach.
    /// </summary>
    internal static Mask Dilate(Mask mask, float radius, int canvasWidth, int canvasHeight)
    {
        var reach = (int)MathF.Ceiling(radius + 1f);
        var result = mask.Around(reach, canvasWidth, canvasHeight);
        if (mask.IsEmpty) return result;
        var offsets = new List<(int X, int Y, float Distance)>();
        for (int oy = -reach; oy <= reach; oy++)
            for (int ox = -reach; ox <= reach; ox++)
            {
                var distance = MathF.Sqrt(ox * ox + oy * oy);
                if (distance < radius + 1f) offsets.Add((ox, oy, distance));
            }
        var spread = offsets.ToArray();
        var values = result.Values;
        int width = result.Width, height = result.Height, dx = mask.X - result.X, dy = mask.Y - result.Y;
        // Each covered pixel spreads its reach to the pixels around it. A fully covered pixel amid fully
        // covered ones is beaten everywhere by a neighbour nearer the target, so only it takes its own
        // value and spreads nothing: a solid shape costs its outline, not its area.
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                var c = mask.Values[y * mask.Width + x];
                if (c <= 0f) continue;
                int tx = x + dx, ty = y + dy;
                if (c >= 1f && IsSolidAround(mask, x, y))
                {
                    ref var own = ref values[ty * width + tx];
                    own = Math.Max(own, c + radius);
                    continue;
                }
                foreach (var (ox, oy, distance) in spread)
                {
                    int px = tx + ox, py = ty + oy;
                    if ((uint)px >= (uint)width || (uint)py >= (uint)height) continue;
                    ref var best = ref values[py * width + px];
                    best = Math.Max(best, c + radius - distance);
                }
            }
        for (int i = 0; i < values.Length; i++) values[i] = Math.Min(1f, values[i]);
        return result;
    }

    /// <summary>True when the mask pixel's four neighbours are fully covered too (outside the mask is not).</summary>
    private static bool IsSolidAround(Mask mask, int x, int y)
    {
        if (x == 0 || y == 0 || x == mask.Width - 1 || y == mask.Height - 1) return false;
        var v = mask.Values;
        int i = y * mask.Width + x;
        return v[i - 1] >= 1f && v[i + 1] >= 1f && v[i - mask.Width] >= 1f && v[i + mask.Width] >= 1f;
    }

    /// <summary>Three box blurs, close to a gaussian reaching about the radius.</summary>
    internal static Mask Blur(Mask mask, float radius, int canvasWidth, int canvasHeight)
    {
        var box = Math.Max(1, (int)MathF.Round(radius / 3f));
        var a = mask.Grown(3 * box + 1, canvasWidth, canvasHeight);
        var b = new float[a.Values.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a.Values, b, a.Width, a.Height, box, horizontal: true);
            BoxBlur(b, a.Values, a.Width, a.Height, box, horizontal: false);
        }
        return a;
    }

    private static void BoxBlur(float[] source, float[] target, int width, int height, int box, bool horizontal)
    {
        int lines = horizontal ? height : width, length = horizontal ? width : height;
        // Along a line the values are step apart; lines start lineStep apart.
        int step = horizontal ? 1 : width, lineStep = horizontal ? width : 1;
        var scale = 1f / (2 * box + 1);
        for (int line = 0; line < lines; line++)
        {
            var start = line * lineStep;
            var sum = 0f;
            for (int i = 0; i <= Math.Min(box, length - 1); i++) sum += source[start + i * step];
            for (int i = 0; i < length; i++)
            {
                target[start + i * step] = sum * scale;
                int coming = i + box + 1, leaving = i - box;
                sum += (coming < length ? source[start + coming * step] : 0f) - (leaving >= 0 ? source[start + leaving * step] : 0f);
            }
        }
    }

    private static void DrawRoundedRect(PixelCanvas canvas, RoundedRectLayer layer)
    {
        var rect = layer.Rect;
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        var radius = Math.Clamp(layer.Radius, 0f, Math.Min(half.X, half.Y));
        var center = rect.Center;
        var (left, top, right, bottom) = Box(canvas, rect.X - 1, rect.Y - 1, rect.XMax + 1, rect.YMax + 1);
        // Pixels this deep inside are covered whole, the edge not at all: laid on as one span per row.
        var solid = 0.5f + Math.Max(0f, layer.EdgeWidth);
        var rowReach = half.Y - Math.Max(radius, solid);
        var spanReach = half.X - solid;
        for (int y = top; y <= bottom; y++)
        {
            int spanFrom = right + 1, spanTo = right;
            if (MathF.Abs(y + 0.5f - center.Y) <= rowReach && spanReach >= 0f)
            {
                spanFrom = Math.Max(left, (int)MathF.Ceiling(center.X - spanReach - 0.5f));
                spanTo = Math.Min(right, (int)MathF.Floor(center.X + spanReach - 0.5f));
                canvas.BlendSpan(y, spanFrom, spanTo, layer.Fill);
            }
            for (int x = left; x <= right; x++)
            {
                if (x == spanFrom) x = spanTo + 1;
                if (x > right) break;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var q = Vector2.Abs(p - center) - half + new Vector2(radius);
                var d = (q.X > 0 || q.Y > 0 ? Vector2.Max(q, Vector2.Zero).Length() : 0f) + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
                var inside = Math.Clamp(0.5f - d, 0f, 1f);
                canvas.Blend(x, y, layer.Fill, inside);
                if (layer.EdgeWidth > 0f)
                    canvas.Blend(x, y, layer.Edge, inside - Math.Clamp(0.5f - (d + layer.EdgeWidth), 0f, 1f));
            }
        }
    }

    private static void DrawCircle(PixelCanvas canvas, CircleLayer layer)
    {
        var c = layer.Center;
        var r = layer.Radius;
        var (left, top, right, bottom) = Box(canvas, c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
        for (int y = top; y <= bottom; y++)
            for (int x = left; x <= right; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) - r;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (layer.RingWidth > 0f) coverage -= Math.Clamp(0.5f - (d + layer.RingWidth), 0f, 1f);
                canvas.Blend(x, y, layer.Fill, coverage);
            }
    }

    private static void DrawGradient(PixelCanvas canvas, RadialGradientLayer layer)
    {
        var c = layer.Center;
        var r = Math.Max(layer.Radius, 1e-3f);
        var inner = layer.Inner;
        var outer = layer.Outer;
        var (left, top, right, bottom) = Box(canvas, c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
        for (int y = top; y <= bottom; y++)
            for (int x = left; x <= right; x++)
            {
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                var t = Math.Clamp(distance / r, 0f, 1f);
                // Mixed premultiplied, so a transparent end adds no colour of its own.
                var a = inner.A + (outer.A - inner.A) * t;
                if (a <= 0f) continue;
                var mixed = new Color(
                    (inner.R * inner.A + (outer.R * outer.A - inner.R * inner.A) * t) / a,
                    (inner.G * inner.A + (outer.G * outer.A - inner.G * inner.A) * t) / a,
                    (inner.B * inner.A + (outer.B * outer.A - inner.B * inner.A) * t) / a,
                    a);
                canvas.Blend(x, y, mixed, Math.Clamp(0.5f - (distance - r), 0f, 1f));
            }
    }

    /// <summary>The canvas pixels (inclusive) a box of picture space touches.</summary>
    private static (int Left, int Top, int Right, int Bottom) Box(PixelCanvas canvas, float x0, float y0, float x1, float y1) =>
        (Math.Max(0, (int)MathF.Floor(x0)), Math.Max(0, (int)MathF.Floor(y0)),
         Math.Min(canvas.Width - 1, (int)MathF.Ceiling(x1)), Math.Min(canvas.Height - 1, (int)MathF.Ceiling(y1)));
}
