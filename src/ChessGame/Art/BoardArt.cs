using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>
/// The whole board in one picture, a1 dark at the lower left. The files and ranks are not part of it:
/// the scene writes them in the margin around the board, where no piece covers them.
/// </summary>
public static class BoardArt
{
    public const float COORDINATE_SIZE = 28f;

    public static bool IsDarkSquare(int row, int column) => (row + column) % 2 == 0;

    public static Picture Create()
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
        return new Picture("board", ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS, layers, ArtMetrics.BOARD_PIXELS_PER_UNIT);
    }

    /// <summary>A square's rectangle in the picture (row 0 is rank 1, at the bottom).</summary>
    public static RectF SquareRect(int row, int column)
    {
        const int s = ArtMetrics.BOARD_SQUARE_PIXELS;
        return new RectF(column * s, (7 - row) * s, s, s);
    }
}
