using Platform.Backend;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Textures of pictures, made once per picture (by Picture.Id) from its rasterised, premultiplied
/// pixels, with mipmaps so that pictures shown smaller than made stay smooth. The new pictures of a
/// frame are rasterised in parallel (the first frame of a scene may bring dozens).
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private readonly PictureRasterizer rasterizer;
    private readonly Dictionary<int, Texture2D> textures = new();

    public PictureCache(PictureRasterizer rasterizer) => this.rasterizer = rasterizer;

    private readonly List<Picture> missing = new();
    private readonly HashSet<int> seen = new();

    public int Count => textures.Count;

    /// <summary>Bytes the textures hold (every mipmap level).</summary>
    public long Bytes { get; private set; }

    /// <summary>Makes the textures of the frame's pictures that have none yet.</summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands)
    {
        missing.Clear();
        seen.Clear();
        foreach (ref readonly var c in commands)
            if (c.Kind == DrawKind.Picture && c.Picture != null && !textures.ContainsKey(c.Picture.Id) && seen.Add(c.Picture.Id))
                missing.Add(c.Picture);
        if (missing.Count < 2) return;
        var made = new Pixels[missing.Count];
        Parallel.For(0, missing.Count, i => made[i] = Make(missing[i]));
        for (int i = 0; i < missing.Count; i++) Upload(missing[i], made[i]);
        FreedMemory.Release();
    }

    public Texture2D Get(Picture picture) =>
        textures.TryGetValue(picture.Id, out var texture) ? texture : Upload(picture, Make(picture));

    private readonly record struct Pixels(byte[] Bytes, int Width, int Height, int Levels);

    /// <summary>A picture that cannot be made shows as nothing (and says so once) rather than ending the game.</summary>
    private Pixels Make(Picture picture)
    {
        PixelCanvas canvas;
        try
        {
            canvas = rasterizer.Rasterize(picture);
        }
        catch (Exception e) when (e is NotSupportedException or OutOfMemoryException or ArgumentException or OverflowException)
        {
            Console.Error.WriteLine($"Picture {picture.Name} cannot be drawn: {e.Message}");
            canvas = new PixelCanvas(1, 1);
        }
        return new Pixels(canvas.ToMipmapBytes(out var levels), canvas.Width, canvas.Height, levels);
    }

    /// <summary>Textures live on the window's thread; only the making of pixels runs elsewhere.</summary>
    private unsafe Texture2D Upload(Picture picture, Pixels pixels)
    {
        Texture2D texture;
        var bytes = pixels.Bytes;
        fixed (byte* data = bytes)
        {
            var image = new RlImage
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[picture.Id] = texture;
        Bytes += bytes.Length;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        textures.Clear();
        Bytes = 0;
    }
}
