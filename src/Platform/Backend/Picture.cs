using System.Numerics;

namespace Platform;

/// <summary>
/// A picture described by how it is drawn, not by its pixels: layers of glyphs and shapes on a
/// transparent canvas of Width x Height pixels. Backends rasterise it once and cache the result,
/// so pictures are made at start from fonts and drawing and never loaded from files.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, IReadOnlyList<PictureLayer> layers, float pixelsPerUnit = 100f)
    {
        Name = name;
        Width = width;
        Height = height;
        Layers = layers;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<PictureLayer> Layers { get; }

    /// <summary>How many picture pixels make one world unit when shown as a sprite.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Identity for backend caches.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    private static int nextId;

    public override string ToString() => Name;
}

/// <summary>One layer of a picture, drawn in order, in the picture's pixel space (origin top-left).</summary>
public abstract record PictureLayer;

/// <summary>Text (one glyph or more) at an em of Size pixels, its inked bounds centred on Center; an outline of
/// OutlineWidth pixels around the shape (under the fill) when above 0.</summary>
public sealed record GlyphLayer(string Text, FontFace Font, float Size, Color Fill, Vector2 Center,
    float OutlineWidth = 0f, Color Outline = default) : PictureLayer;

/// <summary>A rounded rectangle, filled, with an optional edge.</summary>
public sealed record RoundedRectLayer(RectF Rect, float Radius, Color Fill, float EdgeWidth = 0f, Color Edge = default) : PictureLayer;

/// <summary>A filled circle, or a ring when RingWidth is above 0.</summary>
public sealed record CircleLayer(Vector2 Center, float Radius, Color Fill, float RingWidth = 0f) : PictureLayer;

/// <summary>A radial gradient from Inner at the centre to Outer at Radius.</summary>
public sealed record RadialGradientLayer(Vector2 Center, float Radius, Color Inner, Color Outer) : PictureLayer;

/// <summary>A filled convex or concave polygon given by its points in order.</summary>
public sealed record PolygonLayer(IReadOnlyList<Vector2> Points, Color Fill) : PictureLayer;

/// <summary>A soft glow around a glyph's shape (a blurred copy of it), for highlighted pictures.</summary>
public sealed record GlyphGlowLayer(string Text, FontFace Font, float Size, Color Glow, Vector2 Center, float Radius) : PictureLayer;
