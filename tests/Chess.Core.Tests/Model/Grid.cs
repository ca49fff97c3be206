/*
 * Lets the tests build a board from FEN, copy its grid, compare the grid with that copy and fetch
 * a piece by square name.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

// Test helpers over a board's grid.
internal static class Grid
{
    public static Board From(string fen) => BoardUtils.BoardFromFEN(fen);

    /// <summary>
    /// The clone copies the cells but shares the Piece objects, so a changed IsAlive goes
    /// unnoticed.
    /// </summary>
    public static Piece?[,] Snapshot(Board board) => (Piece?[,])board.Squares().Clone();

    // The exact pieces (by reference) in the exact cells.
    public static void AssertSame(Piece?[,] before, Board board)
    {
        var after = board.Squares();
        for (int row = 0; row < 8; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                if (!ReferenceEquals(before[row, column], after[row, column]))
                {
                    Assert.Fail($"cell {new Square(row, column)} changed: {before[row, column]} became {after[row, column]}");
                }
            }
        }
    }

    public static Piece? At(Board board, string square)
    {
        // The row in the text counts from 1 and the array from 0: "e2" reads cell [1, 4].
        return board.Squares()[ANUtils.ANRow(square) - 1, ANUtils.ColumnIndex(square[0])];
    }
}
