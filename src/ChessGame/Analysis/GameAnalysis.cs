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

    // The refutation a sentence is made from: the reply and what follows, ending on the mover's answer
    // so an exchange is not cut in half, and short enough that a promotion far down the line is not blamed on the move.
    public const int REFUTATION_PLIES = 6;

    private static readonly TimeSpan positionLimit = TimeSpan.FromSeconds(30);

    private readonly string[] fens;
    private readonly string[] played;
    private readonly PieceColor[] movers;
    private readonly PositionEval?[] evals;
    // Positions with no move left (mate or stalemate on the board): no engine line to expect.
    private readonly bool[] over;
    private readonly MistakeExplanation?[] explanations;
    private int done;

    /// <summary>The positions of the record's game, from its start to its end.</summary>
    public GameAnalysis(GameRecord record)
    {
        if (!GameRecord.TryFromFen(record.StartFen, out var replay, out var error))
        {
            throw new ArgumentException("The game's start cannot be read: " + error, nameof(record));
        }
        StartFen = record.StartFen;
        fens = new string[record.Moves.Count + 1];
        played = new string[record.Moves.Count + 1];
        movers = new PieceColor[record.Moves.Count + 1];
        evals = new PositionEval?[record.Moves.Count + 1];
        over = new bool[record.Moves.Count + 1];
        explanations = new MistakeExplanation?[record.Moves.Count + 1];
        fens[0] = replay.Fen;
        for (int ply = 1; ply <= record.Moves.Count; ply++)
        {
            movers[ply] = replay.SideToMove;
            played[ply] = record.Moves[ply - 1].Uci;
            replay.Apply(played[ply]);
            fens[ply] = replay.Fen;
            over[ply] = replay.IsCheckmate || replay.IsStalemate;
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

    public string StartFen { get; }

    /// <summary>Whether this is the analysis of the game the record holds: the same start and moves.</summary>
    public bool IsOf(GameRecord record) =>
        record.StartFen == StartFen && record.Moves.Count == Positions - 1
        && Enumerable.Range(1, record.Moves.Count).All(ply => record.Moves[ply - 1].Uci == played[ply]);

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
    /// Evaluates the positions not yet known one after another, the start first; ends early, leaving
    /// the rest unknown, when cancelled or when the engine gives no answer. Run again, it goes on where
    /// it stopped. A marked move whose reply came without a line gets the line asked for once more.
    /// </summary>
    public async Task RunAsync(Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> evaluate, CancellationToken cancel)
    {
        for (int ply = Done; ply < Positions; ply++)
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
        for (int ply = 1; ply < Positions; ply++)
        {
            if (cancel.IsCancellationRequested || !NeedsLine(ply)) continue;
            var again = await evaluate(fens[ply], DEPTH, positionLimit, cancel).ConfigureAwait(false);
            if (again is { Moves.Count: > 0 } found) lock (evals) evals[ply] = evals[ply]!.Value with { Line = found.Moves };
        }
    }

    // A marked move with moves left after it, but no engine line to show what it allowed.
    private bool NeedsLine(int ply) => !over[ply] && JudgementOf(ply) != MoveJudgement.None && EvalAt(ply) is { Moves.Count: 0 };

    /// <summary>
    /// What the engine said about move `ply`, seen from its mover, with the line that refutes it; null
    /// until both positions around it are known.
    /// </summary>
    public MistakeFacts? FactsOf(int ply)
    {
        if (ply < 1 || ply >= Positions || EvalAt(ply - 1) is not { } before || EvalAt(ply) is not { } after) return null;
        int sign = movers[ply] == PieceColor.White ? 1 : -1;
        return new MistakeFacts(fens[ply - 1], played[ply], [.. after.Moves.Take(REFUTATION_PLIES)], before.BestMove,
            before.MateIn * sign, after.MateIn * sign, sign * (before.Centipawns ?? 0) / 100.0, sign * (after.Centipawns ?? 0) / 100.0);
    }

    /// <summary>What went wrong with a marked move, from the engine's line and the rules; null for a move not marked.</summary>
    public MistakeExplanation? ExplanationOf(int ply)
    {
        if (JudgementOf(ply) == MoveJudgement.None || FactsOf(ply) is not { } facts) return null;
        // Made once per move, once its line is in (a line still to be asked for may change it).
        if (NeedsLine(ply)) return MistakeExplainer.Explain(facts);
        lock (explanations) return explanations[ply] ??= MistakeExplainer.Explain(facts);
    }

    /// <summary>What went wrong with marked move `ply`, in the language ("Leaves the knight on f6 undefended"); null for other moves.</summary>
    public string? SentenceOf(int ply, string language) =>
        ExplanationOf(ply) is { } explanation ? Capitalised(explanation.Sentence(language)) : null;

    // The invariant casing: the native game carries no culture data, and ü to Ü needs none.
    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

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
    /// Writes what is known of the analysis into the game's record: "[%eval]" after every move whose
    /// position is known, the glyph of each marked move and its sentence in the language, so other
    /// programs show them too. Comments already there stay; one written before is not written twice.
    /// While the pass goes on, a move whose line is still to be asked for waits for its sentence.
    /// </summary>
    public void WriteInto(GameRecord record, string language, bool passOver = true)
    {
        foreach (var (ply, nag, comments) in Annotations(record.Moves.Count, language, passOver))
        {
            if (nag is { } glyph) record.SetNag(ply, glyph);
            foreach (var comment in comments.Where(c => !record.CommentsAfter(ply).Contains(c))) record.AddComment(ply, comment);
        }
    }

    /// <summary>
    /// The same into an opened game's main line, whose text a copy or save gives: each move's glyph
    /// of judgement (!, ?, ?? and the like) is the analysis's where it marks the move, every other
    /// glyph and comment stays.
    /// </summary>
    public void WriteInto(PgnLine mainLine, string language, bool passOver = true)
    {
        int same = 0;
        while (same < mainLine.Moves.Count && same + 1 < Positions && mainLine.Moves[same].Uci == played[same + 1]) same++;
        foreach (var (ply, nag, comments) in Annotations(same, language, passOver))
        {
            var move = mainLine.Moves[ply - 1];
            if (nag is { } glyph)
            {
                move.Nags.RemoveAll(n => n is >= FIRST_MOVE_GLYPH and <= LAST_MOVE_GLYPH);
                move.Nags.Insert(0, glyph);
            }
            move.Comments.AddRange(comments.Where(c => !move.Comments.Contains(c)));
        }
    }

    // The PGN glyphs that judge a move: $1 ! to $6 ?!.
    private const int FIRST_MOVE_GLYPH = 1, LAST_MOVE_GLYPH = 6;

    // What each of the first `moves` moves gets: its glyph when marked, its evaluation and sentence.
    private IEnumerable<(int Ply, int? Nag, List<string> Comments)> Annotations(int moves, string language, bool passOver)
    {
        for (int ply = 1; ply < Positions && ply <= moves; ply++)
        {
            var comments = new List<string>();
            // A mate or stalemate on the board has no engine line to note, but the move into it is judged.
            if (EvalAt(ply) is { BestMove: not null } eval) comments.Add("[%eval " + eval.PgnValue + "]");
            var judgement = JudgementOf(ply);
            if (judgement != MoveJudgement.None && (passOver || !NeedsLine(ply)) && SentenceOf(ply, language) is { } sentence) comments.Add(sentence + ".");
            yield return (ply, judgement == MoveJudgement.None ? null : Nags[judgement], comments);
        }
    }
}
