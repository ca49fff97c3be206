/*
 * Decides whether a move is legal and, if not, why. Evaluate sends each question to the en
 * passant, castling or normal check, which tests geometry, blocked paths and the safety of the
 * king. The two pawn and piece checks try the move on the shared grid and restore it before
 * returning, so callers find the position unchanged. IsLegalMove then builds the result that
 * MakeMove needs to carry out the move, while LegalMoves and HasAnyLegalMove read only the
 * verdict's IsLegal.
 */
using System.Globalization;

namespace Chess.Core.Model;

// Move validation. The checks run on 0-based indices and return a Verdict without allocating,
// so the position-wide queries can ask thousands of them; IsLegalMove turns one into the
// MovementResult with its text.
public sealed partial class Board
{
    /// <summary>
    /// The reason a check stopped. None means legal; Describe has a text for each other value and
    /// throws for None.
    /// </summary>
    private enum Refusal
    {
        None,
        OutOfBounds,
        SameSquare,
        NotFound,
        WrongColor,
        CannotMove,
        PathNotFree,
        OwnPiece,
        KingChecked,
        EnPassantSquareDiffers,
        CastlingNotAvailable,
        CastlingPathNotFree,
        CastlingSquareNotSafe,
    }

    /// <summary>
    /// The value -1 means "does not apply". A CapturedRow of 0 or more is what tells IsLegalMove
    /// that something is taken, Lane is an index into castlingLanes, and UnsafeColumn is set only
    /// with CastlingSquareNotSafe.
    /// </summary>
    private readonly record struct Verdict(Refusal Refusal, MoveType Type, int CapturedRow = -1, int CapturedColumn = -1, int Lane = -1, int UnsafeColumn = -1)
    {
        public bool IsLegal => Refusal == Refusal.None;
    }

    // A castling: the king's destination, the availability letter that permits it, the rook's
    // move, and the king's squares in test order.
    private sealed record CastlingLane(int Row, int KingTargetColumn, char Availability, int RookFromColumn, int RookToColumn, int[] KingColumns);

    /// <summary>
    /// The first entry is White's queen side: king from column 4 to 2 (E1 to C1), rook from column
    /// 0 to 3 (A1 to D1). Each KingColumns starts with 4, the king's own square, so castling out of
    /// check is refused too. Verdict.Lane stores positions in this array.
    /// </summary>
    private static readonly CastlingLane[] castlingLanes =
    [
        new(0, 2, 'Q', 0, 3, [4, 3, 2]),
        new(0, 6, 'K', 7, 5, [4, 5, 6]),
        new(7, 2, 'q', 0, 3, [4, 3, 2]),
        new(7, 6, 'k', 7, 5, [4, 5, 6]),
    ];

    // Validates a move of the side color; the grid is the same afterwards. A legal capture marks
    // the taken piece as no longer alive.
    public MovementResult IsLegalMove(string fromSquare, string toSquare, PieceColor color, string castlingAvailability, string? enPassantSquare)
    {
        char fromLetter = ANUtils.ANColumn(fromSquare), toLetter = ANUtils.ANColumn(toSquare);
        int fromRow = ANUtils.ANRow(fromSquare), toRow = ANUtils.ANRow(toSquare);
        // Square texts carry 1-based rows, hence the minus one. A letter outside A to H becomes
        // column -1, which the checks refuse instead of indexing the grid with it.
        var verdict = Evaluate(fromRow - 1, ColumnOf(fromLetter), toRow - 1, ColumnOf(toLetter), color, castlingAvailability, enPassantSquare);

        var result = new MovementResult(verdict.Type);
        if (!verdict.IsLegal)
        {
            result.IsLegal = false;
            result.Description = Describe(verdict, fromLetter, fromRow, toLetter, toRow, color, enPassantSquare);
            // Castling counts as refused for check only if the king is attacked where it stands.
            // With E1 unattacked and F1 attacked, the move is refused but this flag stays false.
            result.RefusedForCheck = verdict.Refusal == Refusal.KingChecked
                || (verdict.Refusal == Refusal.CastlingSquareNotSafe && IsKingChecked(color));
            return result;
        }
        if (verdict.CapturedRow >= 0)
        {
            // Taken from the verdict rather than from toSquare because the two differ in en
            // passant, where MakeMove has to clear this square separately.
            result.CapturedSquare = ANUtils.Square(letters[verdict.CapturedColumn], verdict.CapturedRow + 1);
            _cases[verdict.CapturedRow, verdict.CapturedColumn]!.IsAlive = false;
        }
        if (verdict.Type == MoveType.Castling)
        {
            var lane = castlingLanes[verdict.Lane];
            // Origin and destination are joined into one text; MakeMove splits it again into
            // pieces of two characters.
            result.RookCastlingMove = ANUtils.Square(letters[lane.RookFromColumn], lane.Row + 1)
                + ANUtils.Square(letters[lane.RookToColumn], lane.Row + 1);
        }
        return result;
    }

