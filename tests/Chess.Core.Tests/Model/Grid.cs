using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

// Test helpers over a board's grid.
internal static class Grid
{
    public static Board From(string fen) => BoardUtils.BoardFromFEN(fen);

    public static Piece?[] Snapshot(Board board) => board.Squares().Cast<Piece?>().ToArray();

    // The exact pieces (by reference) in the exact cells.
    public static void AssertSame(Piece?[] before, Board board)
    {
        var after = Snapshot(board);
        for (int i = 0; i < 64; i++)
        {
            Assert.True(ReferenceEquals(before[i], after[i]), $"cell {new Square(i / 8, i % 8)} changed");
        }
    }

    public static Piece? At(Board board, string square)
    {
        return board.Squares()[ANUtils.ANRow(square) - 1, ANUtils.ColumnIndex(square[0])];
    }
}
