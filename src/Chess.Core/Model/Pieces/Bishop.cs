/*
 * Expresses diagonal movement as two rules, built once and added to each bishop's Rules by
 * InitializeRules.
 */
namespace Chess.Core.Model;

// Any distance along a diagonal; the board tests the path.
public sealed class Bishop : Piece
{
    /// <summary>
    /// From (3,1), (5,3) meets the first rule (-2 = -2) and (1,3) the second (2 = 2).
    /// </summary>
    internal static readonly Rule[] sharedRules =
    [
        new Rule(static (in Movement m, Piece _) => m.StartX - m.EndX == m.StartY - m.EndY),
        new Rule(static (in Movement m, Piece _) => m.StartX - m.EndX == m.EndY - m.StartY),
    ];

    public Bishop(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "B";

    public override void InitializeRules()
    {
        Rules.AddRange(sharedRules);
    }
}
