using Chess.Core.Model;
using Platform;

/// <summary>
/// Turns each finished game into exercises without being asked: the game is analysed in the
/// background at a modest depth and its exercises join the store. A new game stops the harvest
/// under way, so the engine is free for the game's own hints and analysis.
/// </summary>
public sealed class ExerciseHarvest : IDisposable
{
    public const int DEPTH = 10;

    private static readonly TimeSpan moveLimit = TimeSpan.FromSeconds(10);

    private readonly ExerciseStore store;
    private readonly Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate;
    private readonly Func<DateOnly> today;
    private readonly Action<LogLevel, string> log;
    private CancellationTokenSource? cancel;

    public ExerciseHarvest(ExerciseStore store, Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate, Func<DateOnly>? today = null, Action<LogLevel, string>? log = null)
    {
        this.store = store;
        this.evaluate = evaluate;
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
        Running = Task.Run(async () =>
        {
            var analysis = new GameAnalysis(game);
            await analysis.RunAsync((fen, _, limit, token) => evaluate(fen, DEPTH, limit, token), stop.Token).ConfigureAwait(false);
            if (stop.IsCancellationRequested || !analysis.Complete) return;
            var found = new List<Exercise>();
            foreach (var exercise in ExerciseFinder.Find(game, source, analysis, isPlayer, today()))
            {
                var after = await EvaluateMovesAsync(exercise.Fen, stop.Token).ConfigureAwait(false);
                if (stop.IsCancellationRequested) return;
                found.Add(ExerciseFinder.WithAlternatives(exercise, after));
            }
            int added = store.Add(found);
            log(LogLevel.Info, $"Exercises: {added} new from the finished game ({found.Count} found)");
        }, CancellationToken.None);
    }

    // Each legal move with the evaluation of where it leads (a mate on the board needs no engine).
    private async Task<List<(string Move, PositionEval After)>> EvaluateMovesAsync(string fen, CancellationToken stop)
    {
        var found = new List<(string, PositionEval)>();
        GameRecord.TryFromFen(fen, out var position, out _);
        foreach (var move in position.LegalMoves())
        {
            var next = position.Clone();
            next.Apply(move);
            var eval = next.IsCheckmate ? new PositionEval(null, 0, null)
                : await evaluate(next.Fen, DEPTH - 1, moveLimit, stop).ConfigureAwait(false);
            if (eval is { } known) found.Add((move, known));
        }
        return found;
    }

    /// <summary>Stops the harvest under way; what it had not stored is dropped.</summary>
    public void Stop()
    {
        cancel?.Cancel();
        cancel = null;
    }

    public void Dispose() => Stop();
}
