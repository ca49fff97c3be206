/*
 * Describes the knight's jump as eight fixed offsets, built once and added to each knight's Rules
 * by InitializeRules.
 */
namespace Chess.Core.Model;

public sealed class Knight : Piece
{
    private static readonly Rule[] sharedRules = Predicates.Offsets(
        (1, 2), (-1, 2), (-1, -2), (1, -2), (2, 1), (2, -1), (-2, 1), (-2, -1));

    public Knight(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "N";

    public override void InitializeRules()
    {
        Rules.AddRange(sharedRules);
    }
}
