using Chess.Stockfish.Glue;

/// <summary>
/// A second engine process at full strength for hints and analysis, so the opponent's engine and
/// its level are never touched. Requests run one after another, off the frame loop.
/// </summary>
public sealed class FullStrengthEngine : IDisposable
{
    private static readonly Lazy<FullStrengthEngine> shared = new(() => new FullStrengthEngine(NativeGlue.Settings));

    // How much longer than its own time a search may take before it counts as lost.
    private static readonly TimeSpan answerMargin = TimeSpan.FromSeconds(5);

    private readonly EngineGlue glue;
    private readonly SemaphoreSlim turn = new(1, 1);
    private TaskCompletionSource<string>? pendingMove;
    private bool prepared;

    public FullStrengthEngine(EngineGlueSettings settings)
    {
        glue = new EngineGlue(settings);
        glue.RegisterMerelCallback(OnMessage);
    }

    /// <summary>The one second engine of the game, started on first use.</summary>
    public static FullStrengthEngine Shared => shared.Value;

    /// <summary>The running engine's process id, or null.</summary>
    public int? ProcessId => glue.ProcessId;

    /// <summary>Whether a search of this engine runs right now.</summary>
    public bool Searching => Volatile.Read(ref pendingMove) is not null;

    /// <summary>
    /// The engine's move in the position, thinking about <paramref name="thinking"/>; null when there
    /// is none (no engine, no legal move, cancelled).
    /// </summary>
    public Task<string?> BestMoveAsync(string fen, TimeSpan thinking, CancellationToken cancel = default) =>
        SearchAsync(fen, UCICommandBuilder.go((float)Math.Round(thinking.TotalMilliseconds)), thinking + answerMargin, cancel);

    private Task<string?> SearchAsync(string fen, string goCommand, TimeSpan limit, CancellationToken cancel) => Task.Run(async () =>
    {
        await turn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (!Prepare())
            {
                return null;
            }
            var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            glue.UciGameCommand("position fen " + fen);
            Volatile.Write(ref pendingMove, answer);
            glue.UciGameCommand(goCommand);
            string move;
            using (cancel.Register(() => glue.UciEngineCommand("stop")))
            {
                move = await answer.Task.WaitAsync(limit, CancellationToken.None).ConfigureAwait(false);
            }
            return cancel.IsCancellationRequested || move.StartsWith('(') ? null : move;
        }
        catch (TimeoutException)
        {
            return null;
        }
        finally
        {
            Volatile.Write(ref pendingMove, null);
            turn.Release();
        }
    }, CancellationToken.None);

    // Started and set to its full strength on first use; false when no engine runs.
    private bool Prepare()
    {
        if (!prepared)
        {
            glue.StartEngine();
            glue.UciEngineCommand(UCICommandBuilder.LimitStrength(false));
            glue.UciEngineCommand(UCICommandBuilder.SkillLevel(20));
            prepared = true;
        }
        return glue.Status == EngineStatus.Running;
    }

    private void OnMessage(string message)
    {
        if (message.StartsWith(EngineGlue.BEST_MOVE, StringComparison.Ordinal))
        {
            Volatile.Read(ref pendingMove)?.TrySetResult(message[EngineGlue.BEST_MOVE.Length..].Split(' ')[0]);
        }
    }

    public void Dispose() => glue.Dispose();
}
