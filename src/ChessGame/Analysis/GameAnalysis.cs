using Chess.Core.Model;

/// <summary>How much a move gave away, by the drop in its mover's winning chance.</summary>
public enum MoveJudgement
{
    None = 0,
    Inaccuracy = 1,
    Mistake = 2,
    Blunder = 3,
}

/// <summary>
/// The analysis of a finished game: every position evaluated by the full-strength engine at a fixed
/// depth, in the background, and each move judged by how much of its mover's winning chance it lost.
/// </summary>
public sealed class GameAnalysis
{
    public const int DEPTH = 12;

    // Drops in the mover's winning chance (0..1) from which a move is marked.
    public const double INACCURACY_DROP = 0.10;
    public const double MISTAKE_DROP = 0.20;
    public const double BLUNDER_DROP = 0.30;

    // The PGN glyphs of the marks: ?! $6, ? $2, ?? $4.
    public static readonly IReadOnlyDictionary<MoveJudgement, int> Nags = new Dictionary<MoveJudgement, int>
    {
        [MoveJudgement.Inaccuracy] = 6,
        [MoveJudgement.Mistake] = 2,
        [MoveJudgement.Blunder] = 4,
    };

    public static readonly IReadOnlyDictionary<MoveJudgement, string> Marks = new Dictionary<MoveJudgement, string>
    {
        [MoveJudgement.None] = "",
        [MoveJudgement.Inaccuracy] = "?!",
        [MoveJudgement.Mistake] = "?",
        [MoveJudgement.Blunder] = "??",
    };

    private static readonly TimeSpan positionLimit = TimeSpan.FromSeconds(30);

    private readonly string[] fens;
    private readonly PieceColor[] movers;
    private readonly PositionEval?[] evals;
    private int done;

    /// <summary>The positions of the record's game, from its start to its end.</summary>
    public GameAnalysis(GameRecord record)
    {
        if (!GameRecord.TryFromFen(record.StartFen, out var replay, out var error))
        {
            throw new ArgumentException("The game's start cannot be read: " + error, nameof(record));
        }
        fens = new string[record.Moves.Count + 1];
        movers = new PieceColor[record.Moves.Count + 1];
        evals = new PositionEval?[record.Moves.Count + 1];
        fens[0] = replay.Fen;
        for (int ply = 1; ply <= record.Moves.Count; ply++)
        {
            movers[ply] = replay.SideToMove;
            replay.Apply(record.Moves[ply - 1].Uci);
            fens[ply] = replay.Fen;
            if (replay.IsCheckmate)
            {
                // No engine is asked about a mate on the board: the mover has won.
                evals[ply] = new PositionEval(null, movers[ply] == PieceColor.White ? 1 : -1, null);
            }
            else if (replay.IsStalemate)
            {
                evals[ply] = new PositionEval(0, null, null);
            }
        }
    }

    /// <summary>Positions in the game, the start included.</summary>
    public int Positions => fens.Length;

    /// <summary>Positions evaluated so far.</summary>
    public int Done => Volatile.Read(ref done);

    public bool Complete => Done == Positions;

    public double Progress => Positions == 0 ? 1 : (double)Done / Positions;

    /// <summary>The evaluation after `ply` half-moves, once it is known.</summary>
    public PositionEval? EvalAt(int ply)
    {
        lock (evals) return evals[ply];
    }

    /// <summary>
    /// Evaluates the positions one after another, the start first; ends early, leaving the rest
    /// unknown, when cancelled or when the engine gives no answer.
    /// </summary>
    public async Task RunAsync(Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate, CancellationToken cancel)
    {
        for (int ply = 0; ply < Positions; ply++)
        {
            if (cancel.IsCancellationRequested) return;
            if (EvalAt(ply) is null)
            {
                var eval = await evaluate(fens[ply], DEPTH, positionLimit, cancel).ConfigureAwait(false);
                if (eval is null) return;
                lock (evals) evals[ply] = eval;
            }
            Interlocked.Increment(ref done);
        }
    }

    /// <summary>The judgement of move `ply` (1: the first move), once both positions around it are known.</summary>
    public MoveJudgement JudgementOf(int ply)
    {
        if (ply < 1 || ply >= Positions || EvalAt(ply - 1) is not { } before || EvalAt(ply) is not { } after) return MoveJudgement.None;
        return Judge(before, after, movers[ply]);
    }

    public static MoveJudgement Judge(PositionEval before, PositionEval after, PieceColor mover)
    {
        var drop = before.ChanceOf(mover) - after.ChanceOf(mover);
        return drop >= BLUNDER_DROP ? MoveJudgement.Blunder
            : drop >= MISTAKE_DROP ? MoveJudgement.Mistake
            : drop >= INACCURACY_DROP ? MoveJudgement.Inaccuracy
            : MoveJudgement.None;
    }

    /// <summary>
    /// Writes the analysis into the game's record: "[%eval]" after every move whose position is known,
    /// and the glyph of each marked move, so other programs show them too.
    /// </summary>
    public void WriteInto(GameRecord record)
    {
        for (int ply = 1; ply < Positions && ply <= record.Moves.Count; ply++)
        {
            // A mate or stalemate on the board has no engine line to note, but the move into it is judged.
            if (EvalAt(ply) is { BestMove: not null } eval) record.AddComment(ply, "[%eval " + eval.PgnValue + "]");
            var judgement = JudgementOf(ply);
            if (judgement != MoveJudgement.None) record.SetNag(ply, Nags[judgement]);
        }
    }
}
