using System.Numerics;

namespace Platform;

/// <summary>
/// An interface element's rectangle, laid out in its parent's rectangle in reference pixels
/// (origin bottom-left, Y up). Anchors are fractions of the parent; the pivot is the fraction of this
/// rectangle that sits at the anchored position; SizeDelta is the size beyond the anchors' span.
/// The object's Transform.LocalScale scales the element and its children around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent, with margins (left, bottom, right, top) in reference pixels.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The rectangle in the parent's space before any scaling (reference pixels, Y up), from the last layout.</summary>
    public RectF LayoutRect { get; internal set; }

    /// <summary>Where the element ends up on the canvas, scales applied (reference pixels, Y up), from the last layout.</summary>
    public RectF CanvasRect { get; internal set; }

    /// <summary>Where the element ends up in the window (pixels, origin top-left), from the last layout.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The size the anchors and SizeDelta give in a parent of the given size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Lays this rectangle out in a parent rectangle (both Y up).</summary>
    public RectF Layout(RectF parent)
    {
        var size = new Vector2(parent.Width, parent.Height);
        var aMin = new Vector2(parent.X, parent.Y) + size * AnchorMin;
        var aMax = new Vector2(parent.X, parent.Y) + size * AnchorMax;
        var own = aMax - aMin + SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotAt - own * Pivot;
        return new RectF(min.X, min.Y, own.X, own.Y);
    }

    /// <summary>A window point in this rectangle's local space: origin at the pivot, unscaled reference pixels, Y up.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var r = ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return Vector2.Zero;
        var fx = (screen.X - r.X) / r.Width;
        var fy = 1f - (screen.Y - r.Y) / r.Height;
        var layout = LayoutRect;
        return new Vector2((fx - Pivot.X) * layout.Width, (fy - Pivot.Y) * layout.Height);
    }
}
