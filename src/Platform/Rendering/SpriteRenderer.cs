using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>Draws a picture at the object's position, sized by the picture's pixels per unit and the object's scale.</summary>
public sealed class SpriteRenderer : Renderer, IFadable
{
    public Picture? Picture { get; set; }

    /// <summary>Multiplied with the picture; its alpha is the sprite's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Size in world units before scaling; none: the picture's own size.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The point of the picture at the object's position, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units, scale included.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var baseSize = Size ?? (Picture == null ? Vector2.Zero
                : new Vector2(Picture.Width / Picture.PixelsPerUnit, Picture.Height / Picture.PixelsPerUnit));
            var s = Transform.LossyScale;
            return new Vector2(baseSize.X * MathF.Abs(s.X), baseSize.Y * MathF.Abs(s.Y));
        }
    }

    internal override void Draw(DrawList list, Camera camera, Host host)
    {
        if (Picture == null || Color.A <= 0f) return;
        var size = WorldSize;
        var k = camera.PixelsPerUnit;
        var pos = Transform.Position;
        var centre = camera.WorldToScreen(pos + new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0));
        var w = size.X * k;
        var h = size.Y * k;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Picture,
            Dest = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h),
            Rotation = -Transform.Rotation,
            Tint = Color,
            Picture = Picture,
            FillAmount = 1f,
            Source = GameObject.Name,
        });
    }
}
