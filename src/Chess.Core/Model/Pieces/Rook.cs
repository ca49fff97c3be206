namespace Chess.Core.Model;

// Any distance along a file or a rank; the board tests the path.
public sealed class Rook : Piece
{
    internal static readonly Rule[] sharedRules =
    [
        new Rule(static (in Movement m, Piece _) => m.EndX == m.StartX),
        new Rule(static (in Movement m, Piece _) => m.EndY == m.StartY),
    ];

    public Rook(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "R";

    public override void InitializeRules()
    {
        Rules.AddRange(sharedRules);
    }
}
