using System.Numerics;
using Chess.Core.Model;

namespace ChessGame.Tests.Match;

// Squares, notation and world points of the board controller.
[Collection(EngineCollection.NAME)]
public class BoardGeometryTests
{
    [Theory]
    [InlineData(-4.0f, -4.0f, "A1")]
    [InlineData(3.99f, 3.99f, "H8")]
    [InlineData(0.5f, -2.5f, "E2")]
    [InlineData(4.0f, 0.5f, null)]
    [InlineData(-4.01f, 0.5f, null)]
    [InlineData(0.5f, 4.0f, null)]
    public void World_points_map_to_squares_of_one_unit_around_the_origin(float x, float y, string? square)
    {
        using var run = MatchRun.TwoPlayers();
        var found = run.Board.GetSquare(new Vector3(x, y, 0));
        if (square == null) Assert.Equal(Square.UNKNOWN, found);
        else Assert.Equal(square, found.Notation());
        if (square == null) Assert.Null(run.Board.GetPiece(found));
    }

    [Fact]
    public void Notation_is_read_in_either_case_and_positions_follow_the_placement_values()
    {
        using var run = MatchRun.TwoPlayers();
        var board = run.Board;
        Assert.Equal(board.GetSquare("e2"), board.GetSquare("E2"));
        Assert.Equal(board.GetSquarePosition("e2"), board.GetSquarePosition("E2"));
        AssertNear(new Vector3(0.51f, -2.55f, 0), board.GetSquarePosition("e2"));
        AssertNear(new Vector3(-3.56f, -4f, 0), board.GetPiecePosition(new Square(0, 0)));
        AssertNear(new Vector3(3.58f, 3.14f, 0), board.GetPiecePosition(new Square(7, 7)));
        Assert.Equal("WhiteKing", run.PieceName("e1"));
        Assert.Equal(11, run.PieceOn("e1")!.SortingOrder);
        Assert.Equal(4, run.PieceOn("e8")!.SortingOrder);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
