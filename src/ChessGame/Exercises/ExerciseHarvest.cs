using Chess.Core.Model;
using Platform;

/// <summary>
/// Turns each finished game into exercises without being asked: the game's one analysis (shared with
/// the player's) runs in the background and its exercises join the store. A new game stops the harvest
/// under way, so the engine is free for the game's own hints and analysis. When the engine gives up
/// midway, the exercises of the analysed part are kept.
/// </summary>
public sealed class ExerciseHarvest : IDisposable
{
    // Each legal move of an exercise is searched this deep to find the ones as good as the best.
    public const int MOVES_DEPTH = 9;

    private static readonly TimeSpan moveLimit = TimeSpan.FromSeconds(10);

    private readonly ExerciseStore store;
    private readonly FinishedGameAnalysis analyses;
    private readonly Func<DateOnly> today;
    private readonly Action<LogLevel, string> log;
    private CancellationTokenSource? cancel;

    public ExerciseHarvest(ExerciseStore store, FinishedGameAnalysis analyses, Func<DateOnly>? today = null, Action<LogLevel, string>? log = null)
    {
        this.store = store;
        this.analyses = analyses;
        this.today = today ?? (() => DateOnly.FromDateTime(DateTime.Now));
        this.log = log ?? ((_, _) => { });
    }

    /// <summary>The harvest under way, or the last one.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    /// <summary>Starts on the game (a copy: the match goes on with its own record); the exercises of the sides isPlayer names.</summary>
    public void Start(GameRecord record, PgnTags tags, Func<PieceColor, bool> isPlayer)
    {
        Stop();
        if (record.Moves.Count == 0) return;
        var game = record.Clone();
        var source = new PgnTags();
        foreach (var (name, value) in tags.All) source[name] = value;
        var stop = cancel = new CancellationTokenSource();
        var analysis = analyses.Begin(game);
        var pass = analyses.Pass;
        Running = Task.Run(async () =>
        {
            await pass.WaitAsync(stop.Token).ConfigureAwait(false);
            if (stop.IsCancellationRequested || analysis.Done == 0) return;
            var found = new List<Exercise>();
            foreach (var exercise in ExerciseFinder.Find(game, source, analysis, isPlayer, today()))
            {
                var after = await EvaluateMovesAsync(exercise.Fen, stop.Token).ConfigureAwait(false);
                if (stop.IsCancellationRequested) return;
                found.Add(ExerciseFinder.WithAlternatives(exercise, after));
            }
            int added = store.Add(found);
            var part = analysis.Complete ? "the finished game" : $"the first {analysis.Done} of {analysis.Positions} positions of the finished game";
            log(LogLevel.Info, $"Exercises: {added} new from {part} ({found.Count} found)");
        }, CancellationToken.None);
    }

    // Each legal move with the evaluation of where it leads (a mate on the board needs no engine), as far as the engine answers.
    private async Task<List<(string Move, PositionEval After)>> EvaluateMovesAsync(string fen, CancellationToken stop)
    {
        var found = new List<(string, PositionEval)>();
        GameRecord.TryFromFen(fen, out var position, out _);
        foreach (var move in position.LegalMoves())
        {
            var next = position.Clone();
            next.Apply(move);
            var eval = next.IsCheckmate ? new PositionEval(null, 0, null)
                : await analyses.Evaluate(next.Fen, MOVES_DEPTH, moveLimit, stop).ConfigureAwait(false);
            // An engine that gave no answer is not asked about the other moves: the best one stays the solution.
            if (eval is not { } known) break;
            found.Add((move, known));
        }
        return found;
    }

    /// <summary>Stops the harvest under way and the analysis pass it waits for; what it had not stored is dropped.</summary>
    public void Stop()
    {
        if (cancel == null) return;
        cancel.Cancel();
        cancel = null;
        analyses.Stop();
    }

    public void Dispose() => Stop();
}
