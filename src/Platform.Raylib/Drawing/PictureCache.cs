using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Textures of pictures, made once per picture (by Picture.Id) from its rasterised, premultiplied
/// pixels, with mipmaps so that pictures shown smaller than made stay smooth.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private readonly PictureRasterizer rasterizer;
    private readonly Dictionary<int, Texture2D> textures = new();

    public PictureCache(PictureRasterizer rasterizer) => this.rasterizer = rasterizer;

    public int Count => textures.Count;

    public unsafe Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture.Id, out var texture)) return texture;
        var canvas = rasterizer.Rasterize(picture);
        var bytes = canvas.ToBytes();
        fixed (byte* data = bytes)
        {
            var image = new RlImage
            {
                Data = data,
                Width = canvas.Width,
                Height = canvas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[picture.Id] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
