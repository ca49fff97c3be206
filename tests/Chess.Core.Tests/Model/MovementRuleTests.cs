/*
 * Checks the geometry rules of the six piece kinds without a board. A piece holds a list of Rule
 * objects, a Rule holds predicates over a Movement and the moving Piece, and IsValidMovement tells
 * whether the geometry fits. Blocked paths, occupied squares and checks play no part here; a
 * capture is only a flag passed in. The last tests look at the rule lists themselves and at how
 * one Rule evaluates its predicates.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

public class MovementRuleTests
{
    /// <summary>
    /// Any name not listed becomes a King, so a misspelt kind in the test data would be tested as
    /// one.
    /// </summary>
    private static Piece Make(string kind, PieceColor color) => kind switch
    {
        "Pawn" => new Pawn(color),
        "Knight" => new Knight(color),
        "Bishop" => new Bishop(color),
        "Rook" => new Rook(color),
        "Queen" => new Queen(color),
        _ => new King(color),
    };

    // Movement coordinates as the rules see them: X column, Y row.
    [Theory]
    [InlineData("Pawn", PieceColor.White, false, 4, 1, 4, 3, true)]
    [InlineData("Pawn", PieceColor.White, false, 4, 2, 4, 4, false)]
    [InlineData("Pawn", PieceColor.White, true, 4, 1, 4, 2, false)]
    [InlineData("Pawn", PieceColor.White, false, 4, 1, 4, 2, true)]
    [InlineData("Pawn", PieceColor.White, false, 4, 4, 3, 5, false)]
    [InlineData("Pawn", PieceColor.White, true, 4, 4, 3, 5, true)]
    [InlineData("Pawn", PieceColor.White, true, 4, 4, 5, 5, true)]
    [InlineData("Pawn", PieceColor.White, true, 4, 4, 6, 5, false)]
    [InlineData("Pawn", PieceColor.Black, false, 3, 6, 3, 4, true)]
    [InlineData("Pawn", PieceColor.Black, false, 3, 6, 3, 7, false)]
    [InlineData("Pawn", PieceColor.Black, false, 3, 5, 3, 3, false)]
    [InlineData("Pawn", PieceColor.Black, true, 3, 5, 2, 4, true)]
    [InlineData("Pawn", PieceColor.Black, true, 3, 5, 4, 4, true)]
    [InlineData("Pawn", PieceColor.Black, false, 3, 5, 4, 4, false)]
    [InlineData("Knight", PieceColor.White, false, 1, 0, 2, 2, true)]
    [InlineData("Knight", PieceColor.White, true, 1, 0, 2, 2, true)]
    [InlineData("Knight", PieceColor.Black, false, 1, 0, 1, 2, false)]
    [InlineData("Knight", PieceColor.Black, true, 4, 4, 2, 3, true)]
    [InlineData("King", PieceColor.White, false, 4, 0, 6, 0, false)]
    [InlineData("King", PieceColor.White, true, 4, 0, 5, 1, true)]
    [InlineData("King", PieceColor.Black, false, 4, 7, 4, 6, true)]
    [InlineData("Bishop", PieceColor.White, false, 2, 0, 7, 5, true)]
    [InlineData("Bishop", PieceColor.White, false, 2, 0, 2, 5, false)]
    [InlineData("Bishop", PieceColor.Black, true, 5, 0, 0, 5, true)]
    [InlineData("Rook", PieceColor.White, false, 0, 0, 0, 7, true)]
    [InlineData("Rook", PieceColor.White, false, 0, 0, 1, 1, false)]
    [InlineData("Rook", PieceColor.Black, true, 0, 3, 7, 3, true)]
    [InlineData("Queen", PieceColor.White, false, 2, 0, 7, 5, true)]
    [InlineData("Queen", PieceColor.White, false, 0, 0, 0, 7, true)]
    [InlineData("Queen", PieceColor.White, false, 0, 0, 1, 2, false)]
    public void KindAcceptsItsGeometryOnly(string kind, PieceColor color, bool capture, int startX, int startY, int endX, int endY, bool accepted)
    {
        var piece = Make(kind, color);
        // IsValidMovement takes row before column, while the test data gives X before Y, hence the
        // swapped order. The first case, 4, 1 to 4, 3, becomes row 1, column 4 to row 3, column 4,
        // which is E2 to E4. The flag matters for pawns: 4, 4 to 3, 5 is accepted only as a
        // capture, and 4, 1 to 4, 2 only without one.
        Assert.Equal(accepted, piece.IsValidMovement(capture, startY, startX, endY, endX));
    }

    /// <summary>
    /// The rules of sliding pieces accept a move of zero length, so they cannot be relied on to
    /// refuse it. Board.IsLegalMove has its own refusal for equal squares.
    /// </summary>
    [Theory]
    [InlineData("Pawn", false)]
    [InlineData("Knight", false)]
    [InlineData("King", false)]
    [InlineData("Bishop", true)]
    [InlineData("Rook", true)]
    [InlineData("Queen", true)]
    public void MovementOntoTheSameSquare(string kind, bool accepted)
    {
        Assert.Equal(accepted, Make(kind, PieceColor.White).IsValidMovement(false, 3, 3, 3, 3));
    }

    /// <summary>
    /// Tries each pair of squares whose target row is not ahead of the start, sideways and standing
    /// still included, with and without capture.
    /// </summary>
    [Fact]
    public void PawnsNeverMoveBackwards()
    {
        var white = new Pawn(PieceColor.White);
        var black = new Pawn(PieceColor.Black);
        for (int fromRow = 0; fromRow < 8; fromRow++)
        {
            for (int toRow = 0; toRow <= fromRow; toRow++)
            {
                for (int fromColumn = 0; fromColumn < 8; fromColumn++)
                {
                    for (int toColumn = 0; toColumn < 8; toColumn++)
                    {
                        foreach (bool capture in new[] { false, true })
                        {
                            Assert.False(white.IsValidMovement(capture, fromRow, fromColumn, toRow, toColumn));
                            // Mirrors the rows for Black: White's step from row 6 to row 4 becomes
                            // Black's step from row 1 to row 3, which is backwards for a black
                            // pawn.
                            Assert.False(black.IsValidMovement(capture, 7 - fromRow, fromColumn, 7 - toRow, toColumn));
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void RuleTablesAreSharedPerKindAndShapedAsDefined()
    {
        var first = new Pawn(PieceColor.White);
        var second = new Pawn(PieceColor.Black);
        // White and black pawns have equal rule lists although they move in opposite directions,
        // so the direction has to come from the Piece handed to the predicates.
        Assert.Equal(first.RuleList, second.RuleList);
        // This is the sum over all the pawn's rules, so adding or dropping a single predicate in
        // any of them changes it.
        Assert.Equal(34, first.RuleList.Sum(rule => rule.PredicateCount));
        Assert.All(new Knight(PieceColor.White).RuleList, rule => Assert.Equal(2, rule.PredicateCount));
        Assert.All(new King(PieceColor.White).RuleList, rule => Assert.Equal(2, rule.PredicateCount));
        Assert.All(new Queen(PieceColor.Black).RuleList, rule => Assert.Equal(1, rule.PredicateCount));
        // The queen's list is the bishop's rules followed by the rook's, and the comparison
        // includes that order.
        Assert.Equal(
            new Bishop(PieceColor.White).RuleList.Concat(new Rook(PieceColor.White).RuleList),
            new Queen(PieceColor.White).RuleList);
        Assert.All(first.RuleList, rule => Assert.Equal(0, rule.Id));
    }

    [Fact]
    public void RuleValidatesAllPredicatesAndStopsAtTheFirstFailure()
    {
        int asked = 0;
        var owner = new Rook(PieceColor.White);
        var move = new Movement(false, 0, 0, 0, 5);
        // A rule without predicates has nothing that can fail, so it accepts the move.
        Assert.True(new Rule().Validate(move, owner));

        // The counter shows how far evaluation got. EndY is 5, so the first predicate passes; the
        // second fails because the move is no capture; the third must not run, which leaves the
        // count at 2.
        var rule = new Rule(7,
            (in Movement m, Piece _) => { asked++; return m.EndY == 5; },
            (in Movement m, Piece _) => { asked++; return m.WithCaputure; },
            (in Movement m, Piece _) => { asked++; return true; });
        Assert.Equal(7, rule.Id);
        Assert.False(rule.Validate(move, owner));
        Assert.Equal(2, asked);
        // The copy with the capture flag set passes all three predicates, taking the count from 2
        // to 5.
        Assert.True(rule.Validate(move with { WithCaputure = true }, owner));
        Assert.Equal(5, asked);
    }
}