    // Exactly one of the three checks decides.
    private Verdict Evaluate(int row, int column, int targetRow, int targetColumn, PieceColor color, string? castling, string? enPassant)
    {
        // The special moves must be recognised first, since MoveNormal knows nothing of en passant
        // squares or castling rights. With a null enPassant, or with castling null or "-", the
        // same step falls through to MoveNormal and is judged by the piece's ordinary movement.
        if (enPassant is not null && IsEnPassantMove(row, column, targetRow, targetColumn, color))
        {
            return MoveEnPassant(enPassant, row, column, targetRow, targetColumn, color);
        }
        if (castling is not null && castling != ChessConstants.CASTLING_NONE && IsCastlingMove(row, column, targetRow, targetColumn, color))
        {
            return MoveCastling(castling, row, column, targetRow, targetColumn, color);
        }
        return MoveNormal(row, column, targetRow, targetColumn, color);
    }

    /// <summary>
    /// The order of the tests decides which reason is reported when several apply, and each test
    /// relies on the earlier ones: the grid is read only after the bounds are known, and the trial
    /// move runs only for a move that is otherwise playable.
    /// </summary>
    private Verdict MoveNormal(int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        if (!OnBoard(targetRow, targetColumn))
        {
            return new Verdict(Refusal.OutOfBounds, MoveType.Normal);
        }
        if (row == targetRow && column == targetColumn)
        {
            return new Verdict(Refusal.SameSquare, MoveType.Normal);
        }
        var piece = OnBoard(row, column) ? _cases[row, column] : null;
        if (piece is null)
        {
            return new Verdict(Refusal.NotFound, MoveType.Normal);
        }
        if (piece.Color != ColorLetter(color))
        {
            return new Verdict(Refusal.WrongColor, MoveType.Normal);
        }
        var target = _cases[targetRow, targetColumn];
        // True only for an enemy piece. An own piece on the target counts as no capture here, so
        // it can pass the movement test and needs the OwnPiece test below.
        bool capture = target is not null && target.Color != piece.Color;
        if (!piece.IsValidMovement(capture, row, column, targetRow, targetColumn))
        {
            return new Verdict(Refusal.CannotMove, MoveType.Normal);
        }
        // Knights are exempt because isFreePath steps along a rank, file or diagonal and would
        // never land on a knight's target; it would run off the board or into a piece and answer
        // false.
        if (piece is not Knight && !isFreePath(row, column, targetRow, targetColumn))
        {
            return new Verdict(Refusal.PathNotFree, MoveType.Normal);
        }
        if (target is not null && target.Color == piece.Color)
        {
            return new Verdict(Refusal.OwnPiece, MoveType.Normal);
        }
        // Catches pinned pieces, kings stepping into attack and moves that leave an existing check
        // standing.
        if (IsSuicideMove(row, column, targetRow, targetColumn, color))
        {
            return new Verdict(Refusal.KingChecked, MoveType.Normal);
        }
        return capture
            ? new Verdict(Refusal.None, MoveType.Normal, targetRow, targetColumn)
            : new Verdict(Refusal.None, MoveType.Normal);
    }

