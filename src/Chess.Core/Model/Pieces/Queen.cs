namespace Chess.Core.Model;

// The bishop's two rules, then the rook's two.
public sealed class Queen : Piece
{
    public Queen(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "Q";

    public override void InitializeRules()
    {
        Rules.AddRange(Bishop.sharedRules);
        Rules.AddRange(Rook.sharedRules);
    }
}
