using Chess.Stockfish.Glue;

/// <summary>
/// A second engine process at full strength for hints and analysis, so the opponent's engine and
/// its level are never touched. Requests run one after another, off the frame loop.
/// </summary>
public sealed class FullStrengthEngine : IDisposable
{
    // How much longer than its own time a search may take before it counts as lost.
    private static readonly TimeSpan answerMargin = TimeSpan.FromSeconds(5);

    private readonly EngineGlue glue;
    private readonly SemaphoreSlim turn = new(1, 1);
    private TaskCompletionSource<string>? pendingMove;
    // The last score of the running search, with the side it is seen from.
    private readonly object evalGate = new();
    private PositionEval? lastEval;
    private Chess.Core.Model.PieceColor searchSide;
    private bool prepared;

    public FullStrengthEngine(EngineGlueSettings settings)
    {
        glue = new EngineGlue(settings);
        glue.RegisterMerelCallback(OnMessage);
        glue.RegisterInfoHandler(OnInfo);
    }

    // Ended after this long unused; the next hint or analysis starts it again.
    public static readonly TimeSpan IDLE_TIMEOUT = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Stockfish, wherever the glue finds it, whatever engine the opponent is; the opponent's engine
    /// only when no Stockfish is installed.
    /// </summary>
    public static EngineGlueSettings SettingsFrom(EngineGlueSettings opponent) =>
        (opponent.Locate(null).Found ? opponent with { EnginePath = null, EngineArguments = [] } : opponent) with { IdleTimeout = IDLE_TIMEOUT };

    /// <summary>The name for the PGN's Annotator tag, once the engine has been used.</summary>
    public string? AnnotatorName => prepared ? glue.EngineName : null;

    /// <summary>The one second engine of the current game, started on first use.</summary>
    public static FullStrengthEngine Shared => GameEngines.Current.FullStrength;

    /// <summary>The running engine's process id, or null.</summary>
    public int? ProcessId => glue.ProcessId;

    /// <summary>Whether a search of this engine runs right now.</summary>
    public bool Searching => Volatile.Read(ref pendingMove) is not null;

    // The least a move search is given, even when starting the engine took its whole time.
    private static readonly TimeSpan leastThinking = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The engine's move in the position, answered about <paramref name="within"/> after the call: the
    /// engine thinks for what is left of it once its turn has come and it has started. Null when there
    /// is none (no engine, no legal move, cancelled).
    /// </summary>
    public async Task<string?> BestMoveAsync(string fen, TimeSpan within, CancellationToken cancel = default)
    {
        var asked = System.Diagnostics.Stopwatch.StartNew();
        var found = await SearchAsync(fen, () =>
        {
            var thinking = within - asked.Elapsed;
            return UCICommandBuilder.go((float)Math.Round((thinking > leastThinking ? thinking : leastThinking).TotalMilliseconds));
        }, within + answerMargin, cancel).ConfigureAwait(false);
        return found?.Move;
    }

    /// <summary>The engine's score of the position (from White's side), its best move and line, searched to the depth; null when there is none.</summary>
    public async Task<PositionEval?> EvaluateAsync(string fen, int depth, TimeSpan limit, CancellationToken cancel = default)
    {
        var go = "go depth " + depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var found = await SearchAsync(fen, () => go, limit, cancel).ConfigureAwait(false);
        if (found is not { Eval: { } eval, Move: var move }) return null;
        // The line belongs to the move the engine settled on; a line of an earlier iteration does not.
        IReadOnlyList<string> line = eval.Moves.Count > 0 && eval.Moves[0] == move ? eval.Moves : move.Length > 0 ? [move] : [];
        return eval with { BestMove = move, Line = line };
    }

    // The search command is made once the engine is ready, so a move search can count its wait.
    private Task<(string Move, PositionEval? Eval)?> SearchAsync(string fen, Func<string> goCommand, TimeSpan limit, CancellationToken cancel) => Task.Run(async () =>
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
            searchSide = FENUtils.ActivePieceColor(fen);
            lock (evalGate) lastEval = null;
            Volatile.Write(ref pendingMove, answer);
            glue.UciGameCommand(goCommand());
            string move;
            using (cancel.Register(() => glue.UciEngineCommand("stop")))
            {
                move = await answer.Task.WaitAsync(limit, CancellationToken.None).ConfigureAwait(false);
            }
            if (cancel.IsCancellationRequested)
            {
                return null;
            }
            return ((string Move, PositionEval? Eval)?)(move.StartsWith('(') ? "" : move, LastEval());
        }
        catch (TimeoutException)
        {
            glue.UciEngineCommand("stop");
            return null;
        }
        finally
        {
            Volatile.Write(ref pendingMove, null);
            turn.Release();
        }
    }, CancellationToken.None);

    // Started and set to its full strength on first use, and started again by the next request after
    // it failed (the options stay with the glue for every new process); false when no engine runs.
    private bool Prepare()
    {
        if (!prepared)
        {
            glue.StartEngine();
            glue.UciEngineCommand(UCICommandBuilder.LimitStrength(false));
            glue.UciEngineCommand(UCICommandBuilder.SkillLevel(20));
            prepared = true;
        }
        else if (glue.Status == EngineStatus.Failed)
        {
            glue.StartEngine();
        }
        return glue.Status is EngineStatus.Running or EngineStatus.Resting;
    }

    private void OnMessage(string message)
    {
        if (message.StartsWith(EngineGlue.BEST_MOVE, StringComparison.Ordinal))
        {
            Volatile.Read(ref pendingMove)?.TrySetResult(message[EngineGlue.BEST_MOVE.Length..].Split(' ')[0]);
        }
    }

    private PositionEval? LastEval()
    {
        lock (evalGate) return lastEval;
    }

    private void OnInfo(string line)
    {
        if (Volatile.Read(ref pendingMove) is not null && PositionEval.TryParseInfo(line, searchSide, out var eval))
        {
            lock (evalGate) lastEval = eval;
        }
    }

    public void Dispose() => glue.Dispose();
}
