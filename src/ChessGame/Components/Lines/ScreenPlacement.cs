using System.Numerics;
using Platform;
using Platform.Backend;

/// <summary>
/// Places interface elements by window pixels (origin top-left) under whatever canvas holds them, in
/// either layout: the root covers the canvas, and each element is a child of the root anchored at its
/// bottom-left corner.
/// </summary>
public sealed class ScreenPlacement
{
    private readonly RectTransform root;

    public ScreenPlacement(RectTransform root) => this.root = root;

    private Canvas Canvas => root.GetComponentInParent<Canvas>()
        ?? throw new InvalidOperationException(root.GameObject.Name + " is not under a canvas");

    /// <summary>Canvas units per window pixel.</summary>
    public float CanvasPerPixel => 1f / Math.Max(1e-6f, Canvas.Scale);

    /// <summary>The root covers its canvas again (its reference size changes with the layout).</summary>
    public void CoverCanvas()
    {
        root.SetAnchors(Vector2.Zero);
        root.Pivot = Vector2.Zero;
        root.AnchoredPosition = Vector2.Zero;
        root.SizeDelta = Canvas.ReferenceSize;
    }

    /// <summary>A new element under the root, ready to be placed.</summary>
    public static RectTransform NewElement(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    public void Place(RectTransform rect, RectF screen)
    {
        var canvas = Canvas;
        var box = canvas.ScreenBox;
        float k = CanvasPerPixel;
        rect.AnchoredPosition = new Vector2((screen.X - box.X) * k, canvas.ReferenceSize.Y - (screen.Y + screen.Height - box.Y) * k);
        rect.SizeDelta = new Vector2(screen.Width * k, screen.Height * k);
    }

    public void Place(Graphic graphic, RectF screen, float fontPixels = 0)
    {
        Place(graphic.GetComponent<RectTransform>()!, screen);
        if (graphic is Label label && fontPixels > 0) label.FontSize = fontPixels * CanvasPerPixel;
    }

    /// <summary>The text cut at a blank to the width, with an ellipsis where it was cut; a move number is not left before it.</summary>
    public static string Fitted(string text, float width, FontFace font, float pixels)
    {
        var backend = Host.RequireCurrent().Backend;
        if (backend.MeasureText(text, font, pixels).X <= width) return text;
        var cut = text;
        while (cut.LastIndexOf(' ') is var blank and > 0)
        {
            cut = cut[..blank].TrimEnd();
            if (cut.EndsWith('.') || cut.EndsWith('…')) continue;
            if (backend.MeasureText(cut + " …", font, pixels).X <= width) return cut + " …";
        }
        return "…";
    }
}
