using System.Collections.Concurrent;
using Platform.Backend;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Textures of pictures, made once per picture (by Picture.Id) from its rasterised, premultiplied
/// pixels, with mipmaps so that pictures shown smaller than made stay smooth. The new pictures of a
/// frame are rasterised in parallel (the first frame of a scene may bring dozens); pictures asked for
/// ahead (the next scene's) are rasterised on worker threads and uploaded a few a frame.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>Pictures made ahead that one frame uploads at most (a piece's texture takes well under a millisecond).</summary>
    private const int UPLOADS_PER_FRAME = 8;

    private readonly PictureRasterizer rasterizer;
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly List<Picture> missing = new();
    private readonly HashSet<int> seen = new();
    // Made ahead: ids asked for and not yet uploaded (frame loop only), and the pixels the workers made.
    private readonly HashSet<int> pending = new();
    private readonly ConcurrentQueue<(Picture Picture, Pixels Pixels)> made = new();
    private Task ahead = Task.CompletedTask;

    public PictureCache(PictureRasterizer rasterizer) => this.rasterizer = rasterizer;

    public int Count => textures.Count;

    /// <summary>Bytes the textures hold (every mipmap level).</summary>
    public long Bytes { get; private set; }

    /// <summary>Pictures asked for ahead whose textures are not made yet.</summary>
    public int Pending => pending.Count;

    /// <summary>Starts making the pictures' pixels on worker threads; their textures follow on later frames.</summary>
    public void MakeAhead(IEnumerable<Picture> pictures)
    {
        var todo = pictures.Where(p => p != null && !textures.ContainsKey(p.Id) && pending.Add(p.Id)).ToArray();
        if (todo.Length == 0) return;
        var before = ahead;
        ahead = Task.Run(() =>
        {
            before.Wait();
            Parallel.ForEach(todo, picture => made.Enqueue((picture, Make(picture))));
        });
    }

    /// <summary>Uploads pictures made ahead, a few a frame; once all are in, the memory they were made in goes back.</summary>
    public void UploadMadeAhead()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < UPLOADS_PER_FRAME && made.TryDequeue(out var next); i++) Take(next.Picture, next.Pixels);
        if (pending.Count == 0) FreedMemory.Release();
    }

    /// <summary>Makes the textures of the frame's pictures that have none yet.</summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands)
    {
        missing.Clear();
        seen.Clear();
        foreach (ref readonly var c in commands)
            if (c.Kind == DrawKind.Picture && c.Picture != null && !textures.ContainsKey(c.Picture.Id) && seen.Add(c.Picture.Id))
                missing.Add(c.Picture);
        if (missing.Count == 0) return;
        if (missing.Exists(p => pending.Contains(p.Id))) WaitForAhead();
        missing.RemoveAll(p => textures.ContainsKey(p.Id));
        if (missing.Count < 2) return;
        var pixels = new Pixels[missing.Count];
        Parallel.For(0, missing.Count, i => pixels[i] = Make(missing[i]));
        for (int i = 0; i < missing.Count; i++) Upload(missing[i], pixels[i]);
        FreedMemory.Release();
    }

    public Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture.Id, out var texture)) return texture;
        if (pending.Contains(picture.Id))
        {
            WaitForAhead();
            if (textures.TryGetValue(picture.Id, out texture)) return texture;
        }
        return Upload(picture, Make(picture));
    }

    /// <summary>A picture made ahead is needed now: its workers are finished with first (faster than making it again).</summary>
    private void WaitForAhead()
    {
        try
        {
            ahead.Wait();
        }
        catch (AggregateException e)
        {
            Console.Error.WriteLine("Pictures made ahead failed: " + e.InnerException?.Message);
        }
        while (made.TryDequeue(out var next)) Take(next.Picture, next.Pixels);
        // Whatever the workers did not make is made on demand.
        pending.Clear();
        FreedMemory.Release();
    }

    private void Take(Picture picture, Pixels pixels)
    {
        pending.Remove(picture.Id);
        if (!textures.ContainsKey(picture.Id)) Upload(picture, pixels);
    }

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
        try
        {
            ahead.Wait();
        }
        catch (AggregateException)
        {
            // Nothing of it is kept.
        }
        foreach (var texture in textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        textures.Clear();
        Bytes = 0;
    }
}
