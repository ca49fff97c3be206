/*
 * Describes a pawn's moves as eight geometric rules, four for each colour, built once and shared
 * by all pawns. Piece's constructor calls InitializeRules, which puts them into the new piece's
 * own list. IsValidMovement later accepts a displacement as soon as one rule validates it, so
 * their order does not change the answer.
 */
namespace Chess.Core.Model;

public sealed class Pawn : Piece
{
    private static readonly Rule[] sharedRules = BuildRules();

    public Pawn(PieceColor color)
        : base(color)
    {
    }

    public override string Letter => "P";

    public override void InitializeRules()
    {
        // Runs inside the base constructor, so it can rely on static fields but not on anything
        // set in Pawn's constructor body.
        Rules.AddRange(sharedRules);
    }

    // Straight only onto a square without an enemy, diagonal only to capture. En passant,
    // the free square of the double step and promotion are the board's business.
    private static Rule[] BuildRules()
    {
        var white = Predicates.OwnColor('W');
        var black = Predicates.OwnColor('B');
        var quiet = Predicates.Capture(false);
        var capture = Predicates.Capture(true);
        // White advances to higher rows, black to lower ones: white's double step from row 1 ends
        // on 1 + 2 = 3, black's from row 6 on 4, as 6 == 4 + 2.
        return
        [
            new Rule(white, quiet, static (in Movement m, Piece _) => m.EndX == m.StartX, static (in Movement m, Piece _) => m.EndY == m.StartY + 1),
            new Rule(white, quiet, Predicates.StartY(1), static (in Movement m, Piece _) => m.EndX == m.StartX, static (in Movement m, Piece _) => m.EndY == m.StartY + 2),
            new Rule(white, capture, static (in Movement m, Piece _) => m.EndX == m.StartX + 1, static (in Movement m, Piece _) => m.EndY == m.StartY + 1),
            new Rule(white, capture, static (in Movement m, Piece _) => m.StartX == m.EndX + 1, static (in Movement m, Piece _) => m.EndY == m.StartY + 1),
            new Rule(black, quiet, static (in Movement m, Piece _) => m.EndX == m.StartX, static (in Movement m, Piece _) => m.StartY == m.EndY + 1),
            new Rule(black, quiet, Predicates.StartY(6), static (in Movement m, Piece _) => m.EndX == m.StartX, static (in Movement m, Piece _) => m.StartY == m.EndY + 2),
            new Rule(black, capture, static (in Movement m, Piece _) => m.EndX == m.StartX + 1, static (in Movement m, Piece _) => m.StartY == m.EndY + 1),
            new Rule(black, capture, static (in Movement m, Piece _) => m.StartX == m.EndX + 1, static (in Movement m, Piece _) => m.StartY == m.EndY + 1),
        ];
    }
}
