using Chess.Core.Model;
using Platform;

/// <summary>
/// The one analysis of the last finished game, shared by the exercises' background pass and the
/// analysis the player asks for: whoever asks first starts it, the other takes it as it stands (done,
/// or still running), so the engine is asked about each position once. A new game stops it. When the
/// engine gives up midway the analysed part is kept, and asking again goes on from there.
/// </summary>
public sealed class FinishedGameAnalysis : IDisposable
{
    private static readonly HostLocal<FinishedGameAnalysis> shared = new();

    private readonly object gate = new();
    private readonly Action<LogLevel, string> log;
    private CancellationTokenSource? cancel;

    public FinishedGameAnalysis(Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate, Action<LogLevel, string>? log = null)
    {
        Evaluate = evaluate;
        this.log = log ?? ((_, _) => { });
    }

    /// <summary>The one of the current host, on the full-strength engine.</summary>
    public static FinishedGameAnalysis Shared => shared.GetOrCreate(() =>
        new FinishedGameAnalysis((fen, depth, limit, token) => FullStrengthEngine.Shared.EvaluateAsync(fen, depth, limit, token), Host.RequireCurrent().Log.Write));

    /// <summary>The shared one if the host has made it.</summary>
    public static FinishedGameAnalysis? SharedIfMade => shared.Value;

    /// <summary>The engine asked about each position; replaceable in tests.</summary>
    public Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> Evaluate { get; set; }

    /// <summary>The analysis of the last game begun, or null.</summary>
    public GameAnalysis? Current { get; private set; }

    /// <summary>The pass over the current analysis: done when the analysis is complete, stopped or the engine gave up.</summary>
    public Task Pass { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The analysis of the record's game: the one there is when it is the same game (its pass started
    /// again where an engine gave up), else a new one whose pass starts now in place of the old one's.
    /// </summary>
    public GameAnalysis Begin(GameRecord record)
    {
        lock (gate)
        {
            if (Current is { } current && current.IsOf(record))
            {
                // No pass goes on (stopped, or the engine gave up): go on where it ended.
                if ((cancel == null || Pass.IsCompleted) && !current.Complete) StartPass(current, "resumed");
                return current;
            }
            StopPass();
            Current = new GameAnalysis(record.Clone());
            StartPass(Current, "started");
            return Current;
        }
    }

    /// <summary>Stops the pass under way (a new game begins); what it found so far stays with its analysis.</summary>
    public void Stop()
    {
        lock (gate) StopPass();
    }

    private void StartPass(GameAnalysis analysis, string how)
    {
        var stop = cancel = new CancellationTokenSource();
        var evaluate = Evaluate;
        var previous = Pass;
        log(LogLevel.Info, $"Analysis pass {how}: {analysis.Positions} positions at depth {GameAnalysis.DEPTH}, {analysis.Done} known");
        Pass = Task.Run(async () =>
        {
            // A stopped pass may still be finishing its search: one pass at a time walks an analysis.
            await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            try
            {
                await analysis.RunAsync(evaluate, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // Stopped for a new game.
            }
            if (stop.IsCancellationRequested) log(LogLevel.Info, $"Analysis pass stopped at {analysis.Done} of {analysis.Positions} positions");
            else if (!analysis.Complete) log(LogLevel.Warning, $"Analysis pass ended early: the engine gave no answer after {analysis.Done} of {analysis.Positions} positions; those are kept");
        }, CancellationToken.None);
    }

    private void StopPass()
    {
        // Not disposed: the pass may still read its token; it holds no timer or handle.
        cancel?.Cancel();
        cancel = null;
    }

    public void Dispose() => Stop();
}
