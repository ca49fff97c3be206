using System.Numerics;

namespace ChessGame.Art;

/// <summary>
/// Sizes shared by the pictures and the scenes that show them. The world camera's half-height is 8
/// units on the 1920-pixel reference canvas, so one world unit shows as 120 reference pixels; world
/// pictures are drawn at twice that, so they stay smooth when scaled.
/// </summary>
public static class ArtMetrics
{
    /// <summary>Width and height of one square in world units.</summary>
    public const float SQUARE_WIDTH = 1.02f;
    public const float BOARD_WIDTH = 8 * SQUARE_WIDTH;

    /// <summary>Reference-canvas pixels per world unit (1920 pixels over 16 units).</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 120f;

    /// <summary>Picture pixels of one square in piece and highlight pictures (twice the shown size).</summary>
    public const int SQUARE_PIXELS = 244;
    public const float SQUARE_PIXELS_PER_UNIT = SQUARE_PIXELS / SQUARE_WIDTH;

    /// <summary>Piece pictures are a little larger than a square so the selection halo fits.</summary>
    public const int PIECE_CANVAS = 280;

    /// <summary>The board picture: 8 squares of 122 pixels, about one reference pixel per pixel.</summary>
    public const int BOARD_SQUARE_PIXELS = 122;
    public const int BOARD_PIXELS = 8 * BOARD_SQUARE_PIXELS;
    public const float BOARD_PIXELS_PER_UNIT = BOARD_PIXELS / BOARD_WIDTH;

    /// <summary>
    /// Piece and highlight pictures are drawn centred on a square. A piece view stands on the board's
    /// piece point of its square (0.52 right of the square's left edge, 0.08 above its bottom edge), so
    /// its picture goes this far from that point to sit on the square's centre.
    /// </summary>
    public static readonly Vector2 PiecePictureOffset = new(-0.01f, 0.43f);

    /// <summary>
    /// The same placement as a sprite pivot ((0,0) bottom-left to (1,1) top-right of the picture): a piece
    /// sprite with this pivot, put on the board's piece point, shows on the square's centre.
    /// </summary>
    public static readonly Vector2 PiecePivot = new Vector2(0.5f) - PiecePictureOffset / (PIECE_CANVAS / SQUARE_PIXELS_PER_UNIT);
}
