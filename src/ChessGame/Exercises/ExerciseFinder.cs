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

    // A move this close to the best one (in pawns, by the same search) solves the exercise too.
    public const double SOLUTION_MARGIN_PAWNS = 0.3;

    public static IReadOnlyList<Exercise> Find(GameRecord record, PgnTags tags, GameAnalysis analysis, Func<PieceColor, bool> isPlayer, DateOnly today)
    {
        var found = new List<Exercise>();
        if (!analysis.IsOf(record)) return found;
        for (int ply = 1; ply < analysis.Positions; ply++)
        {
            if (analysis.JudgementOf(ply) < MoveJudgement.Mistake || analysis.FactsOf(ply) is not { } facts) continue;
            if (!isPlayer(FENUtils.ActivePieceColor(facts.Fen))) continue;
            if (facts.Best is not { Length: > 0 } best || best == facts.Played || !IsPractised(facts)) continue;
            found.Add(new Exercise(facts, [best], ExerciseSchedule.New(today), tags, ply));
        }
        return found;
    }

    // Not lost beyond doubt before, not still won beyond doubt after, no deep mate to find.
    private static bool IsPractised(MistakeFacts facts)
    {
        if (facts.MateBefore is { } had && (had < 0 || had > DEEPEST_MATE)) return false;
        if (facts.MateBefore is null && facts.PawnsBefore <= -DECIDED_PAWNS) return false;
        if (facts.MateAfter is > 0) return false;
        return facts.MateAfter is not null || facts.PawnsAfter < DECIDED_PAWNS;
    }

    /// <summary>
    /// The exercise with every move as good as its best one: within the margin of it, or a mate no
    /// longer than the best one's when that mates. `after` holds each legal move with the evaluation
    /// of the position it leads to (White's side; a mate on the board is a mate in 0), the best move among them.
    /// </summary>
    public static Exercise WithAlternatives(Exercise exercise, IReadOnlyList<(string Move, PositionEval After)> after)
    {
        int sign = exercise.Side == PieceColor.White ? 1 : -1;
        var best = exercise.Solutions[0];
        var bestAt = after.ToList().FindIndex(a => a.Move == best);
        if (bestAt < 0) return exercise;
        var alternatives = after.Where(a => a.Move != best && AsGood(a.After, after[bestAt].After, sign)).Select(a => a.Move);
        return exercise with { Solutions = [best, .. alternatives] };
    }

    private static bool AsGood(PositionEval move, PositionEval best, int sign)
    {
        // The mover's mates count from 0 (on the board); the opponent's are negative.
        int? mates = move.MateIn == 0 ? 0 : move.MateIn * sign, bestMates = best.MateIn == 0 ? 0 : best.MateIn * sign;
        if (bestMates is >= 0) return mates is >= 0 && mates <= bestMates;
        if (mates is >= 0) return true;
        if (bestMates is < 0) return mates is null or >= 0 || mates <= bestMates;
        return mates is null && sign * ((move.Centipawns ?? 0) - (best.Centipawns ?? 0)) / 100.0 >= -SOLUTION_MARGIN_PAWNS;
    }
}
