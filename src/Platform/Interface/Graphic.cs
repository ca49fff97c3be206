using Platform.Backend;

namespace Platform;

/// <summary>Something drawn in an interface element's rectangle; the top-most one under the pointer is what a hit test finds.</summary>
public abstract class Graphic : Component, IFadable
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Off: the pointer passes through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    private float renderAlpha = 1f;

    /// <summary>A factor on top of the colour's alpha, changed by CrossFadeAlpha.</summary>
    public float RenderAlpha
    {
        get => renderAlpha;
        set => renderAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fades the rendered opacity (RenderAlpha, not the colour) to alpha over duration seconds.</summary>
    public Tween CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = false)
    {
        var tween = GameObject.Host.Tweens.Play(new Tween<float>(() => RenderAlpha, v => RenderAlpha = v, Lerps.Float, alpha, duration)
        { Target = this, Property = "renderAlpha", Owner = GameObject });
        if (ignoreTimeScale) tween.SetRealTime();
        return tween;
    }

    internal void DrawWith(DrawList list, RectF screen, float groupAlpha, float scale, float brightness) =>
        Draw(list, screen, groupAlpha * renderAlpha, scale, brightness);

    internal abstract void Draw(DrawList list, RectF screen, float opacity, float scale, float brightness);

    protected static Color Shade(Color c, float opacity, float brightness) =>
        new(Math.Min(1f, c.R * brightness), Math.Min(1f, c.G * brightness), Math.Min(1f, c.B * brightness), c.A * opacity);
}

/// <summary>A picture (or, without one, a plain rectangle of its colour) stretched over the element.</summary>
public sealed class Image : Graphic
{
    public Picture? Picture { get; set; }

    /// <summary>Shown instead of Picture while set.</summary>
    public Picture? OverridePicture { get; set; }

    private float fillAmount = 1f;

    /// <summary>The part shown, 0..1: horizontal fills from the left, vertical from the bottom.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    public Picture? ShownPicture => OverridePicture ?? Picture;

    /// <summary>Sizes the element to the shown picture's own pixels (for point anchors).</summary>
    public void SetNativeSize()
    {
        var p = ShownPicture;
        var rect = GetComponent<RectTransform>();
        if (p != null && rect != null) rect.SizeDelta = new System.Numerics.Vector2(p.Width, p.Height);
    }

    internal override void Draw(DrawList list, RectF screen, float opacity, float scale, float brightness)
    {
        var tint = Shade(Color, opacity, brightness);
        if (tint.A <= 0f || fillAmount <= 0f) return;
        var p = ShownPicture;
        list.Add(new DrawCommand
        {
            Kind = p == null ? DrawKind.Rect : DrawKind.Picture,
            Dest = screen,
            Tint = tint,
            Picture = p,
            FillAmount = fillAmount,
            FillDirection = FillDirection,
            Source = GameObject.Name,
        });
    }
}

/// <summary>Text laid out in the element's rectangle with its alignment (vertically centred).</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public FontFace Font { get; set; } = FontFace.Sans;

    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>On: a text wider than the element is drawn smaller, so it stays inside it (translations
    /// and changing messages vary in length).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Labels that are drawn in one size, the smallest any of them fits in (a row of buttons).</summary>
    public LabelSizeGroup? SizeGroup { get; set; }

    internal override void Draw(DrawList list, RectF screen, float opacity, float scale, float brightness)
    {
        var tint = Shade(Color, opacity, 1f);
        if (tint.A <= 0f || string.IsNullOrEmpty(Text) || FontSize * scale <= 0f) return;
        var size = SizeGroup?.SizeFor(this, scale) ?? FittedSize(screen.Width, scale);
        AddText(list, screen, tint, size);
    }

    /// <summary>The size this label is drawn in within a width: its own, or smaller when it shrinks to fit.</summary>
    internal float FittedSize(float width, float scale)
    {
        var size = FontSize * scale;
        if (!ShrinkToFit || width <= 0f || string.IsNullOrEmpty(Text)) return size;
        var measured = GameObject.Host.Backend.MeasureText(Text, Font, size).X;
        return measured > width ? size * width / measured : size;
    }

    private void AddText(DrawList list, RectF screen, Color tint, float size)
    {
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Dest = screen,
            Tint = tint,
            Text = Text,
            Font = Font,
            FontSize = size,
            Align = Align,
            Source = GameObject.Name,
        });
    }
}
