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

    /// <summary>Lays a coverage mask of the canvas's size over the canvas in one colour.</summary>
    public void BlendMask(float[] mask, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = mask[y * Width + x];
                if (c > 0f) Blend(x, y, color, c);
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
}
