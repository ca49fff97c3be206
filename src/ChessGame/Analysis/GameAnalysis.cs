using Chess.Core.Model;

/// <summary>How much a move gave away, by the drop in its mover's winning chances or a mate it missed or allowed.</summary>
public enum MoveJudgement
{
    None = 0,
    Inaccuracy = 1,
    Mistake = 2,
    Blunder = 3,
}

/// <summary>What a mate had to do with a move: one it found, missed (had before, not after) or allowed.</summary>
public enum MateNote
{
    None = 0,
    Found = 1,
    Missed = 2,
    Allowed = 3,
}

/// <summary>A move's judgement and, when a mate decided it, which and in how many moves.</summary>
public readonly record struct AnalysisVerdict(MoveJudgement Judgement, MateNote Mate = MateNote.None, int MateIn = 0)
{
    public static readonly AnalysisVerdict None = new(MoveJudgement.None);

    /// <summary>The verdict's sentence for the player, or null ("Mate in 3 was missed").</summary>
    public string? Note => Mate switch
    {
        MateNote.Missed => Platform.Localization.GetPlural("analysis_mate_missed", MateIn),
        MateNote.Allowed => Platform.Localization.GetPlural("analysis_mate_allowed", MateIn),
        MateNote.Found => Platform.Localization.GetPlural("analysis_mate_found", MateIn),
        _ => null,
    };

    /// <summary>The same sentence in English, for the PGN's comments.</summary>
    public string? PgnNote => Mate switch
    {
        MateNote.Missed => $"Mate in {MateIn} was missed.",
        MateNote.Allowed => $"Mate in {MateIn} was allowed.",
        _ => null,
    };
}

/// <summary>
/// The analysis of a finished game: every position evaluated by the full-strength engine at a fixed
/// depth, in the background, and each move judged by how much of its mover's winning chances (−1..1)
/// it lost, or by the mate it missed or allowed.
/// </summary>
public sealed class GameAnalysis
{
    public const int DEPTH = 12;

    // Drops in the mover's winning chances (−1..1) from which a move is marked: from an equal game
    // about 55, 110 and 170 centipawns.
    public const double INACCURACY_DROP = 0.10;
    public const double MISTAKE_DROP = 0.20;
    public const double BLUNDER_DROP = 0.30;

    // A mate missed still leaves a won game: only an inaccuracy while this far ahead, a mistake while
    // MISTAKE_LEAD ahead. A mate allowed from a game already this lost weighs as little.
    public const int INACCURACY_LEAD = 1000;
    public const int MISTAKE_LEAD = 700;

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
    public MoveJudgement JudgementOf(int ply) => VerdictOf(ply).Judgement;

    public AnalysisVerdict VerdictOf(int ply)
    {
        if (ply < 1 || ply >= Positions || EvalAt(ply - 1) is not { } before || EvalAt(ply) is not { } after) return AnalysisVerdict.None;
        return Verdict(before, after, movers[ply]);
    }

    /// <summary>
    /// The better move the side that made move `ply` had, for a marked move: the engine's move in the
    /// position before it. Null for a move that is not marked or not yet judged.
    /// </summary>
    public string? BetterMoveFor(int ply) =>
        JudgementOf(ply) == MoveJudgement.None ? null : EvalAt(ply - 1)?.BestMove;

    public static MoveJudgement Judge(PositionEval before, PositionEval after, PieceColor mover) => Verdict(before, after, mover).Judgement;

    public static AnalysisVerdict Verdict(PositionEval before, PositionEval after, PieceColor mover)
    {
        var mateBefore = before.MateFor(mover);
        var mateAfter = after.MateFor(mover);
        if (mateBefore > 0 && !(mateAfter > 0))
        {
            // A mate in hand is gone: how bad depends on what is left.
            var left = after.CentipawnsFor(mover);
            var judgement = left >= INACCURACY_LEAD ? MoveJudgement.Inaccuracy : left >= MISTAKE_LEAD ? MoveJudgement.Mistake : MoveJudgement.Blunder;
            return new AnalysisVerdict(judgement, MateNote.Missed, mateBefore.Value);
        }
        if (mateAfter < 0 && !(mateBefore < 0))
        {
            // A mate against the mover, where there was none: how bad depends on how lost the game was.
            var had = before.CentipawnsFor(mover);
            var judgement = had <= -INACCURACY_LEAD ? MoveJudgement.Inaccuracy : had <= -MISTAKE_LEAD ? MoveJudgement.Mistake : MoveJudgement.Blunder;
            return new AnalysisVerdict(judgement, MateNote.Allowed, -mateAfter.Value);
        }
        if (mateAfter > 0 && !(mateBefore > 0)) return new AnalysisVerdict(MoveJudgement.None, MateNote.Found, mateAfter.Value);
        // A mate kept (or still faced) is no mistake however long it takes; the rest by the chances lost.
        if (mateBefore is not null && mateAfter is not null) return AnalysisVerdict.None;
        var drop = before.ChancesOf(mover) - after.ChancesOf(mover);
        return new AnalysisVerdict(drop >= BLUNDER_DROP ? MoveJudgement.Blunder
            : drop >= MISTAKE_DROP ? MoveJudgement.Mistake
            : drop >= INACCURACY_DROP ? MoveJudgement.Inaccuracy
            : MoveJudgement.None);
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
            var verdict = VerdictOf(ply);
            if (verdict.Judgement != MoveJudgement.None) record.SetNag(ply, Nags[verdict.Judgement]);
            if (verdict.PgnNote is { } note) record.AddComment(ply, note);
        }
    }
}
