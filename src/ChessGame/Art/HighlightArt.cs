using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>Markers drawn over one square: move targets, the last move, the selection and check.</summary>
public static class HighlightArt
{
    /// <summary>A quiet target's dot: a third of the square across.</summary>
    public const float DOT_RADIUS = ArtMetrics.SQUARE_PIXELS / 6f;
    /// <summary>A capture's ring hugs the square's edge, so it frames the piece that will be taken; wide
    /// enough to read on both square colours around any piece.</summary>
    public const float RING_WIDTH = ArtMetrics.SQUARE_PIXELS * 0.14f;
    public const float RING_RADIUS = ArtMetrics.SQUARE_PIXELS / 2f - 2f;

    public static Picture MoveDot() => Square("highlight-move-dot",
        new CircleLayer(Center, DOT_RADIUS, Palette.MoveMarker));

    public static Picture CaptureRing() => Square("highlight-capture-ring",
        new CircleLayer(Center, RING_RADIUS, Palette.CaptureMarker, RING_WIDTH));

    public static Picture LastMove() => Tint("highlight-last-move", Palette.LastMove);

    public static Picture Selected() => Tint("highlight-selected", Palette.Selected);

    public static Picture Premove() => Tint("highlight-premove", Palette.Premove);

    /// <summary>Red under the king, fading out at the square's edge; the outer colour keeps the red so the fade never greys.</summary>
    public static Picture CheckGlow() => Square("highlight-check",
        new RadialGradientLayer(Center, ArtMetrics.SQUARE_PIXELS / 2f, Palette.CheckGlow, Palette.CheckGlow.WithAlpha(0)));

    /// <summary>A refused target, flashed briefly.</summary>
    public static Picture IllegalFlash() => Tint("highlight-illegal", Palette.IllegalFlash);

    /// <summary>The legal target under a dragged piece: a frame inside the square's edge, in the accent colour.</summary>
    public static Picture DragTarget() => Square("highlight-drag-target",
        new RoundedRectLayer(new RectF(DRAG_FRAME / 2f, DRAG_FRAME / 2f, ArtMetrics.SQUARE_PIXELS - DRAG_FRAME, ArtMetrics.SQUARE_PIXELS - DRAG_FRAME),
            0, Palette.DragTarget.WithAlpha(0), DRAG_FRAME, Palette.DragTarget));

    public const float DRAG_FRAME = ArtMetrics.SQUARE_PIXELS * 0.08f;

    /// <summary>The soft shadow under a lifted piece.</summary>
    public static Picture DragShadow() => Square("highlight-drag-shadow",
        new RadialGradientLayer(Center, ArtMetrics.SQUARE_PIXELS / 2f, Palette.DragShadow, Palette.DragShadow.WithAlpha(0)));

    private static readonly Vector2 Center = new(ArtMetrics.SQUARE_PIXELS / 2f);

    private static Picture Tint(string name, Color color) => Square(name,
        new RoundedRectLayer(new RectF(0, 0, ArtMetrics.SQUARE_PIXELS, ArtMetrics.SQUARE_PIXELS), 0, color));

    private static Picture Square(string name, PictureLayer layer) =>
        new(name, ArtMetrics.SQUARE_PIXELS, ArtMetrics.SQUARE_PIXELS, [layer], ArtMetrics.SQUARE_PIXELS_PER_UNIT);
}
