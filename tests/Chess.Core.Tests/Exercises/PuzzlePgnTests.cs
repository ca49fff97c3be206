/*
 * Reads a PGN text of five games as puzzles and then practises them. PuzzlePgn.Read returns the
 * usable games as exercises due on the given day, and a problem for each of the others. A
 * PracticeSession then takes the puzzles in file order.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Exercises;

// A puzzle file opened for practice: position and solution line per game.
public class PuzzlePgnTests
{
    private static readonly DateOnly today = new(2027, 1, 4);

    [Fact]
    public void Each_game_with_a_line_is_a_puzzle_whose_first_move_solves_it()
    {
        var text = """
            [Event "Back rank"]
            [SetUp "1"]
            [FEN "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1"]

            1. Rd8# 1-0

            [Event "Scholar"]
            [SetUp "1"]
            [FEN "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4"]

            4. Qxf7# 1-0

            [Event "Fork"]
            [SetUp "1"]
            [FEN "r3k3/8/8/8/8/8/8/1N2K3 w - - 0 1"]

            1. Nc3 Kd7 2. Nb5 *

            [Event "No line"]

            *

            [Event "Broken"]

            1. e4 Ke7 *
            """;

        var (puzzles, problems) = PuzzlePgn.Read(text, today);

        // The first move is the only accepted solution, even where the game goes on; SolutionLine
        // keeps the whole line with the replies.
        Assert.Equal(["d1d8", "h5f7", "b1c3"], puzzles.Select(p => p.Solutions.Single()));
        Assert.Equal(["b1c3", "e8d7", "c3b5"], puzzles[2].SolutionLine);
        Assert.Equal("Scholar", puzzles[1].Source[PgnTags.EVENT]);
        Assert.All(puzzles, p => Assert.True(p.Schedule.IsDue(today)));
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("game 4: no solution", problems[0]);
        // The fifth game fails because the king on e8 is blocked by its own pawn on e7.
        Assert.StartsWith("game 5:", problems[1]);

        // Practised like any exercise: the right move solves it, another does not.
        var practice = new PracticeSession(puzzles, today);
        Assert.True(practice.Answer("d1d8"));
        Assert.False(practice.Answer("h5h3"));
        Assert.True(practice.Answer("b1c3"));
        // The failed puzzle returns although only one other was left to put before it, fewer than
        // the usual gap.
        Assert.Equal("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", practice.Current!.Fen);

        // A file that repeats a puzzle practises it once.
        Assert.Equal(3, new PracticeSession([.. puzzles, .. puzzles], today).Left);
    }
}
