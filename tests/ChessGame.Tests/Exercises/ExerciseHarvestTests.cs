/*
 * Harvests exercises from a finished game on a background task and checks what reaches the store's
 * file in a temporary folder. The first two tests start an ExerciseHarvest, wait on its Running
 * task under a time limit and then look at the store; one uses the real engine, the other an
 * evaluation that blocks until it is cancelled. The last test needs no harvest: it writes a
 * damaged file and follows it through Load. xUnit builds a new instance for each test, so the
 * folder is not shared, while the played game and the date are static.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Platform;
using static ChessGame.Tests.PlayedGames;

namespace ChessGame.Tests.Exercises;

// A finished game becomes exercises in the background, with the real engine and a real data folder.
public sealed class ExerciseHarvestTests : IDisposable
{
    /// <summary>
    /// Given to the harvest as its clock, so that a due date can be compared exactly.
    /// </summary>
    private static readonly DateOnly today = new(2027, 1, 4);
    private readonly string folder = Directory.CreateTempSubdirectory("exercises-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private static readonly GameRecord missedMate = Played(MISSED_MATE);

    [Fact]
    public async Task A_missed_mate_becomes_exactly_its_exercise_with_the_move_stockfish_finds_at_depth_18()
    {
        // Declared before the harvest, hence disposed after it: the harvest calls this engine's
        // EvaluateAsync.
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var store = new ExerciseStore(folder);
        using var harvest = new ExerciseHarvest(store, new FinishedGameAnalysis(engine.EvaluateAsync), () => today);
        var tags = new PgnTags { [PgnTags.WHITE] = "Player", [PgnTags.BLACK] = "Stockfish", [PgnTags.RESULT] = "1/2-1/2" };

        // Only White's mistakes are asked for here, so Black's blunder at ply 6 must not appear
        // and Assert.Single below holds.
        harvest.Start(missedMate, tags, side => side == PieceColor.White);
        await harvest.Running.WaitAsync(TimeSpan.FromMinutes(2));

        var exercise = Assert.Single(store.Load());
        // Plies count half-moves from 1: three full moves make 6, so White's fourth move is ply 7,
        // matching the "w" and the final 4 of the FEN.
        Assert.Equal(7, exercise.SourcePly);
        Assert.Equal("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", exercise.Fen);
        Assert.Equal("h5f3", exercise.Facts.Played);
        Assert.Equal(["h5f7"], exercise.Solutions);
        Assert.Equal("misses Qxf7#", exercise.Explanation!.Sentence("en"));
        Assert.Equal("Player", exercise.Source[PgnTags.WHITE]);
        Assert.Equal(today, exercise.Schedule.Due);
        var deep = await engine.EvaluateAsync(exercise.Fen, 18, TimeSpan.FromMinutes(1));
        Assert.Equal(deep!.Value.BestMove, exercise.Solutions[0]);

        // The same game again adds nothing; both sides of a two-player game add Black's blunder too.
        harvest.Start(missedMate, tags, _ => true);
        await harvest.Running.WaitAsync(TimeSpan.FromMinutes(2));
        var both = store.Load();
        // Ply 7 is listed once although it was harvested twice. Order() keeps the check
        // independent of the order in the file.
        Assert.Equal([6, 7], both.Select(e => e.SourcePly).Order());
        var black = both.Single(e => e.SourcePly == 6);
        Assert.Equal(PieceColor.Black, black.Side);
        Assert.Equal("allows mate in 1", black.Explanation!.Sentence("en"));
        // 3... g6 and 3... Qe7 both hold: the deeper search's choice is among the solutions.
        var blackDeep = await engine.EvaluateAsync(black.Fen, 18, TimeSpan.FromMinutes(1));
        Assert.Contains(blackDeep!.Value.BestMove!, black.Solutions);
        // The knight move is the one Black played, which lets the queen mate on f7.
        Assert.DoesNotContain("g8f6", black.Solutions);
    }

    [Fact]
    public async Task A_new_game_stops_the_harvest_and_nothing_half_done_is_stored()
    {
        // Completes once the analysis is inside an evaluation, so that Stop below meets work in
        // progress and not a harvest that has yet to begin.
        var asked = new TaskCompletionSource();
        var store = new ExerciseStore(folder);
        var analyses = new FinishedGameAnalysis(async (fen, depth, limit, cancel) =>
        {
            // A wrong depth throws before the signal is set, so the test would then fail at its
            // ten-second wait for the signal.
            Assert.Equal(GameAnalysis.DEPTH, depth);
            asked.TrySetResult();
            // Ends only through the token, by throwing; the return after it is there for the
            // delegate's type.
            await Task.Delay(Timeout.Infinite, cancel);
            return null;
        });
        using var harvest = new ExerciseHarvest(store, analyses);

        harvest.Start(missedMate, new PgnTags(), _ => true);
        await asked.Task.WaitAsync(TimeSpan.FromSeconds(10));
        harvest.Stop();
        // A wait that runs out throws TimeoutException, which is no OperationCanceledException, so
        // a harvest that ignores Stop fails here.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => harvest.Running.WaitAsync(TimeSpan.FromSeconds(10)));
        // The analysis pass the harvest waited for is stopped with it.
        await analyses.Pass.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, analyses.Current!.Done);
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void A_broken_file_is_set_aside_whole_and_its_readable_exercises_go_on()
    {
        var good = new Exercise(new MistakeFacts("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", "h5f3", ["f6d5"], "h5f7", 1),
            ["h5f7"], ExerciseSchedule.New(today), new PgnTags(), 7);
        // One readable exercise followed by a game whose FEN is no position, so a single file
        // exercises both outcomes.
        var broken = ExercisePgn.Write(good) + "\n[Event \"?\"]\n[FEN \"no position\"]\n\n1. e4 *\n";
        var store = new ExerciseStore(folder);
        File.WriteAllText(store.FilePath, broken);
        var said = new List<(LogLevel, string)>();

        var kept = new ExerciseStore(folder, (level, text) => said.Add((level, text))).Load();

        Assert.Equal(good.Key, Assert.Single(kept).Key);
        var aside = Assert.Single(Directory.GetFiles(folder, ExerciseStore.FILE + ExerciseStore.SET_ASIDE_MARK + "*"));
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Equal(LogLevel.Warning, Assert.Single(said).Item1);
        // The earlier Load left a file with just the readable exercise, so reading it again finds
        // nothing to set aside and the count below stays at one.
        Assert.Equal(good.Key, Assert.Single(store.Load()).Key);
        Assert.Single(Directory.GetFiles(folder, ExerciseStore.FILE + "*.unreadable-*"));

        // Text that is no PGN at all is kept the same way, never overwritten.
        File.WriteAllText(store.FilePath, "\u0000\u0001 garbage");
        Assert.Empty(store.Load());
        Assert.False(File.Exists(store.FilePath));
        // One copy from each broken file: the second did not replace the first.
        Assert.Equal(2, Directory.GetFiles(folder, ExerciseStore.FILE + ExerciseStore.SET_ASIDE_MARK + "*").Length);
    }
}
