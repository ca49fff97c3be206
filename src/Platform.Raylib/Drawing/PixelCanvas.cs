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
        Pixels = TouchedFloats.Zeroed(width * height * 4);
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

    /// <summary>Lays colour over pixels first..last (inclusive) of a row, covered whole: as <see cref="Blend"/> at coverage 1.</summary>
    public void BlendSpan(int y, int first, int last, Color color)
    {
        var a = color.A;
        if (a <= 0f || last < first) return;
        float r = color.R * a, g = color.G * a, b = color.B * a, keep = 1f - a;
        var row = Pixels.AsSpan((y * Width + first) * 4, (last - first + 1) * 4);
        for (int i = 0; i < row.Length; i += 4)
        {
            row[i] = r + row[i] * keep;
            row[i + 1] = g + row[i + 1] * keep;
            row[i + 2] = b + row[i + 2] * keep;
            row[i + 3] = a + row[i + 3] * keep;
        }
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

    /// <summary>
    /// Premultiplied RGBA bytes of every mipmap level, largest first, each half the one before
    /// (rounded down, at least 1) and box-filtered, which is exact for premultiplied pixels.
    /// Made here rather than by the GPU driver, so that it runs beside the rasterising.
    /// </summary>
    public byte[] ToMipmapBytes(out int levels)
    {
        long total = Pixels.Length;
        levels = 1;
        for (int w = Width, h = Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var bytes = new byte[total];
        WriteBytes(Pixels, bytes);
        // Each level is made from the one before; two buffers take turns.
        int width = Width, height = Height, at = Pixels.Length;
        float[] level = Pixels, spare = [];
        while (width > 1 || height > 1)
        {
            int halfWidth = Math.Max(1, width / 2), halfHeight = Math.Max(1, height / 2);
            var length = halfWidth * halfHeight * 4;
            var next = spare.Length >= length && spare != Pixels ? spare : GC.AllocateUninitializedArray<float>(length);
            Halve(level, width, height, next, halfWidth, halfHeight);
            WriteBytes(next.AsSpan(0, length), bytes.AsSpan(at));
            at += length;
            spare = level;
            level = next;
            (width, height) = (halfWidth, halfHeight);
        }
        return bytes;
    }

    /// <summary>Each target pixel the mean of the 2x2 source pixels under it (the last row or column
    /// doubled where the source's size is odd).</summary>
    private static void Halve(float[] source, int width, int height, float[] target, int halfWidth, int halfHeight)
    {
        for (int y = 0; y < halfHeight; y++)
        {
            int row0 = Math.Min(height - 1, 2 * y) * width * 4, row1 = Math.Min(height - 1, 2 * y + 1) * width * 4;
            for (int x = 0; x < halfWidth; x++)
            {
                int x0 = Math.Min(width - 1, 2 * x) * 4, x1 = Math.Min(width - 1, 2 * x + 1) * 4;
                int o = (y * halfWidth + x) * 4;
                for (int k = 0; k < 4; k++)
                    target[o + k] = 0.25f * (source[row0 + x0 + k] + source[row0 + x1 + k] + source[row1 + x0 + k] + source[row1 + x1 + k]);
            }
        }
    }

    private static void WriteBytes(ReadOnlySpan<float> premultiplied, Span<byte> bytes)
    {
        for (int i = 0; i < premultiplied.Length; i++)
            bytes[i] = ToByte(premultiplied[i]);
    }

    /// <summary>0..1 to 0..255, to the nearest (halves to even, as MathF.Round): adding and taking away
    /// 1.5 * 2^23 leaves a float no fraction to keep, without a call per value.</summary>
    private static byte ToByte(float value)
    {
        const float ROUNDER = 12582912f;
        return (byte)(Math.Clamp(value * 255f, 0f, 255f) + ROUNDER - ROUNDER);
    }
}
