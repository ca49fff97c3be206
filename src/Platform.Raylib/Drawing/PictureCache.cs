using System.Collections.Concurrent;
using Platform.Backend;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Textures of pictures, made once per picture (by Picture.Id) from its rasterised, premultiplied
/// pixels, at the halving of the picture that covers the size it is shown (box-filtered, so pictures
/// shown smaller than made stay smooth). The new pictures of a
/// frame are rasterised in parallel (the first frame of a scene may bring dozens). Pictures can also
/// be preloaded: rasterised in the background, so their first frame only uploads them.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private readonly PictureRasterizer rasterizer;
    private readonly Dictionary<int, Texture2D> textures = new();
    /// <summary>Per texture: its bytes, and its size against the picture's (1: as made, 0.5: half).</summary>
    private readonly Dictionary<int, (long Bytes, float Scale)> held = new();
    /// <summary>This frame's shown scale per picture.</summary>
    private readonly Dictionary<int, float> wanted = new();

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

    /// <summary>Makes the textures of the frame's pictures that have none yet (or one too small now that the
    /// picture is shown larger).</summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands)
    {
        missing.Clear();
        seen.Clear();
        wanted.Clear();
        foreach (ref readonly var c in commands)
        {
            if (c.Kind != DrawKind.Picture || c.Picture == null) continue;
            var id = c.Picture.Id;
            wanted[id] = Math.Max(wanted.GetValueOrDefault(id), ShownScale(c));
            if (seen.Add(id)) missing.Add(c.Picture);
        }
        missing.RemoveAll(p => textures.ContainsKey(p.Id) && !Outgrown(p));
        foreach (var p in missing) Release(p, keepPreloaded: true);
        if (missing.Count < 2) return;
        var made = new Pixels[missing.Count];
        Parallel.For(0, missing.Count, i => made[i] = Take(missing[i]));
        for (int i = 0; i < missing.Count; i++) Upload(missing[i], made[i]);
        madeBatch = true;
    }

    private bool madeBatch;

    /// <summary>True once after a batch of pictures was made: their canvases are garbage, given back
    /// once the frame that shows them is on the screen rather than before it.</summary>
    public bool TakeMadeBatch()
    {
        var made = madeBatch;
        madeBatch = false;
        return made;
    }

    public Texture2D Get(Picture picture) =>
        textures.TryGetValue(picture.Id, out var texture) ? texture : Upload(picture, Take(picture));

    /// <summary>How large the picture is shown, against its own size (1: as made).</summary>
    private static float ShownScale(in DrawCommand c)
    {
        var p = c.Picture!;
        return Math.Max(Math.Abs(c.Dest.Width) / Math.Max(1, p.Width), Math.Abs(c.Dest.Height) / Math.Max(1, p.Height));
    }

    // Shown this much larger than its texture, a picture is made again at the new size.
    private const float OUTGROWN = 1.3f;

    // A texture of the picture's own size is as large as it gets: one stretched over a panel stays.
    private bool Outgrown(Picture picture) =>
        held.TryGetValue(picture.Id, out var h) && h.Scale < 1f && wanted.GetValueOrDefault(picture.Id) > h.Scale * OUTGROWN;

    /// <summary>The pixels of every halving of the picture: the texture takes the smallest that still
    /// covers the size it is shown at, so a picture made for a large screen costs a small one its
    /// shown size only (a quarter, in a half-size window), and is drawn without mipmaps.</summary>
    private readonly record struct Pixels(byte[] Bytes, int Width, int Height, int Levels)
    {
        public (int Offset, int Width, int Height) Level(float scale)
        {
            int offset = 0, w = Width, h = Height;
            for (int k = 1; k < Levels; k++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                if (nw < Width * scale - 0.5f || nh < Height * scale - 0.5f) break;
                offset += w * h * 4;
                w = nw;
                h = nh;
            }
            return (offset, w, h);
        }
    }

    private long made;

    /// <summary>How many times pixels were made for a picture (each preload or texture counts once).</summary>
    public long Made => Interlocked.Read(ref made);

    /// <summary>A picture that cannot be made shows as nothing (and says so once) rather than ending the game.</summary>
    private Pixels Make(Picture picture)
    {
        Interlocked.Increment(ref made);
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
        var (offset, width, height) = pixels.Level(Math.Min(1f, wanted.GetValueOrDefault(picture.Id, 1f)));
        fixed (byte* data = pixels.Bytes)
        {
            var image = new RlImage
            {
                Data = data + offset,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[picture.Id] = texture;
        long bytes = (long)width * height * 4;
        held[picture.Id] = (bytes, width / (float)Math.Max(1, pixels.Width));
        Bytes += bytes;
        return texture;
    }

    /// <summary>Unloads the picture's texture (and drops pixels made ahead for it); it is made again if drawn later.</summary>
    public void Release(Picture picture) => Release(picture, keepPreloaded: false);

    private void Release(Picture picture, bool keepPreloaded)
    {
        if (!keepPreloaded) preloaded.TryRemove(picture.Id, out _);
        if (!textures.Remove(picture.Id, out var texture)) return;
        Raylib_cs.Raylib.UnloadTexture(texture);
        if (held.Remove(picture.Id, out var h)) Bytes -= h.Bytes;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        textures.Clear();
        held.Clear();
        preloaded.Clear();
        Bytes = 0;
    }
}
