using System.Collections.Concurrent;
using Platform.Backend;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Textures of pictures, made once per picture (by Picture.Id) from its rasterised, premultiplied
/// pixels, with mipmaps so that pictures shown smaller than made stay smooth. The new pictures of a
/// frame are rasterised in parallel (the first frame of a scene may bring dozens). Pictures can also
/// be preloaded: rasterised in the background, so their first frame only uploads them.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private readonly PictureRasterizer rasterizer;
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly Dictionary<int, long> sizes = new();

    public PictureCache(PictureRasterizer rasterizer) => this.rasterizer = rasterizer;

    private readonly List<Picture> missing = new();
    private readonly HashSet<int> seen = new();

    public int Count => textures.Count;

    /// <summary>Bytes the textures hold (every mipmap level).</summary>
    public long Bytes { get; private set; }

    /// <summary>Pixels made or being made in the background, taken once their texture is needed.
    /// A picture asked for while its pixels are still being made waits for them instead of making them twice.</summary>
    private readonly ConcurrentDictionary<int, Lazy<Pixels>> preloaded = new();

    /// <summary>How many preloaded pictures wait for their first frame.</summary>
    public int PreloadedCount => preloaded.Count;

    /// <summary>Rasterises the pictures that have no texture yet on background threads; returns at once.</summary>
    public Task Preload(IReadOnlyList<Picture> pictures)
    {
        var fresh = new List<Lazy<Pixels>>();
        foreach (var picture in pictures)
        {
            if (textures.ContainsKey(picture.Id)) continue;
            var pixels = new Lazy<Pixels>(() => Make(picture), LazyThreadSafetyMode.ExecutionAndPublication);
            if (preloaded.TryAdd(picture.Id, pixels)) fresh.Add(pixels);
        }
        if (fresh.Count == 0) return Task.CompletedTask;
        // Half the cores at most: the frame loop and the engine keep theirs.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        return Task.Run(() => Parallel.ForEach(fresh, options, pixels => _ = pixels.Value));
    }

    private Pixels Take(Picture picture) =>
        preloaded.TryRemove(picture.Id, out var pixels) ? pixels.Value : Make(picture);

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
        Parallel.For(0, missing.Count, i => made[i] = Take(missing[i]));
        for (int i = 0; i < missing.Count; i++) Upload(missing[i], made[i]);
        FreedMemory.Release();
    }

    public Texture2D Get(Picture picture) =>
        textures.TryGetValue(picture.Id, out var texture) ? texture : Upload(picture, Take(picture));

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
        sizes[picture.Id] = bytes.Length;
        Bytes += bytes.Length;
        return texture;
    }

    /// <summary>Unloads the picture's texture (and drops pixels made ahead for it); it is made again if drawn later.</summary>
    public void Release(Picture picture)
    {
        preloaded.TryRemove(picture.Id, out _);
        if (!textures.Remove(picture.Id, out var texture)) return;
        Raylib_cs.Raylib.UnloadTexture(texture);
        if (sizes.Remove(picture.Id, out var size)) Bytes -= size;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        textures.Clear();
        sizes.Clear();
        preloaded.Clear();
        Bytes = 0;
    }
}
