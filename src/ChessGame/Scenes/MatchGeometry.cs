using System.Numerics;
using ChessGame.Art;
using Platform;

/// <summary>
/// Where the landscape match screen puts things in a window wider than tall: the board as large as
/// the height allows on the left with whole-pixel squares, a thin margin for the coordinates outside
/// it, and the side panel to its right. A banner showing gets a place of its own: above the board and
/// panel when the height leaves room there, else at the top of the panel's column, the panel under it.
/// Screen pixels, origin top-left, Y down.
/// </summary>
public readonly record struct MatchGeometry(int SquarePixels, RectF Board, RectF Panel, Vector2 Screen, RectF? Banner = null)
{
    /// <summary>Margin above and below the board, as a share of the window's height.</summary>
    public const float MARGIN = 0.04f;
    /// <summary>The panel is at most this share of the board's width, and the board shrinks to keep it at least the smaller one.</summary>
    public const float PANEL_MAX = 0.8f, PANEL_MIN = 0.5f;
    /// <summary>The rank numbers' strip left of the board, in squares.</summary>
    public const float COORDINATE_STRIP = 0.4f;
    /// <summary>The interface canvas of the landscape screen is this many reference pixels high.</summary>
    public const float CANVAS_HEIGHT = 1080f;

    /// <summary>Space between a banner and what stands under it, as a share of the window's height.</summary>
    public const float BANNER_GAP = 0.012f;

    public static bool IsLandscape(Vector2 screen) => screen.X > screen.Y;

    /// <summary>The arrangement for a window; with a banner of that height (pixels), a place for it too.</summary>
    public static MatchGeometry For(Vector2 screen, float bannerHeight = 0)
    {
        var g = Plain(screen);
        if (bannerHeight <= 0) return g;
        float gap = MathF.Max(2, MathF.Round(screen.Y * BANNER_GAP));
        var board = g.Board;
        var panel = g.Panel;
        if (board.Y >= bannerHeight + gap)
            return g with { Banner = new RectF(board.X, board.Y - gap - bannerHeight, panel.XMax - board.X, bannerHeight) };
        return g with
        {
            Banner = new RectF(panel.X, panel.Y, panel.Width, bannerHeight),
            Panel = new RectF(panel.X, panel.Y + bannerHeight + gap, panel.Width, panel.Height - bannerHeight - gap),
        };
    }

    private static MatchGeometry Plain(Vector2 screen)
    {
        float margin = MathF.Round(screen.Y * MARGIN);
        int byHeight = (int)MathF.Floor((screen.Y - 2 * margin) / 8f);
        // Width: strip, board, gap, panel (at least PANEL_MIN of the board), margin.
        int byWidth = (int)MathF.Floor((screen.X - 2 * margin) / (8f * (1 + PANEL_MIN) + COORDINATE_STRIP));
        int square = Math.Max(1, Math.Min(byHeight, byWidth));
        float board = 8 * square;
        float left = MathF.Max(margin, MathF.Ceiling(square * COORDINATE_STRIP));
        float top = MathF.Floor((screen.Y - board) / 2);
        float panelX = left + board + margin;
        float panelWidth = MathF.Floor(MathF.Min(board * PANEL_MAX, screen.X - panelX - margin));
        return new MatchGeometry(square, new RectF(left, top, board, board), new RectF(panelX, top, panelWidth, board), screen);
    }

    /// <summary>World units per screen pixel: a square of the board is one square of pixels.</summary>
    public float UnitsPerPixel => ArtMetrics.SQUARE_WIDTH / SquarePixels;

    /// <summary>The camera's half-height: the whole window shows the world at this scale.</summary>
    public float CameraHalfHeight => Screen.Y / 2 * UnitsPerPixel;

    /// <summary>Where the camera stands so the board's centre (the world's origin) shows at the board rectangle's centre.</summary>
    public Vector2 CameraPosition =>
        new((Screen.X / 2 - (Board.X + Board.Width / 2)) * UnitsPerPixel, (Board.Y + Board.Height / 2 - Screen.Y / 2) * UnitsPerPixel);

    /// <summary>The world point shown at a screen point.</summary>
    public Vector2 ToWorld(Vector2 screenPoint)
    {
        var eye = CameraPosition;
        return new Vector2(eye.X + (screenPoint.X - Screen.X / 2) * UnitsPerPixel, eye.Y - (screenPoint.Y - Screen.Y / 2) * UnitsPerPixel);
    }

    /// <summary>Reference pixels of the landscape canvas per screen pixel.</summary>
    public float CanvasPerPixel => CANVAS_HEIGHT / Screen.Y;

    public Vector2 CanvasSize => new(Screen.X * CanvasPerPixel, CANVAS_HEIGHT);

    /// <summary>A screen rectangle on the landscape canvas (reference pixels, origin bottom-left, Y up).</summary>
    public RectF ToCanvas(RectF r)
    {
        float k = CanvasPerPixel;
        return new RectF(r.X * k, (Screen.Y - r.Y - r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>A square's size on the landscape canvas.</summary>
    public float CanvasSquare => SquarePixels * CanvasPerPixel;
}