    // Plays the move on the grid, asks whether the own king is attacked, and puts everything back.
    private bool IsSuicideMove(int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        var moving = _cases[row, column];
        var former = _cases[targetRow, targetColumn];
        // Overwriting the target takes a captured piece out of the attack test, so capturing the
        // checking piece is allowed. If the king itself moves, IsKingChecked finds it on its new
        // square.
        _cases[targetRow, targetColumn] = moving;
        _cases[row, column] = null;
        try
        {
            return IsKingChecked(color);
        }
        finally
        {
            _cases[row, column] = moving;
            _cases[targetRow, targetColumn] = former;
        }
    }

    // A pawn of the side to move stepping diagonally forward onto an empty square. The pawn
    // must be the mover's own: otherwise an enemy pawn could "capture" its own side backwards.
    private bool IsEnPassantMove(int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        if (!OnBoard(row, column) || !OnBoard(targetRow, targetColumn))
        {
            return false;
        }
        // Row 0 is rank 1, so White advances to higher rows and Black to lower ones.
        int forward = color == PieceColor.White ? 1 : -1;
        return _cases[row, column] is Pawn pawn
            && pawn.Color == ColorLetter(color)
            && _cases[targetRow, targetColumn] is null
            && Math.Abs(targetColumn - column) == 1
            && targetRow == row + forward;
    }

    private Verdict MoveEnPassant(string enPassantSquare, int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        // The step must end on the very square named by the caller. Any other diagonal step onto
        // an empty square is refused here and is not retried as a normal move.
        if (!IsSquareText(enPassantSquare, targetRow, targetColumn))
        {
            return new Verdict(Refusal.EnPassantSquareDiffers, MoveType.EnPassant);
        }

        // The pawn taken stands beside the origin, on the target's column.
        int capturedRow = row, capturedColumn = targetColumn;
        // For E5 to D6 the origin is (4, 4), the target (5, 3) and the captured pawn's square (4,
        // 3).
        var pawn = _cases[row, column];
        var captured = _cases[capturedRow, capturedColumn];
        bool takes = captured is not null && captured.Color != ColorLetter(color);

        _cases[targetRow, targetColumn] = pawn;
        _cases[row, column] = null;
        if (takes)
        {
            // The captured pawn must be gone before the king is tested, because two pawns leave
            // the row at once. With a king on A5, an enemy rook on H5 and the pawns on D5 and E5
            // between them, the capture opens the whole row and is refused.
            _cases[capturedRow, capturedColumn] = null;
        }
        bool checkedAfter;
        try
        {
            checkedAfter = IsKingChecked(color);
        }
        finally
        {
            _cases[row, column] = pawn;
            // Null is the right value to restore, as IsEnPassantMove accepted only an empty
            // target.
            _cases[targetRow, targetColumn] = null;
            _cases[capturedRow, capturedColumn] = captured;
        }

        if (checkedAfter)
        {
            return new Verdict(Refusal.KingChecked, MoveType.EnPassant);
        }
        return takes
            ? new Verdict(Refusal.None, MoveType.EnPassant, capturedRow, capturedColumn)
            : new Verdict(Refusal.None, MoveType.EnPassant);
    }

    // The side's own king on its home row stepping two columns along it.
    private bool IsCastlingMove(int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        if (!OnBoard(row, column) || !OnBoard(targetRow, targetColumn))
        {
            return false;
        }
        int homeRow = color == PieceColor.White ? 0 : 7;
        return _cases[row, column] is King king
            && king.Color == ColorLetter(color)
            && row == homeRow
            && targetRow == row
            && Math.Abs(targetColumn - column) == 2;
    }

