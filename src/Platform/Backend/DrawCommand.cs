using System.Numerics;

namespace Platform.Backend;

public enum DrawKind
{
    /// <summary>A picture stretched over Dest (with FillAmount cropping when below 1).</summary>
    Picture,
    /// <summary>Text laid out in Dest with its alignment.</summary>
    Text,
    /// <summary>A filled rectangle of the tint colour over Dest (dimming, plain panels).</summary>
    Rect,
}

public enum TextAlign { Left, Center, Right }

public enum FillDirection { Horizontal, Vertical }

/// <summary>
/// One thing to draw this frame, already in window pixels (origin top-left, Y down). The platform
/// builds a frame's commands in drawing order; the window backend draws them, the headless backend
/// records them.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Dest;
    /// <summary>Rotation in degrees around the centre of Dest, clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Multiplied with the picture's pixels; the alpha is the final opacity.</summary>
    public Color Tint;
    public Picture? Picture;
    /// <summary>The part of the picture shown: 1 the whole, 0 nothing; horizontal fills from the left,
    /// vertical from the bottom.</summary>
    public float FillAmount;
    public FillDirection FillDirection;
    public string? Text;
    public FontFace Font;
    /// <summary>Text size (the em) in window pixels. A line is the face's ascent plus descent tall, about 1.16 em for DejaVu.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>The name of the object that asked for it, for tests and debugging.</summary>
    public string Source;
}

/// <summary>The commands of one frame, reused from frame to frame so that steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);
    public Color Background { get; set; } = Color.Black;

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    /// <summary>True when this list draws exactly what the other one draws.</summary>
    public bool SameAs(DrawList other)
    {
        if (other.Count != Count || other.Background != Background) return false;
        for (int i = 0; i < Count; i++)
            if (!DrawSame(items[i], other.items[i])) return false;
        return true;
    }

    /// <summary>True when the two commands put the same pixels on screen.</summary>
    public static bool DrawSame(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Dest == b.Dest && a.Rotation == b.Rotation && a.Tint == b.Tint
        && ReferenceEquals(a.Picture, b.Picture) && a.FillAmount == b.FillAmount
        && a.FillDirection == b.FillDirection && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.Font == b.Font && a.FontSize == b.FontSize && a.Align == b.Align;

    public void CopyTo(DrawList target)
    {
        target.Clear();
        target.Background = Background;
        foreach (ref readonly var c in Items) target.Add(c);
    }
}
