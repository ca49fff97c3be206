/*
 * Turns a closed polygon into a mask clipped to the canvas. For each pixel row, Coverage gathers
 * edge crossings per sub-scanline, sorts them and passes the stretches inside the shape to
 * AddSpan, which sums their shares in a row buffer reused from row to row. The finished row then
 * goes into the mask.
 */
using System.Numerics;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Anti-aliased polygon coverage (non-zero winding): several sub-scanlines per pixel row, each span's
/// ends covered by their exact horizontal fraction.
/// </summary>
internal static class PolygonFill
{
    private const int SUBSAMPLES = 8;

    public static Mask Coverage(IReadOnlyList<Vector2> points, int canvasWidth, int canvasHeight)
    {
        if (points.Count < 3) return new Mask(0, 0, 0, 0);
        int x0 = Math.Max(0, (int)MathF.Floor(points.Min(p => p.X))), x1 = Math.Min(canvasWidth, (int)MathF.Ceiling(points.Max(p => p.X)) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(points.Min(p => p.Y))), y1 = Math.Min(canvasHeight, (int)MathF.Ceiling(points.Max(p => p.Y)) + 1);
        var mask = new Mask(x0, y0, x1 - x0, y1 - y0);
        if (mask.IsEmpty) return mask;
        var crossings = new List<(float X, int Winding)>();
        var row = new float[mask.Width + 1];
        for (int y = 0; y < mask.Height; y++)
        {
            Array.Clear(row);
            for (int s = 0; s < SUBSAMPLES; s++)
            {
                var sy = y0 + y + (s + 0.5f) / SUBSAMPLES;
                crossings.Clear();
                for (int i = 0; i < points.Count; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Count];
                    // A horizontal edge crosses no scanline and would divide by zero below.
                    if (a.Y == b.Y) continue;
                    var up = a.Y < b.Y;
                    var top = up ? a : b;
                    var bottom = up ? b : a;
                    // The top end counts and the bottom does not, so a vertex shared by two
                    // descending edges gives one crossing, not two.
                    if (sy < top.Y || sy >= bottom.Y) continue;
                    var x = top.X + (sy - top.Y) / (bottom.Y - top.Y) * (bottom.X - top.X);
                    // Crossings left of the mask stay, negative, since the winding further right
                    // depends on them.
                    crossings.Add((x - x0, up ? 1 : -1));
                }
                crossings.Sort((l, r) => l.X.CompareTo(r.X));
                var winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Winding;
                    if (winding != 0) AddSpan(row, crossings[i].X, crossings[i + 1].X, mask.Width, 1f / SUBSAMPLES);
                }
            }
            for (int x = 0; x < mask.Width; x++) mask.Values[y * mask.Width + x] = Math.Min(1f, row[x]);
        }
        return mask;
    }

    private static void AddSpan(float[] row, float from, float to, int width, float weight)
    {
        // Clamping trims parts outside the mask and keeps the indices below in range.
        from = Math.Clamp(from, 0, width);
        to = Math.Clamp(to, 0, width);
        if (to <= from) return;
        int first = (int)from, last = (int)MathF.Min(width - 1, MathF.Floor(to));
        if (first == last)
        {
            row[first] += (to - from) * weight;
            return;
        }
        // From 1.25 to 3.5, pixel 1 gets 0.75 of the weight, pixel 2 all of it and pixel 3 half.
        row[first] += (first + 1 - from) * weight;
        for (int x = first + 1; x < last; x++) row[x] += weight;
        if (last < width) row[last] += (to - last) * weight;
    }
}
