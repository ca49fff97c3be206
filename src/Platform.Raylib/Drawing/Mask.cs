namespace Platform.Raylib.Drawing;

/// <summary>Coverage (0..1) over a part of a canvas: Width x Height values, top-left at (X, Y) in canvas pixels.</summary>
internal sealed class Mask
{
    public Mask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Values = TouchedFloats.Zeroed(Width * Height);
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float[] Values { get; }
    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>The coverage at a canvas pixel; none outside the mask.</summary>
    public float At(int x, int y)
    {
        x -= X;
        y -= Y;
        return (uint)x < (uint)Width && (uint)y < (uint)Height ? Values[y * Width + x] : 0f;
    }

    /// <summary>An empty mask reaching further by the margin on every side, within the canvas.</summary>
    public Mask Around(int margin, int canvasWidth, int canvasHeight)
    {
        int x0 = Math.Max(0, X - margin), y0 = Math.Max(0, Y - margin);
        int x1 = Math.Min(canvasWidth, X + Width + margin), y1 = Math.Min(canvasHeight, Y + Height + margin);
        return new Mask(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A copy reaching further by the margin (new parts uncovered).</summary>
    public Mask Grown(int margin, int canvasWidth, int canvasHeight)
    {
        var grown = Around(margin, canvasWidth, canvasHeight);
        for (int y = 0; y < Height; y++)
            Array.Copy(Values, y * Width, grown.Values, (Y + y - grown.Y) * grown.Width + (X - grown.X), Width);
        return grown;
    }
}
