namespace Platform.Raylib.Drawing;

/// <summary>
/// A picture being made: premultiplied RGBA floats, transparent at start. Layers are laid on with
/// "over" compositing from a straight-alpha colour and a coverage per pixel, so that edges are
/// blended once and the result can be filtered and scaled without dark fringes.
/// </summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A per pixel, colour premultiplied by alpha.</summary>
    public float[] Pixels { get; }

    /// <summary>Lays colour over pixel (x, y) at the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        var a = color.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        Pixels[i] = color.R * a + Pixels[i] * keep;
        Pixels[i + 1] = color.G * a + Pixels[i + 1] * keep;
        Pixels[i + 2] = color.B * a + Pixels[i + 2] * keep;
        Pixels[i + 3] = a + Pixels[i + 3] * keep;
    }

    /// <summary>Lays a coverage mask over the canvas in one colour.</summary>
    public void BlendMask(Mask mask, Color color)
    {
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                var c = mask.Values[y * mask.Width + x];
                if (c > 0f) Blend(mask.X + x, mask.Y + y, color, c);
            }
    }

    /// <summary>The pixel with its colour un-premultiplied (straight alpha), for checks.</summary>
    public Color Straight(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Pixels[i + 3];
        return a <= 0f ? Color.Clear : new Color(Pixels[i] / a, Pixels[i + 1] / a, Pixels[i + 2] / a, a);
    }

    /// <summary>Premultiplied RGBA bytes for a texture.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Pixels.Length];
        for (int i = 0; i < Pixels.Length; i++)
            bytes[i] = (byte)Math.Clamp(MathF.Round(Pixels[i] * 255f), 0f, 255f);
        return bytes;
    }

    /// <summary>
    /// Premultiplied RGBA bytes of every mipmap level, largest first, each half the one before
    /// (rounded down, at least 1) and box-filtered, which is exact for premultiplied pixels.
    /// Made here rather than by the GPU driver, so that it runs beside the rasterising.
    /// </summary>
    public byte[] ToMipmapBytes(out int levels)
    {
        var chain = new List<(float[] Pixels, int W, int H)> { (Pixels, Width, Height) };
        while (chain[^1].W > 1 || chain[^1].H > 1)
        {
            var (src, w, h) = chain[^1];
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new float[nw * nh * 4];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
                    int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
                    for (int k = 0; k < 4; k++)
                        dst[(y * nw + x) * 4 + k] = 0.25f * (src[(y0 * w + x0) * 4 + k] + src[(y0 * w + x1) * 4 + k]
                            + src[(y1 * w + x0) * 4 + k] + src[(y1 * w + x1) * 4 + k]);
                }
            chain.Add((dst, nw, nh));
        }
        levels = chain.Count;
        var bytes = new byte[chain.Sum(c => c.Pixels.Length)];
        var at = 0;
        foreach (var (pixels, _, _) in chain)
            for (int i = 0; i < pixels.Length; i++)
                bytes[at++] = (byte)Math.Clamp(MathF.Round(pixels[i] * 255f), 0f, 255f);
        return bytes;
    }
}
