using System.Text;

namespace Chess.Core.Model;

// Position-wide questions. They validate like IsLegalMove but leave every piece as it was:
// asking for targets must not mark the pieces those targets would capture.
public sealed partial class Board
{
    // "a1", "b1", ... "h8", by row index * 8 + column index.
    private static readonly string[] squareNames =
        Enumerable.Range(0, 64).Select(i => ANUtils.Square(letters[i % 8], i / 8 + 1)).ToArray();

    private static readonly string[] insufficientSets = ["K", "BK", "KN", "KNN"];

    // The legal targets of the piece on square for the side color, in the order a1, b1, ... h8;
    // castling appears as the king's target, en passant as the en passant square.
    public IReadOnlyList<string> LegalMoves(string square, PieceColor color, string castlingAvailability, string? enPassant)
    {
        int row = ANUtils.ANRow(square) - 1, column = ColumnOf(ANUtils.ANColumn(square));
        var targets = new List<string>();
        if (!OnBoard(row, column) || _cases[row, column] is null)
        {
            return targets;
        }
        for (int targetRow = 0; targetRow < 8; targetRow++)
        {
            for (int targetColumn = 0; targetColumn < 8; targetColumn++)
            {
                if (Evaluate(row, column, targetRow, targetColumn, color, castlingAvailability, enPassant).IsLegal)
                {
                    targets.Add(squareNames[targetRow * 8 + targetColumn]);
                }
            }
        }
        return targets;
    }

    // Whether the side color can move at all; with IsKingChecked it tells checkmate from stalemate.
    public bool HasAnyLegalMove(PieceColor color, string castling, string? enPassant)
    {
        for (int row = 0; row < 8; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                var piece = _cases[row, column];
                if (piece is not null && GameUtils.IsSameColor(color, piece.Color) && HasLegalTarget(row, column, color, castling, enPassant))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // Neither side keeps more than a king with one bishop, one knight or two knights.
    public bool IsInsufficientMaterial()
    {
        return IsInsufficientMaterial(PieceColor.White) && IsInsufficientMaterial(PieceColor.Black);
    }

    // The piece-placement field of a FEN: row 8 first, runs of empty cells as digits.
    public string PositionFEN()
    {
        var text = new StringBuilder(71);
        for (int row = 7; row >= 0; row--)
        {
            int empty = 0;
            for (int column = 0; column < 8; column++)
            {
                var piece = _cases[row, column];
                if (piece is null)
                {
                    empty++;
                    continue;
                }
                if (empty > 0)
                {
                    text.Append((char)('0' + empty));
                    empty = 0;
                }
                char letter = piece.Letter[0];
                text.Append(piece.Color == 'B' ? char.ToLowerInvariant(letter) : letter);
            }
            if (empty > 0)
            {
                text.Append((char)('0' + empty));
            }
            if (row > 0)
            {
                text.Append('/');
            }
        }
        return text.ToString();
    }

    private bool HasLegalTarget(int row, int column, PieceColor color, string castling, string? enPassant)
    {
        for (int targetRow = 0; targetRow < 8; targetRow++)
        {
            for (int targetColumn = 0; targetColumn < 8; targetColumn++)
            {
                if (Evaluate(row, column, targetRow, targetColumn, color, castling, enPassant).IsLegal)
                {
                    return true;
                }
            }
        }
        return false;
    }

    internal bool IsInsufficientMaterial(PieceColor color)
    {
        return insufficientSets.Contains(RemainingPieces(color));
    }

    // The letters of color's pieces sorted by character code: "K", "BK", "KN", "BBKNNPPPPPPPPQRR".
    internal string RemainingPieces(PieceColor color)
    {
        var found = new List<char>(16);
        foreach (var piece in _cases)
        {
            if (piece is not null && piece.Color == ColorLetter(color))
            {
                found.Add(piece.Letter[0]);
            }
        }
        found.Sort();
        return new string(found.ToArray());
    }
}
