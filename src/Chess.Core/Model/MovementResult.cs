namespace Chess.Core.Model;

// The board's answer to a proposed move; a refusal carries its reason in Description.
public class MovementResult
{
    public const string CORRECT_DESCRIPTION = "The movement is correct.";

    public bool IsLegal { get; set; } = true;
    public string Description { get; set; } = CORRECT_DESCRIPTION;

    // Lower-case square whose piece the move takes ("d5"), or null.
    public string? CapturedSquare { get; set; }

    // For castling, the rook's move in lower case ("h1f1"), or null.
    public string? RookCastlingMove { get; set; }

    public MoveType MoveType { get; set; } = MoveType.Normal;

    // A refusal because the mover's king would stand in check: the move leaves it attacked, or the
    // king castles out of check.
    public bool RefusedForCheck { get; set; }

    public MovementResult()
    {
    }

    public MovementResult(MoveType moveType)
    {
        MoveType = moveType;
    }
}
