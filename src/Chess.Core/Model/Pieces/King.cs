namespace Chess.Core.Model;

// One step in any direction; castling is the board's business.
public sealed class King : Piece
{
    private static readonly Rule[] sharedRules = Predicates.Offsets(
        (1, 1), (-1, -1), (-1, 1), (1, -1), (1, 0), (0, 1), (-1, 0), (0, -1));

    public King(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "K";

    public override void InitializeRules()
    {
        Rules.AddRange(sharedRules);
    }
}
