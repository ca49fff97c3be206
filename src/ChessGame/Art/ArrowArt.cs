using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>
/// The hint and engine arrow: a shaft 0.18 of a square wide with a triangular head, pointing right,
/// from one square's centre to another's. One picture per length, shared.
/// </summary>
public static class ArrowArt
{
    public const int PIXELS_PER_SQUARE = ArtMetrics.BOARD_SQUARE_PIXELS;
    public const float SHAFT_WIDTH = 0.18f;
    public const float HEAD_WIDTH = 0.5f;
    public const float HEAD_LENGTH = 0.42f;
    // The arrow's tail leaves the moving piece visible.
    public const float TAIL_GAP = 0.2f;

    private static readonly Dictionary<(int, Color), Picture> pictures = new();

    /// <summary>The arrow across dx columns and dy rows (in the accent colour unless another is given); its length in squares is Length(dx, dy).</summary>
    public static Picture Arrow(int dx, int dy, Color? color = null)
    {
        var fill = color ?? Palette.Accent;
        var key = (dx * dx + dy * dy, fill);
        lock (pictures)
        {
            if (!pictures.TryGetValue(key, out var picture))
            {
                picture = Draw(Length(dx, dy), fill);
                pictures[key] = picture;
            }
            return picture;
        }
    }

    /// <summary>From the tail to the tip, in squares.</summary>
    public static float Length(int dx, int dy) => MathF.Sqrt(dx * dx + dy * dy) - TAIL_GAP;

    /// <summary>The hint button: the arrow, small and slanted up, on a square panel like the pause button's.</summary>
    public static Picture HintButton()
    {
        const float size = InterfaceArt.PAUSE_SIZE;
        Vector2 tail = new(34, 86), tip = new(88, 32);
        var along = Vector2.Normalize(tip - tail);
        var across = new Vector2(-along.Y, along.X);
        var neck = tip - along * 26;
        Vector2[] outline =
        [
            tail - across * 6, neck - across * 6, neck - across * 17, tip,
            neck + across * 17, neck + across * 6, tail + across * 6,
        ];
        return new Picture("button-hint", InterfaceArt.PAUSE_SIZE, InterfaceArt.PAUSE_SIZE,
        [
            new RoundedRectLayer(new RectF(0, 0, size, size), InterfaceArt.PANEL_RADIUS, Palette.Panel, InterfaceArt.PANEL_EDGE, Palette.PanelEdge),
            new PolygonLayer(outline, Palette.Accent),
        ]);
    }

    private static Picture Draw(float squares, Color fill)
    {
        float p = PIXELS_PER_SQUARE, length = squares * p, height = HEAD_WIDTH * p + 2, middle = height / 2;
        float shaft = SHAFT_WIDTH * p / 2, head = HEAD_WIDTH * p / 2, neck = length - HEAD_LENGTH * p;
        Vector2[] outline =
        [
            new(0, middle - shaft), new(neck, middle - shaft), new(neck, middle - head), new(length, middle),
            new(neck, middle + head), new(neck, middle + shaft), new(0, middle + shaft),
        ];
        var name = "arrow-" + squares.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + (fill == Palette.Accent ? "" : System.FormattableString.Invariant($"-{fill.R:0.00}-{fill.G:0.00}-{fill.B:0.00}"));
        return new Picture(name, (int)MathF.Ceiling(length), (int)MathF.Ceiling(height), [new PolygonLayer(outline, fill)],
            PIXELS_PER_SQUARE / ArtMetrics.SQUARE_WIDTH);
    }
}
