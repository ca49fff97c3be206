/*
 * Checks that the board controller, the notation and the drawn frame agree on where squares lie.
 * World points have their origin at the board's centre with y going up, while the frame's
 * rectangles have y going down, so the tests convert between the two. Each test starts its own
 * two-player game, and the one about the labels has to run frames before there is a picture to
 * measure.
 */
using System.Numerics;
using Chess.Core.Model;

namespace ChessGame.Tests.Match;

// Squares, notation and world points of the board controller.
public class BoardGeometryTests
{
    /// <summary>
    /// The rows fit squares 1.02 wide: the outer edge is at 4 x 1.02 = 4.08, between 4.07 and 4.09,
    /// and the line between a and b at -3.06, between -3.07 and -3.05.
    /// </summary>
    [Theory]
    [InlineData(-4.07f, -4.07f, "A1")]
    [InlineData(4.07f, 4.07f, "H8")]
    [InlineData(0.5f, -2.5f, "E2")]
    [InlineData(-3.07f, -3.07f, "A1")]   // just inside a1 beside the a/b and 1/2 lines
    [InlineData(-3.05f, -3.05f, "B2")]
    [InlineData(3.05f, 3.05f, "G7")]
    [InlineData(3.07f, 3.07f, "H8")]
    [InlineData(4.09f, 0.5f, null)]
    [InlineData(-4.09f, 0.5f, null)]
    [InlineData(0.5f, 4.09f, null)]
    public void World_points_map_to_the_drawn_squares_around_the_origin(float x, float y, string? square)
    {
        using var run = MatchRun.TwoPlayers();
        var found = run.Board.GetSquare(new Vector3(x, y, 0));
        if (square == null) Assert.Equal(Square.UNKNOWN, found);
        else Assert.Equal(square, found.Notation());
        if (square == null) Assert.Null(run.Board.GetPiece(found));
    }

    [Fact]
    public void Files_and_ranks_are_written_beside_the_board_where_no_piece_covers_them()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        var board = frame.SpriteOf("Board")!.Rect;
        // The anchored pattern takes only sprites named exactly by colour and piece, so nothing
        // else can enter the count of 32.
        var pieces = frame.Sprites.Where(s => System.Text.RegularExpressions.Regex.IsMatch(s.Source, "^(White|Black)(Rook|Knight|Bishop|Queen|King|Pawn)$")).ToList();
        Assert.Equal(32, pieces.Count);
        var coordinates = frame.Texts.Where(t => t.Source.StartsWith("File", StringComparison.Ordinal) || t.Source.StartsWith("Rank", StringComparison.Ordinal)).ToList();
        // "File" sorts before "Rank", so the letters come first; the joined text shows a missing
        // or doubled label at once.
        Assert.Equal("abcdefgh12345678", string.Concat(coordinates.OrderBy(t => t.Source[0]).ThenBy(t => t.Text).Select(t => t.Text)));
        foreach (var text in coordinates)
        {
            Assert.False(Overlaps(text.Rect, board), $"{text.Text} lies on the board");
            Assert.DoesNotContain(pieces, p => Overlaps(text.Rect, p.Rect));
            Assert.True(text.Rect.X >= 0 && text.Rect.Y >= 0 && text.Rect.XMax <= 540, $"{text.Text} leaves the window");
            // Each stands beside its own file or rank.
            var centre = text.Rect.Center;
            int index = char.IsLetter(text.Text[0]) ? text.Text[0] - 'a' : text.Text[0] - '1';
            // The share of the board's side at the label's centre, from the left for files and
            // from the bottom for ranks. Rank 2 centred at 0.1875 gives 1.5, cut to index 1.
            float along = char.IsLetter(text.Text[0]) ? (centre.X - board.X) / board.Width : (board.YMax - centre.Y) / board.Height;
            Assert.Equal(index, (int)(along * 8));
        }
    }

    /// <summary>
    /// Strict comparisons: rectangles that merely touch do not overlap.
    /// </summary>
    private static bool Overlaps(Platform.RectF a, Platform.RectF b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Notation_is_read_in_either_case_and_positions_follow_the_placement_values()
    {
        using var run = MatchRun.TwoPlayers();
        var board = run.Board;
        Assert.Equal(board.GetSquare("e2"), board.GetSquare("E2"));
        Assert.Equal(board.GetSquarePosition("e2"), board.GetSquarePosition("E2"));
        // The square's centre: (4 - 3.5) x 1.02 = 0.51 and (1 - 3.5) x 1.02 = -2.55.
        AssertNear(new Vector3(0.51f, -2.55f, 0), board.GetSquarePosition("e2"));
        // Pieces stand off the centre: a1's is (-3.57, -3.57), so the piece is 0.01 to the right
        // and 0.43 lower. The h8 row below has the same offset.
        AssertNear(new Vector3(-3.56f, -4f, 0), board.GetPiecePosition(new Square(0, 0)));
        AssertNear(new Vector3(3.58f, 3.14f, 0), board.GetPiecePosition(new Square(7, 7)));
        Assert.Equal("WhiteKing", run.PieceName("e1"));
        // From 11 on rank 1 to 4 on rank 8 is one step per rank, so a piece nearer the bottom is
        // drawn over the one behind it.
        Assert.Equal(11, run.PieceOn("e1")!.SortingOrder);
        Assert.Equal(4, run.PieceOn("e8")!.SortingOrder);
    }

    /// <summary>
    /// Compares x and y rounded to three decimals; z is left out.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
