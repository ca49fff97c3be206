using System.Numerics;
using ChessGame.Art;
using Platform;

/// <summary>
/// Where the analysis board's parts stand. Landscape: in the side panel's room for the move list, the
/// engine's lines on top and the board's own move list under them, the evaluation bar in the gap between
/// board and panel. Portrait: the lines above the board (over the top clock), the move list under it
/// (over the bottom clock), the bar in the rank numbers' strip left of the board.
/// </summary>
public sealed class AnalysisDeskLayout
{
    private readonly VariationList list;
    private readonly EngineLinesPanel? lines;
    private readonly EvalBar? bar;

    public AnalysisDeskLayout(VariationList list, EngineLinesPanel? lines, EvalBar? bar)
    {
        this.list = list;
        this.lines = lines;
        this.bar = bar;
        // The lines' ground takes the presses over it: in portrait it lies over the pause control.
        if (lines?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "LinesEdge")?.GameObject.GetComponent<Image>() is { } ground)
            ground.RaycastTarget = true;
    }

    // The lines panel's share of the landscape room, and its height at most, in squares.
    private const float LINES_SHARE = 0.45f, LINES_MAX = 3.4f;

    /// <summary>`room` is the side panel's room for its list (window pixels).</summary>
    public void ArrangeLandscape(MatchGeometry g, RectF room)
    {
        if (SceneGone) return;
        float s = g.SquarePixels;
        float linesHeight = lines == null ? 0 : MathF.Round(MathF.Min(LINES_MAX * s, room.Height * LINES_SHARE));
        lines?.Arrange(new RectF(room.X, room.Y, room.Width, linesHeight), s);
        float gap = lines == null ? 0 : MathF.Round(0.15f * s);
        var listRoom = new RectF(room.X, room.Y + linesHeight + gap, room.Width, room.Height - linesHeight - gap);
        list.Arrange(g.ToCanvas(listRoom), MathF.Round(0.34f * s) * g.CanvasPerPixel);
        if (bar == null) return;
        float between = g.Panel.X - g.Board.XMax, width = MathF.Max(4, MathF.Min(MathF.Round(0.3f * s), between - 6));
        bar.Arrange(new RectF(g.Board.XMax + MathF.Round((between - width) / 2), g.Board.Y, width, g.Board.Height));
    }

    /// <summary>The portrait canvas is 1080x1920, letterboxed into the window; `board` is the board on screen.</summary>
    public void ArrangePortrait(Vector2 screen, RectF board)
    {
        if (SceneGone) return;
        float scale = MathF.Min(screen.X / ScreenFit.REFERENCE_SIZE.X, screen.Y / ScreenFit.REFERENCE_SIZE.Y);
        var origin = new Vector2((screen.X - ScreenFit.REFERENCE_SIZE.X * scale) / 2, (screen.Y - ScreenFit.REFERENCE_SIZE.Y * scale) / 2);
        float s = board.Width / 8;
        // Under the board: from under its file letters to above the notice line.
        float listTop = board.YMax + MathF.Round(0.3f * s), listBottom = origin.Y + (ScreenFit.REFERENCE_SIZE.Y - PORTRAIT_LIST_BOTTOM) * scale;
        var listRoom = new RectF(origin.X + 40 * scale, listTop, 1000 * scale, MathF.Max(s, listBottom - listTop));
        list.Arrange(ToCanvas(listRoom, screen, origin, scale), 44);
        // Above the board, under the banner's strip.
        float linesTop = origin.Y + PORTRAIT_BANNER * scale;
        lines?.Arrange(new RectF(board.X, linesTop, board.Width, MathF.Max(s, board.Y - linesTop - MathF.Round(0.1f * s))), s);
        if (bar == null) return;
        float width = MathF.Max(4, MathF.Min(MathF.Round(0.25f * s), board.X - origin.X - 4));
        bar.Arrange(new RectF(board.X - width - 2, board.Y, width, board.Height));
    }

    // A restart that lands after the match was left finds its scene gone: nothing to arrange.
    private bool SceneGone => list.GameObject.IsDestroyed || lines?.GameObject.IsDestroyed == true || bar?.GameObject.IsDestroyed == true;

    // The strip kept for the banner at the top, and the notice line's top, in canvas pixels from the bottom.
    private const float PORTRAIT_BANNER = 150, PORTRAIT_LIST_BOTTOM = 200;

    // A window rectangle (top-left origin) on the portrait canvas (bottom-left origin, Y up).
    private static RectF ToCanvas(RectF r, Vector2 screen, Vector2 origin, float scale) =>
        new((r.X - origin.X) / scale, (screen.Y - origin.Y - r.YMax) / scale, r.Width / scale, r.Height / scale);
}
