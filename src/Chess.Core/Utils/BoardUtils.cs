/*
 * Supplies starting boards: NewBoard gives the normal game, while the test methods each place a
 * few pieces on a new empty board.
 */
using Chess.Core.Model;

// Boards for the game: the standard start, and one test position per feature.
public static partial class BoardUtils
{
    public static Board NewBoard()
    {
        return InitBoardForNormalGame();
    }

    private static Board InitBoardForNormalGame()
    {
        return Board.NewGame();
    }

    // The four below stand in for NewBoard when trying out one feature by hand.

    private static Board InitBoardForCastling()
    {
        // The queen on d8 stands between Black's king and a8 and covers d1 down the open file, so
        // only kingside castling is possible for either side.
        var board = Board.NewEmpty();
        board.SetWhite<King>('E', 1);
        board.SetBlack<King>('E', 8);
        board.SetBlack<Queen>('D', 8);
        board.SetWhite<Rook>('A', 1);
        board.SetWhite<Rook>('H', 1);
        board.SetBlack<Rook>('A', 8);
        board.SetBlack<Rook>('H', 8);
        return board;
    }

    private static Board InitBoardForPromotion()
    {
        var board = Board.NewEmpty();
        board.SetWhite<King>('E', 1);
        board.SetBlack<King>('E', 8);
        board.SetBlack<Pawn>('A', 2);
        board.SetWhite<Pawn>('H', 7);
        return board;
    }

    private static Board InitBoardForCheckmate()
    {
        // White mates in one with the queen to g7, guarded by the rook on g5.
        var board = Board.NewEmpty();
        board.SetWhite<King>('E', 1);
        board.SetBlack<King>('H', 8);
        board.SetWhite<Queen>('G', 6);
        board.SetWhite<Rook>('G', 5);
        return board;
    }

    private static Board InitBoardForInsufficientMaterial()
    {
        // The knight on b1 can take the pawn on c3, which leaves king and knight against king and
        // knight.
        var board = Board.NewEmpty();
        board.SetWhite<King>('E', 1);
        board.SetBlack<King>('H', 8);
        board.SetWhite<Knight>('B', 1);
        board.SetBlack<Knight>('B', 8);
        board.SetBlack<Pawn>('C', 3);
        return board;
    }
}
