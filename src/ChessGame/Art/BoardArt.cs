using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>
/// The whole board in one picture, a1 dark at the lower left, with the files along the bottom edge
/// and the ranks along the left edge, each in the shade of the other square colour. Turned, h8 is at
/// the lower left (the squares' colours are the same either way); without coordinates, the landscape
/// screen writes them outside the board.
/// </summary>
public static class BoardArt
{
    public const float COORDINATE_SIZE = 28f;
    // Distance of a coordinate's centre from the corner it sits in, in board pixels.
    private const float COORDINATE_INSET_X = 14f;
    private const float COORDINATE_INSET_Y = 18f;

    public static bool IsDarkSquare(int row, int column) => (row + column) % 2 == 0;

    public static Picture Create(bool flipped = false, bool coordinates = true)
    {
        var layers = new List<PictureLayer>
        {
            new RoundedRectLayer(new RectF(0, 0, ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS), 0, Palette.LightSquare),
        };
        for (int row = 0; row < 8; row++)
        for (int column = 0; column < 8; column++)
        {
            if (IsDarkSquare(row, column))
                layers.Add(new RoundedRectLayer(SquareRect(row, column), 0, Palette.DarkSquare));
        }
        if (!coordinates)
            return new Picture("board-plain", ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS, layers, ArtMetrics.BOARD_PIXELS_PER_UNIT);
        for (int column = 0; column < 8; column++)
        {
            // Files in the lower right corner of the bottom row's squares.
            var rect = SquareRect(0, column);
            var center = new Vector2(rect.XMax - COORDINATE_INSET_X, rect.YMax - COORDINATE_INSET_Y);
            layers.Add(Coordinate(((char)('a' + (flipped ? 7 - column : column))).ToString(), center, 0, column));
        }
        for (int row = 0; row < 8; row++)
        {
            // Ranks in the upper left corner of the left column's squares.
            var rect = SquareRect(row, 0);
            var center = new Vector2(rect.X + COORDINATE_INSET_X, rect.Y + COORDINATE_INSET_Y);
            layers.Add(Coordinate((flipped ? 8 - row : row + 1).ToString(), center, row, 0));
        }
        return new Picture(flipped ? "board-turned" : "board", ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS, layers, ArtMetrics.BOARD_PIXELS_PER_UNIT);
    }

    /// <summary>A square's rectangle in the picture (row 0 is rank 1, at the bottom).</summary>
    public static RectF SquareRect(int row, int column)
    {
        const int s = ArtMetrics.BOARD_SQUARE_PIXELS;
        return new RectF(column * s, (7 - row) * s, s, s);
    }

    private static GlyphLayer Coordinate(string text, Vector2 center, int row, int column) =>
        new(text, FontFace.SansBold, COORDINATE_SIZE,
            IsDarkSquare(row, column) ? Palette.LightSquare : Palette.DarkSquare, center);
}
