/*
 * Walks the 64 squares of the board built from a FEN, asks it for the targets of each piece of the
 * side to move, and joins source and target squares into move texts.
 */
using Chess.Core.Model;

/// <summary>Every legal move of the side to move in a FEN, in coordinate notation (e7e8q and its kin for promotions).</summary>
public static class LegalMoveList
{
    private static readonly string[] promotionLetters = ["q", "r", "b", "n"];

    public static IReadOnlyList<string> FromFen(string fen)
    {
        var board = BoardUtils.BoardFromFEN(fen);
        var color = FENUtils.ActivePieceColor(fen);
        var castling = FENUtils.CastlingAvailability(fen);
        var enPassant = FENUtils.EnPassantSquare(fen);
        // Pieces carry their colour as a letter, so the enum is converted once for the comparison
        // below.
        var letter = color == PieceColor.Black ? 'B' : 'W';
        var squares = board.Squares();
        var moves = new List<string>();
        for (var row = 0; row < 8; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                var piece = squares[row, column];
                if (piece is null || piece.Color != letter)
                {
                    continue;
                }
                var from = ANUtils.Square(Board.Letters[column], row + 1);
                foreach (var to in board.LegalMoves(from, color, castling, enPassant))
                {
                    // Either end rank will do for both colours, since a pawn can only reach the
                    // one it promotes on.
                    var lastRow = to[1] == '8' || to[1] == '1';
                    if (piece is Pawn && lastRow)
                    {
                        // One pawn target becomes four moves: e7 to e8 gives e7e8q, e7e8r, e7e8b
                        // and e7e8n.
                        moves.AddRange(promotionLetters.Select(p => from + to + p));
                    }
                    else
                    {
                        moves.Add(from + to);
                    }
                }
            }
        }
        return moves;
    }
}
