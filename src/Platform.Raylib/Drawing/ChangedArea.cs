using System.Buffers;
using System.Numerics;
using Platform.Backend;
using Platform.Raylib.Text;

namespace Platform.Raylib.Drawing;

/// <summary>
/// The parts of the screen where two frames differ, so a frame that changes little (a clock's new
/// second, a piece sliding, a move added to a list) is drawn again only there. The commands are matched
/// in order (a common start and end, and between them the longest common run of commands); those that
/// appear, go or change mark their boxes, joined where they touch. A new background, a changed command
/// of unknown extent or changes over most of the screen draw the frame whole.
/// </summary>
internal static class ChangedArea
{
    /// <summary>Above this share of the screen, drawing the whole is as cheap.</summary>
    private const float WHOLE_SHARE = 0.4f;
    /// <summary>Antialiased edges and glyph overhangs reach a little past a command's box.</summary>
    private const float MARGIN = 3f;
    /// <summary>Two parts closer than this are drawn as one (each part costs a pass over the commands).</summary>
    private const int JOIN_GAP = 16;
    /// <summary>More parts than this are joined, the closest first.</summary>
    private const int MOST_PARTS = 8;
    /// <summary>The matching's table (commands before × after, between the common start and end) is
    /// kept small; beyond it the whole stretch counts as changed.</summary>
    private const int MOST_MATCH_CELLS = 128 * 1024;

    /// <summary>The changed parts in whole pixels (none: the frames draw the same); null when the frame
    /// is to be drawn whole.</summary>
    public static List<PixelArea>? Between(DrawList before, DrawList after, TextDrawer text, Vector2 screen)
    {
        if (before.Background != after.Background) return null;
        var boxes = new List<RectF>();
        if (!AddChanged(before.Items, after.Items, text, boxes)) return null;
        var parts = new List<PixelArea>();
        foreach (var box in boxes)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(box.X - MARGIN)), y0 = Math.Max(0, (int)MathF.Floor(box.Y - MARGIN));
            int x1 = Math.Min((int)screen.X, (int)MathF.Ceiling(box.XMax + MARGIN)), y1 = Math.Min((int)screen.Y, (int)MathF.Ceiling(box.YMax + MARGIN));
            if (x1 > x0 && y1 > y0) parts.Add(new PixelArea(x0, y0, x1 - x0, y1 - y0));
        }
        Join(parts);
        long drawn = parts.Sum(p => (long)p.Width * p.Height);
        return drawn > WHOLE_SHARE * screen.X * screen.Y ? null : parts;
    }

    /// <summary>Adds the boxes of the commands not matched between the two lists; false when one of
    /// them has no known box.</summary>
    private static bool AddChanged(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b, TextDrawer text, List<RectF> boxes)
    {
        int start = 0;
        while (start < a.Length && start < b.Length && DrawList.DrawSame(a[start], b[start])) start++;
        int endA = a.Length, endB = b.Length;
        while (endA > start && endB > start && DrawList.DrawSame(a[endA - 1], b[endB - 1])) { endA--; endB--; }
        a = a[start..endA];
        b = b[start..endB];
        if (a.Length == 0 && b.Length == 0) return true;

        Span<bool> keptA = a.Length <= 1024 ? stackalloc bool[a.Length] : new bool[a.Length];
        Span<bool> keptB = b.Length <= 1024 ? stackalloc bool[b.Length] : new bool[b.Length];
        if ((long)a.Length * b.Length <= MOST_MATCH_CELLS) MatchLongestRun(a, b, keptA, keptB);
        for (int i = 0; i < a.Length; i++)
            if (!keptA[i] && !AddBox(a[i], text, boxes)) return false;
        for (int i = 0; i < b.Length; i++)
            if (!keptB[i] && !AddBox(b[i], text, boxes)) return false;
        return true;
    }

    /// <summary>Marks the commands of the longest common subsequence of the two lists (drawn the same and
    /// in the same order relative to each other, so their pixels stay unless a changed one covers them).</summary>
    private static void MatchLongestRun(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b, Span<bool> keptA, Span<bool> keptB)
    {
        int n = a.Length, m = b.Length;
        // runs[i, j]: the longest common run of a[i..] and b[j..]; row n and column m are the empty ends.
        var table = ArrayPool<int>.Shared.Rent((n + 1) * (m + 1));
        var runs = table.AsSpan(0, (n + 1) * (m + 1));
        runs[(n * (m + 1))..].Clear();
        for (int i = 0; i < n; i++) runs[i * (m + 1) + m] = 0;
        for (int i = n - 1; i >= 0; i--)
            for (int j = m - 1; j >= 0; j--)
                runs[i * (m + 1) + j] = DrawList.DrawSame(a[i], b[j])
                    ? runs[(i + 1) * (m + 1) + j + 1] + 1
                    : Math.Max(runs[(i + 1) * (m + 1) + j], runs[i * (m + 1) + j + 1]);
        for (int i = 0, j = 0; i < n && j < m;)
        {
            if (DrawList.DrawSame(a[i], b[j])) { keptA[i++] = true; keptB[j++] = true; }
            else if (runs[(i + 1) * (m + 1) + j] >= runs[i * (m + 1) + j + 1]) i++;
            else j++;
        }
        ArrayPool<int>.Shared.Return(table);
    }

    private static bool AddBox(in DrawCommand command, TextDrawer text, List<RectF> boxes)
    {
        if (Bounds(command, text) is not { } box) return false;
        boxes.Add(box);
        return true;
    }

    /// <summary>Joins parts that overlap or nearly touch, then the closest ones while there are too many.</summary>
    private static void Join(List<PixelArea> parts)
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < parts.Count && !joined; i++)
                for (int j = i + 1; j < parts.Count && !joined; j++)
                    if (Gap(parts[i], parts[j]) < JOIN_GAP)
                    {
                        parts[i] = Union(parts[i], parts[j]);
                        parts.RemoveAt(j);
                        joined = true;
                    }
        }
        while (parts.Count > MOST_PARTS)
        {
            (int, int) closest = (0, 1);
            long least = long.MaxValue;
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                {
                    var union = Union(parts[i], parts[j]);
                    long extra = (long)union.Width * union.Height - (long)parts[i].Width * parts[i].Height - (long)parts[j].Width * parts[j].Height;
                    if (extra < least) { least = extra; closest = (i, j); }
                }
            parts[closest.Item1] = Union(parts[closest.Item1], parts[closest.Item2]);
            parts.RemoveAt(closest.Item2);
        }
    }

    private static int Gap(PixelArea p, PixelArea q) => Math.Max(
        Math.Max(p.X, q.X) - Math.Min(p.X + p.Width, q.X + q.Width),
        Math.Max(p.Y, q.Y) - Math.Min(p.Y + p.Height, q.Y + q.Height));

    private static PixelArea Union(PixelArea p, PixelArea q)
    {
        int x = Math.Min(p.X, q.X), y = Math.Min(p.Y, q.Y);
        return new PixelArea(x, y, Math.Max(p.X + p.Width, q.X + q.Width) - x, Math.Max(p.Y + p.Height, q.Y + q.Height) - y);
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
