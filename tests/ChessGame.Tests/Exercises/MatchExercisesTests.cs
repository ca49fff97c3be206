using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;

namespace ChessGame.Tests.Exercises;

// The match feeds the exercises: a finished game's blunders land in exercises.pgn without being asked.
public class MatchExercisesTests
{
    [Fact]
    public void A_finished_two_player_game_leaves_its_blunders_as_exercises_in_the_data_folder()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.RunFrames(3);
        // 3. Qxe5+?? leaves the queen to the knight.
        foreach (var (from, to) in new[] { ("e2", "e4"), ("e7", "e5"), ("d1", "h5"), ("b8", "c6"), ("h5", "e5"), ("c6", "e5") })
        {
            run.Play(from, to);
        }
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        var store = new ExerciseStore(run.Game.Host.Folders.DataDir);

        run.Game.RunUntilOrFail(() => run.LogHas("Exercises: "), "the exercises of the game", MatchRun.Limit, pace: true);

        var exercise = store.Load().Single(e => e.SourcePly == 5);
        Assert.Equal("h5e5", exercise.Facts.Played);
        Assert.Equal("trades the queen for a pawn", exercise.Explanation!.Sentence("en"));
        Assert.Equal("0-1", exercise.Source[PgnTags.RESULT]);
    }
}
