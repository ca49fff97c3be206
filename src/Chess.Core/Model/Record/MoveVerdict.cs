namespace Chess.Core.Model;

// A game record's decision on one move in the position it stood in when asked (GameRecord.Judge):
// legal, with what the move does on the board, or refused with the rules core's reason. The record
// plays a legal verdict as it was decided (GameRecord.Play), without judging the move again.
public sealed class MoveVerdict
{
    // What a board shows before any move has been judged.
    public static readonly MoveVerdict NONE = Refused("", "No move has been judged.");

    private MoveVerdict(bool isLegal, string uci, string description)
    {
        IsLegal = isLegal;
        Uci = uci;
        Description = description;
    }

    public bool IsLegal { get; }

    // The move as judged, in lower case: "e2e4", "e7e8q", or "e7e8" while its piece is to be chosen.
    public string Uci { get; }

    // MovementResult.CORRECT_DESCRIPTION, or the reason of the refusal.
    public string Description { get; }

    // Refused because the mover's king would stand in check (or castles out of or through it).
    public bool RefusedForCheck { get; private init; }

    public MoveType MoveType { get; private init; }

    // Lower-case square whose piece the move takes ("d5"; for en passant the passed pawn's), or null.
    public string? CapturedSquare { get; private init; }

    // For castling, the rook's move in lower case ("h1f1"), or null.
    public string? RookCastlingMove { get; private init; }

    // A pawn reaching its last rank whose piece is not named yet: Play needs it.
    public bool NeedsPromotion { get; private init; }

    // The piece a promotion names ('q', 'r', 'b', 'n'), or null.
    public char? Promotion { get; private init; }

    // The move as the record makes it, and the position it was judged in.
    internal ChessMove Move { get; private init; }

    internal GameRecord? JudgedBy { get; private init; }

    internal ulong JudgedIn { get; private init; }

    internal static MoveVerdict Legal(GameRecord record, Position position, ChessMove move, bool needsPromotion)
    {
        bool white = position.SideToMove == PieceColor.White;
        string? captured = move.IsEnPassant ? Position.SquareName(move.To + (white ? -8 : 8))
            : position[move.To] != 0 ? Position.SquareName(move.To) : null;
        return new MoveVerdict(true, San.Uci(move), MovementResult.CORRECT_DESCRIPTION)
        {
            MoveType = move.IsCastling ? MoveType.Castling : move.IsEnPassant ? MoveType.EnPassant : MoveType.Normal,
            CapturedSquare = captured,
            RookCastlingMove = move.IsCastling ? RookMove(move) : null,
            NeedsPromotion = needsPromotion,
            Promotion = move.Promotion == PieceKind.None ? null : "nbrq"[move.Promotion - PieceKind.Knight],
            Move = move,
            JudgedBy = record,
            JudgedIn = position.Key,
        };
    }

    internal static MoveVerdict Refused(string uci, string reason, bool refusedForCheck = false) =>
        new(false, uci, reason) { RefusedForCheck = refusedForCheck };

    private static string RookMove(ChessMove king)
    {
        bool kingSide = king.To > king.From;
        int rookFrom = kingSide ? king.From + 3 : king.From - 4;
        int rookTo = kingSide ? king.From + 1 : king.From - 1;
        return Position.SquareName(rookFrom) + Position.SquareName(rookTo);
    }

    public override string ToString() => IsLegal ? Uci : Uci + ": " + Description;
}
