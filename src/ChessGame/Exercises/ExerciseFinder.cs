using Chess.Core.Model;

/// <summary>
/// The exercises of an analysed game: each position before a move the analysis marks a mistake or a
/// blunder, for the player's sides, with the engine's best move as the solution. Positions already
/// decided and mates found only deep in the search are left out.
/// </summary>
public static class ExerciseFinder
{
    // Beyond this many pawns either way the game is won or lost beyond doubt.
    public const double DECIDED_PAWNS = 7;

    // A mate longer than this is the engine's depth, not a tactic a player finds.
    public const int DEEPEST_MATE = 5;

    public static IReadOnlyList<Exercise> Find(GameRecord record, PgnTags tags, GameAnalysis analysis, Func<PieceColor, bool> isPlayer, DateOnly today)
    {
        var found = new List<Exercise>();
        if (!GameRecord.TryFromFen(record.StartFen, out var replay, out _)) return found;
        for (int ply = 1; ply <= record.Moves.Count && ply < analysis.Positions; ply++)
        {
            var fen = replay.Fen;
            var played = record.Moves[ply - 1].Uci;
            var mover = replay.SideToMove;
            replay.Apply(played);
            if (analysis.JudgementOf(ply) < MoveJudgement.Mistake || !isPlayer(mover)) continue;
            if (analysis.EvalAt(ply - 1) is not { BestMove: { Length: > 0 } best } before || best == played) continue;
            if (analysis.EvalAt(ply) is not { } after) continue;
            var facts = FactsOf(fen, played, best, before, after, mover);
            if (!IsPractised(facts)) continue;
            found.Add(new Exercise(facts, [best], ExerciseSchedule.New(today), tags, ply));
        }
        return found;
    }

    /// <summary>The engine's view seen from the mover, with the reply to the mistake as the line.</summary>
    public static MistakeFacts FactsOf(string fen, string played, string best, PositionEval before, PositionEval after, PieceColor mover)
    {
        int sign = mover == PieceColor.White ? 1 : -1;
        IReadOnlyList<string> line = after.BestMove is { Length: > 0 } reply ? [reply] : [];
        return new MistakeFacts(fen, played, line, best, before.MateIn * sign, after.MateIn * sign,
            sign * (before.Centipawns ?? 0) / 100.0, sign * (after.Centipawns ?? 0) / 100.0);
    }

    // Not lost beyond doubt before, not still won beyond doubt after, no deep mate to find.
    private static bool IsPractised(MistakeFacts facts)
    {
        if (facts.MateBefore is { } had && (had < 0 || had > DEEPEST_MATE)) return false;
        if (facts.MateBefore is null && facts.PawnsBefore <= -DECIDED_PAWNS) return false;
        if (facts.MateAfter is > 0) return false;
        return facts.MateAfter is not null || facts.PawnsAfter < DECIDED_PAWNS;
    }
}
