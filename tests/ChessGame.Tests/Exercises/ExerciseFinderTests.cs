using Chess.Core.Model;

namespace ChessGame.Tests.Exercises;

// Which other moves solve an exercise, from the evaluations of where each legal move leads.
public class ExerciseFinderTests
{
    private static readonly DateOnly today = new(2027, 1, 4);

    private static Exercise For(string fen, string best) =>
        new(new MistakeFacts(fen, "a2a3", [], best), [best], ExerciseSchedule.New(today), new PgnTags(), 1);

    private const string WHITE_TO_MOVE = "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4";
    private const string BLACK_TO_MOVE = "r1bqkbnr/pppp1ppp/2n5/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR b KQkq - 3 3";

    public static TheoryData<string, PositionEval, PositionEval, bool> Cases => new()
    {
        // White's view throughout; the best move's evaluation first.
        { WHITE_TO_MOVE, new(150, null, null), new(125, null, null), true },
        { WHITE_TO_MOVE, new(150, null, null), new(110, null, null), false },
        { BLACK_TO_MOVE, new(-150, null, null), new(-125, null, null), true },
        { BLACK_TO_MOVE, new(-150, null, null), new(-110, null, null), false },
        // A mate on the board is matched only by another.
        { WHITE_TO_MOVE, new(null, 0, null), new(null, 0, null), true },
        { WHITE_TO_MOVE, new(null, 0, null), new(null, 1, null), false },
        { WHITE_TO_MOVE, new(null, 3, null), new(null, 2, null), true },
        { WHITE_TO_MOVE, new(null, 3, null), new(null, 4, null), false },
        { WHITE_TO_MOVE, new(null, 3, null), new(900, null, null), false },
        // Any mate beats a score; being mated later beats being mated sooner.
        { WHITE_TO_MOVE, new(500, null, null), new(null, 6, null), true },
        { BLACK_TO_MOVE, new(-500, null, null), new(null, 6, null), false },
        { WHITE_TO_MOVE, new(null, -3, null), new(null, -4, null), true },
        { WHITE_TO_MOVE, new(null, -3, null), new(null, -2, null), false },
        { WHITE_TO_MOVE, new(null, -3, null), new(-2000, null, null), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_move_as_good_as_the_best_one_solves_the_exercise_too(string fen, PositionEval best, PositionEval other, bool solves)
    {
        var exercise = For(fen, "h5f7");
        var widened = ExerciseFinder.WithAlternatives(exercise, [("h5f7", best), ("c4b5", other)]);

        Assert.Equal(solves ? ["h5f7", "c4b5"] : ["h5f7"], widened.Solutions);
        // Without the best move's own evaluation nothing is compared.
        Assert.Equal(["h5f7"], ExerciseFinder.WithAlternatives(exercise, [("c4b5", other)]).Solutions);
    }
}
