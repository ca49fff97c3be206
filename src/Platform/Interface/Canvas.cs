using System.Numerics;

namespace Platform;

/// <summary>
/// The root of an interface: its children are laid out on a reference-sized canvas (1080x1920 by
/// default) that is scaled to the window and letterboxed (centred, bars on two sides). Canvases draw
/// over the world, lower SortingOrder first.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = ScreenFit.REFERENCE_SIZE;
    public int SortingOrder { get; set; }

    /// <summary>Where the canvas sits in the window, in pixels.</summary>
    public RectF ScreenBox => ScreenFit.Letterbox(GameObject.Host.ScreenSize, ReferenceSize);

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale
    {
        get
        {
            var box = ScreenBox;
            return ReferenceSize.X > 0 ? box.Width / ReferenceSize.X : 1f;
        }
    }

    /// <summary>A canvas rectangle (reference pixels, Y up) in window pixels (origin top-left).</summary>
    public RectF CanvasToScreen(RectF r)
    {
        var box = ScreenBox;
        var k = Scale;
        return new RectF(box.X + r.X * k, box.Y + (ReferenceSize.Y - r.Y - r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>A window point on the canvas (reference pixels, Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        var box = ScreenBox;
        var k = Scale;
        return k <= 0 ? Vector2.Zero : new Vector2((p.X - box.X) / k, ReferenceSize.Y - (p.Y - box.Y) / k);
    }
}

/// <summary>Multiplies the opacity of everything below it; can make its subtree ignore the pointer.</summary>
public sealed class CanvasGroup : Component, IFadable
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: buttons and lists below do not react (they are still hit and still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the pointer passes through everything below, as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Anchors its rectangle to the screen's safe area (the part without notches), inside its parent.</summary>
public sealed class SafeAreaFitter : Component { }

/// <summary>While active, the interface counts the pointer as blocked everywhere (a modal popup).</summary>
public sealed class InputBlocker : Component { }
