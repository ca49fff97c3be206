using System.Numerics;
using Platform.Backend;
using Platform.Raylib.Text;

namespace Platform.Raylib.Drawing;

/// <summary>
/// The part of the screen where two frames differ, so a frame that changes little (a clock's new
/// second) is drawn again only there. Frames of different make-up (commands added, removed or
/// reordered, another background) or with most of the screen changed are drawn whole.
/// </summary>
internal static class ChangedArea
{
    /// <summary>Above this share of the screen, drawing the whole is as cheap.</summary>
    private const float WHOLE_SHARE = 0.4f;
    /// <summary>Antialiased edges and glyph overhangs reach a little past a command's box.</summary>
    private const float MARGIN = 3f;

    /// <summary>The changed area in whole pixels; null when the frame is to be drawn whole.</summary>
    public static PixelArea? Between(DrawList before, DrawList after, TextDrawer text, Vector2 screen)
    {
        if (before.Count != after.Count || before.Background != after.Background) return null;
        var a = before.Items;
        var b = after.Items;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int i = 0; i < a.Length; i++)
        {
            if (DrawList.DrawSame(a[i], b[i])) continue;
            foreach (var box in (ReadOnlySpan<RectF?>)[Bounds(a[i], text), Bounds(b[i], text)])
            {
                if (box is not { } r) return null;
                left = Math.Min(left, r.X);
                top = Math.Min(top, r.Y);
                right = Math.Max(right, r.XMax);
                bottom = Math.Max(bottom, r.YMax);
            }
        }
        if (left == float.MaxValue) return PixelArea.None;
        int x0 = Math.Max(0, (int)MathF.Floor(left - MARGIN)), y0 = Math.Max(0, (int)MathF.Floor(top - MARGIN));
        int x1 = Math.Min((int)screen.X, (int)MathF.Ceiling(right + MARGIN)), y1 = Math.Min((int)screen.Y, (int)MathF.Ceiling(bottom + MARGIN));
        if (x1 <= x0 || y1 <= y0) return PixelArea.None;
        if ((x1 - x0) * (float)(y1 - y0) > WHOLE_SHARE * screen.X * screen.Y) return null;
        return new PixelArea(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the command may put pixels in the area (whole pixels), so drawing only the
    /// area must draw it.</summary>
    public static bool Reaches(in DrawCommand command, TextDrawer text, PixelArea area)
    {
        if (Bounds(command, text) is not { } r) return true;
        return r.X - MARGIN < area.X + area.Width && r.XMax + MARGIN > area.X
            && r.Y - MARGIN < area.Y + area.Height && r.YMax + MARGIN > area.Y;
    }

    /// <summary>Where a command can put pixels; null when that is not known cheaply (turned or several-line text).</summary>
    private static RectF? Bounds(in DrawCommand c, TextDrawer text)
    {
        var d = c.Dest;
        switch (c.Kind)
        {
            case DrawKind.Text:
                if (string.IsNullOrEmpty(c.Text)) return new RectF(d.X, d.Y, 0, 0);
                if (c.Rotation != 0f || c.Text.Contains('\n')) return null;
                var size = text.Measure(c.Text, c.Font, c.FontSize);
                float width = Math.Max(size.X, d.Width), height = Math.Max(size.Y, d.Height) + c.FontSize * 0.5f;
                float x = c.Align switch
                {
                    TextAlign.Left => d.X,
                    TextAlign.Right => d.XMax - width,
                    _ => d.Center.X - width / 2,
                };
                float overhang = c.FontSize * 0.25f;
                return new RectF(x - overhang, d.Center.Y - height / 2, width + 2 * overhang, height);
            default:
                if (c.Rotation == 0f) return d;
                // A turned box: the square around the circle through its corners.
                var radius = new Vector2(d.Width, d.Height).Length() / 2;
                return new RectF(d.Center.X - radius, d.Center.Y - radius, 2 * radius, 2 * radius);
        }
    }
}