    // The availability stands for the rook: the engine withdraws it once king or rook has moved
    // or the rook is taken.
    private Verdict MoveCastling(string castling, int row, int column, int targetRow, int targetColumn, PieceColor color)
    {
        int laneIndex = LaneOf(targetRow, targetColumn);
        // The index test comes first because LaneOf returns -1 for a target that no lane has. The
        // letter's case separates the sides: 'Q' is White's, 'q' Black's.
        if (laneIndex < 0 || !castling.Contains(castlingLanes[laneIndex].Availability))
        {
            return new Verdict(Refusal.CastlingNotAvailable, MoveType.Castling);
        }
        var lane = castlingLanes[laneIndex];
        // Tested as far as the rook, not just to the king's target: on the queen side B1 must be
        // empty too, though the king does not cross it. The rook's own square is not examined.
        if (!isFreePath(row, column, lane.Row, lane.RookFromColumn))
        {
            return new Verdict(Refusal.CastlingPathNotFree, MoveType.Castling, Lane: laneIndex);
        }
        foreach (int kingColumn in lane.KingColumns)
        {
            // An attack on B1 does not matter, since column 1 is not among the king's columns. The
            // first attacked square ends the loop and is the one named in the text.
            if (isChecked(lane.Row, kingColumn, color))
            {
                return new Verdict(Refusal.CastlingSquareNotSafe, MoveType.Castling, Lane: laneIndex, UnsafeColumn: kingColumn);
            }
        }
        return new Verdict(Refusal.None, MoveType.Castling, Lane: laneIndex);
    }

    private static int LaneOf(int kingTargetRow, int kingTargetColumn)
    {
        for (int i = 0; i < castlingLanes.Length; i++)
        {
            if (castlingLanes[i].Row == kingTargetRow && castlingLanes[i].KingTargetColumn == kingTargetColumn)
            {
                return i;
            }
        }
        return -1;
    }

    // Whether text is the lower-case name of (row, column), as the FEN writes it.
    private static bool IsSquareText(string text, int row, int column)
    {
        // Row 5, column 3 matches "d6" only; "D6" and "-" do not match.
        return text.Length == 2 && text[0] == char.ToLowerInvariant(letters[column]) && text[1] == (char)('1' + row);
    }

    // Read before anything moves: the texts name the pieces on the squares.
    private string Describe(Verdict verdict, char fromLetter, int fromRow, char toLetter, int toRow, PieceColor color, string? enPassantSquare)
    {
        // GetPiece returns null off the board, so the lookup also works for OutOfBounds. The texts
        // that dereference piece or target belong to refusals MoveNormal gives only after finding
        // that piece, and the grid is already restored by then.
        var piece = GetPiece(fromLetter, fromRow);
        var target = GetPiece(toLetter, toRow);
        return verdict.Refusal switch
        {
            Refusal.OutOfBounds => "Target position is out of the bounds.",
            Refusal.SameSquare => "Current position and target position are equals.",
            Refusal.NotFound => string.Create(CultureInfo.InvariantCulture, $"The piece was not found at position {fromLetter}{fromRow}"),
            Refusal.WrongColor => "The piece selected has wrong color.",
            Refusal.CannotMove => string.Create(CultureInfo.InvariantCulture, $"The {piece!.Color} {piece.KindName} at position {fromLetter}{fromRow} cannot move to {toLetter}{toRow}"),
            Refusal.PathNotFree => string.Create(CultureInfo.InvariantCulture, $"The path from {fromLetter}{fromRow} to {toLetter}{toRow} for {piece!.Color}{piece.KindName} is not free."),
            Refusal.OwnPiece => string.Create(CultureInfo.InvariantCulture, $"There is already present a {target!.Color} piece at position {toLetter}{toRow}"),
            Refusal.KingChecked => ColorName(color) + " King is checked when play this move",
            Refusal.EnPassantSquareDiffers => "EnPassant - Target square " + ANUtils.Square(toLetter, toRow)
                + " is different from En Passant square " + enPassantSquare,
            Refusal.CastlingNotAvailable => "Castling - No Castling available at " + ANUtils.Square(toLetter, toRow),
            Refusal.CastlingPathNotFree => "Castling - Path from King to Rook is not free",
            Refusal.CastlingSquareNotSafe => "Castling - Square " + ANUtils.Square(letters[verdict.UnsafeColumn], castlingLanes[verdict.Lane].Row + 1)
                + " is not SAFE for King",
            _ => throw new InvalidOperationException($"No text for {verdict.Refusal}."),
        };
    }
}
