using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>One line of text in the world, anchored at the object's position by its alignment
/// (left edge, centre or right edge; vertically centred).</summary>
public sealed class TextRenderer : Renderer, IFadable
{
    public string Text { get; set; } = "";
    public FontFace Font { get; set; } = FontFace.Sans;

    /// <summary>Height of the text in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    internal override void Draw(DrawList list, Camera camera, Host host)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var px = FontSize * camera.PixelsPerUnit * MathF.Abs(Transform.LossyScale.Y);
        if (px <= 0f) return;
        var size = host.Backend.MeasureText(Text, Font, px);
        var anchor = camera.WorldToScreen(Transform.Position);
        var x = Align switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - size.X,
            _ => anchor.X - size.X / 2,
        };
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Dest = new RectF(x, anchor.Y - size.Y / 2, size.X, size.Y),
            Tint = Color,
            Text = Text,
            Font = Font,
            FontSize = px,
            Align = Align,
            Source = GameObject.Name,
        });
    }
}
