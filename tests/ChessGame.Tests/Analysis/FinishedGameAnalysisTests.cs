using System.Diagnostics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Platform;
using static ChessGame.Tests.PlayedGames;

namespace ChessGame.Tests.Analysis;

// One analysis per finished game, shared by the exercises' background pass and the player's analysis,
// with the real engine and a real data folder.
public sealed class FinishedGameAnalysisTests : IDisposable
{
    private static readonly DateOnly today = new(2027, 1, 4);
    private readonly string folder = Directory.CreateTempSubdirectory("shared-analysis-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private static readonly GameRecord missedMate = Played(MISSED_MATE);

    // Each search of a game's position at the analysis's depth, as the engine was asked it.
    private sealed class Searches
    {
        private readonly List<string> asked = new();

        public List<string> Of(int depth)
        {
            lock (asked) return asked.Where(a => a.StartsWith(depth + " ", StringComparison.Ordinal)).Select(a => a[(a.IndexOf(' ') + 1)..]).ToList();
        }

        public Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> Counting(Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate) =>
            (fen, depth, limit, token) =>
            {
                lock (asked) asked.Add(depth + " " + fen);
                return evaluate(fen, depth, limit, token);
            };
    }

    [Fact]
    public async Task The_exercises_and_the_players_analysis_share_one_pass_and_each_position_is_searched_once()
    {
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var searches = new Searches();
        var analyses = new FinishedGameAnalysis(searches.Counting(engine.EvaluateAsync));
        var store = new ExerciseStore(folder);
        using var harvest = new ExerciseHarvest(store, analyses, () => today);

        // The game ends: the background pass begins; the player asks while it runs, and again once it is done.
        harvest.Start(missedMate, new PgnTags(), _ => true);
        var players = analyses.Begin(missedMate.Clone());
        Assert.Same(analyses.Current, players);
        await harvest.Running.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(players.Complete);
        Assert.Same(players, analyses.Begin(missedMate));
        Assert.True(analyses.Pass.IsCompleted);

        // Every position of the game once at the analysis's depth (the exercises' own searches are of the moves after them).
        var analysed = searches.Of(GameAnalysis.DEPTH);
        Assert.Equal(missedMate.Moves.Count + 1, analysed.Count);
        Assert.Equal(analysed.Count, analysed.Distinct().Count());
        Assert.Equal([6, 7], store.Load().Select(e => e.SourcePly).Order());
        Assert.Equal("Misses Qxf7#", players.SentenceOf(7, "en"));

        // Another game is another analysis; the old one's pass is not taken for it.
        var other = Played("e2e4 e7e5 g1f3 d8h4 f3h4");
        var next = analyses.Begin(other);
        Assert.NotSame(players, next);
        await analyses.Pass.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(next.Complete);
        Assert.Equal(missedMate.Moves.Count + 1 + other.Moves.Count + 1, searches.Of(GameAnalysis.DEPTH).Count);
    }

    [Fact]
    public async Task An_engine_that_dies_midway_leaves_the_analysed_part_and_its_exercises_and_asking_again_goes_on_from_there()
    {
        var said = new List<(LogLevel Level, string Text)>();
        void Log(LogLevel level, string text)
        {
            lock (said) said.Add((level, text));
        }
        var engineSaid = new List<string>();
        // One attempt per search: the engine killed in a search is not tried again, as when it keeps dying.
        using var engine = new FullStrengthEngine(new EngineGlueSettings
        {
            SearchAttempts = 1,
            Log = (_, text) =>
            {
                lock (engineSaid) engineSaid.Add(text);
            },
        });
        int asked = 0;
        var analyses = new FinishedGameAnalysis(async (fen, depth, limit, token) =>
        {
            // The last position's search is made long, and the engine killed in the middle of it.
            if (Interlocked.Increment(ref asked) != missedMate.Moves.Count + 1) return await engine.EvaluateAsync(fen, depth, limit, token);
            var search = engine.EvaluateAsync(fen, 40, TimeSpan.FromSeconds(5), token);
            var waited = Stopwatch.StartNew();
            while (!engine.Searching && waited.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10, token);
            Process.GetProcessById(engine.ProcessId!.Value).Kill();
            return await search;
        }, Log);
        var store = new ExerciseStore(folder);
        using var harvest = new ExerciseHarvest(store, analyses, () => today, Log);

        harvest.Start(missedMate, new PgnTags(), _ => true);
        await harvest.Running.WaitAsync(TimeSpan.FromMinutes(2));
        var analysis = analyses.Current!;
        Assert.False(analysis.Complete);
        Assert.Equal(missedMate.Moves.Count, analysis.Done);
        Assert.NotNull(analysis.EvalAt(missedMate.Moves.Count - 1));
        Assert.Null(analysis.EvalAt(missedMate.Moves.Count));
        // The part analysed gave Black's blunder; White's, the last move, waits for its position.
        Assert.Equal(6, Assert.Single(store.Load()).SourcePly);
        Assert.Equal(MoveJudgement.None, analysis.JudgementOf(7));
        Assert.Contains(said, s => s.Level == LogLevel.Warning && s.Text.Contains("engine gave no answer after 7 of 8 positions", StringComparison.Ordinal));
        Assert.Contains(said, s => s.Text == "Exercises: 1 new from the first 7 of 8 positions of the finished game (1 found)");
        lock (engineSaid) Assert.Contains(engineSaid, s => s.Contains("the engine exited during the search", StringComparison.Ordinal));

        // Asked again, the same engine starts a new process and only the rest is searched.
        var searches = new Searches();
        analyses.Evaluate = searches.Counting(engine.EvaluateAsync);
        Assert.Same(analysis, analyses.Begin(missedMate));
        await analyses.Pass.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(analysis.Complete);
        Assert.Equal([missedMate.Fen], searches.Of(GameAnalysis.DEPTH));
        Assert.Equal("Misses Qxf7#", analysis.SentenceOf(7, "en"));
    }
}
