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

    public static Picture Create() => Create(BoardLooks.Themes[0]);

    /// <summary>The board in a theme's colours (the first theme's picture keeps the plain name "board").</summary>
    public static Picture Create(BoardTheme theme)
    {
        var layers = new List<PictureLayer>
        {
            new RoundedRectLayer(new RectF(0, 0, ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS), 0, theme.Light),
        };
        for (int row = 0; row < 8; row++)
            for (int column = 0; column < 8; column++)
            {
                if (IsDarkSquare(row, column))
                    layers.Add(new RoundedRectLayer(SquareRect(row, column), 0, theme.Dark));
            }
        string name = theme == BoardLooks.Themes[0] ? "board" : "board-" + theme.Name;
        return new Picture(name, ArtMetrics.BOARD_PIXELS, ArtMetrics.BOARD_PIXELS, layers, ArtMetrics.BOARD_PIXELS_PER_UNIT);
    }

    /// <summary>A theme's preview for the settings: two by two squares, light at the top left.</summary>
    public static Picture Preview(BoardTheme theme, int size)
    {
        float half = size / 2f;
        PictureLayer[] layers =
        [
            new RoundedRectLayer(new RectF(0, 0, size, size), 0, theme.Light),
            new RoundedRectLayer(new RectF(half, 0, half, half), 0, theme.Dark),
            new RoundedRectLayer(new RectF(0, half, half, half), 0, theme.Dark),
        ];
        return new Picture($"board-preview-{theme.Name}-{size}", size, size, layers);
    }

    /// <summary>A square's rectangle in the picture (row 0 is rank 1, at the bottom).</summary>
    public static RectF SquareRect(int row, int column)
    {
        const int s = ArtMetrics.BOARD_SQUARE_PIXELS;
        return new RectF(column * s, (7 - row) * s, s, s);
    }
}
