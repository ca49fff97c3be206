/*
 * Turns exercises into PGN text and back, holding no state between calls. Writing plays the first
 * solution on a GameRecord set up from the exercise's FEN, gathers the rest as tags and hands both
 * to Pgn.Write. Reading takes the games from Pgn.Read and rebuilds an exercise from the tags
 * alone, after checking its moves against the rules. The two directions share the tag names, and
 * EvalText pairs with TryReadEval, so a change to one side needs the same change on the other.
 */
using System.Globalization;
using System.Text;

namespace Chess.Core.Model;

/// <summary>
/// Exercises as PGN, one game each: the position in [SetUp "1"] and [FEN], the first solution as its
/// move, the source game's tags, and tags of our own for the mistake, the engine's line, the
/// solutions, the evaluation and the schedule, so any PGN program can read and replay them.
/// </summary>
public static class ExercisePgn
{
    /// <summary>
    /// These names are the stored format, so renaming one cuts off files already written. Reading
    /// refuses a game without MISTAKE, SOLUTIONS or SCHEDULE; the other four may be missing.
    /// </summary>
    public const string MISTAKE = "ExerciseMistake";
    public const string LINE = "ExerciseLine";
    public const string SOLUTIONS = "ExerciseSolutions";
    public const string EVAL = "ExerciseEval";
    public const string SCHEDULE = "ExerciseSchedule";
    public const string SOURCE_RESULT = "SourceResult";
    public const string SOURCE_PLY = "SourcePly";

    // The source game's tags an exercise keeps under their own names.
    private static readonly string[] sourceTags = [PgnTags.EVENT, PgnTags.SITE, PgnTags.DATE, PgnTags.ROUND, PgnTags.WHITE, PgnTags.BLACK];

    /// <summary>
    /// One exercise that cannot be written throws and ends the whole call, so no partial text comes
    /// back.
    /// </summary>
    public static string Write(IEnumerable<Exercise> exercises)
    {
        var text = new StringBuilder();
        foreach (var exercise in exercises)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(Write(exercise));
        }
        return text.ToString();
    }

    /// <summary>
    /// Solutions must hold at least one move. A FEN that cannot be read or an illegal first
    /// solution throws ArgumentException.
    /// </summary>
    public static string Write(Exercise exercise)
    {
        if (!GameRecord.TryFromFen(exercise.Fen, out var record, out var error)) throw new ArgumentException(error, nameof(exercise));
        // SanOf works on a record of its own, which leaves this one at the starting position for
        // the solution.
        var mistake = SanOf(exercise.Fen, exercise.Facts.Played);
        // Apply both tests the move and plays it, so the result chosen below sees the position
        // after the solution: if that is mate with White to move, Black has won and the result is
        // 0-1.
        if (record.Apply(exercise.Solutions[0]).IsLegal is false) throw new ArgumentException("The solution is not legal: " + exercise.Solutions[0], nameof(exercise));
        var words = exercise.Explanation?.Sentence(MistakeWords.ENGLISH);
        record.AddComment(0, "Played " + mistake + (words is null ? "" : ": " + words));

        var tags = new PgnTags();
        foreach (var name in sourceTags)
        {
            if (exercise.Source[name] is { } value) tags[name] = value;
        }
        // A solution that mates ends the game, and the result must say so.
        tags[PgnTags.RESULT] = !record.IsCheckmate ? "*" : record.SideToMove == PieceColor.White ? "0-1" : "1-0";
        tags[MISTAKE] = exercise.Facts.Played;
        tags[LINE] = string.Join(' ', exercise.Facts.Refutation);
        tags[SOLUTIONS] = string.Join(' ', exercise.Solutions);
        tags[EVAL] = EvalText(exercise.Facts);
        tags[SCHEDULE] = exercise.Schedule.TagText();
        // The Result tag already holds the outcome of the exercise itself, so the source game's
        // result needs its own tag; TryRead puts it back under Result.
        if (exercise.Source[PgnTags.RESULT] is { } result) tags[SOURCE_RESULT] = result;
        tags[SOURCE_PLY] = exercise.SourcePly.ToString(CultureInfo.InvariantCulture);
        var pgn = Pgn.Write(record, tags);
        // The game's writer leaves the set-up out for the initial position; an exercise always has it.
        var resultTag = $"[Result \"{tags[PgnTags.RESULT]}\"]\n";
        // The insertion relies on Pgn.Write giving the Result tag in exactly this form. Without a
        // match nothing is inserted, and TryRead would then refuse the game for want of a FEN.
        return record.StartsFromInitialPosition ? pgn.Replace(resultTag, resultTag + $"[SetUp \"1\"]\n[FEN \"{exercise.Fen}\"]\n", StringComparison.Ordinal) : pgn;
    }

    /// <summary>The exercises the text holds, and a line for each game that is not one.</summary>
    public static (IReadOnlyList<Exercise> Exercises, IReadOnlyList<string> Problems) Read(string text)
    {
        var exercises = new List<Exercise>();
        var problems = new List<string>();
        var games = Pgn.Read(text);
        for (int i = 0; i < games.Count; i++)
        {
            // A game that fails adds its problem, numbered from 1, and the loop goes on with the
            // next.
            if (TryRead(games[i], out var exercise, out var problem)) exercises.Add(exercise);
            else problems.Add($"game {i + 1}: {problem}");
        }
        return (exercises, problems);
    }

    /// <summary>
    /// Each problem text is set before the test it belongs to, so a plain return false reports the
    /// right one. On success the text left in problem means nothing, and on failure exercise is
    /// null.
    /// </summary>
    private static bool TryRead(PgnGame game, out Exercise exercise, out string problem)
    {
        exercise = null!;
        var tags = game.Tags;
        problem = game.Error?.ToString() ?? "";
        if (game.Error != null) return false;
        problem = "not an exercise";
        if (tags[PgnTags.FEN] is not { } fen || tags[MISTAKE] is not { } played || tags[SOLUTIONS] is not { } solutionText) return false;
        var solutions = Words(solutionText);
        // With no solutions "not an exercise" stands; otherwise TryFromFen replaces it with its
        // own error.
        if (solutions.Count == 0 || !GameRecord.TryFromFen(fen, out var start, out problem)) return false;
        problem = "a move that is not legal there";
        // Solutions are alternatives, not a sequence, so each is tried on a fresh clone of the
        // start, as is the mistake.
        if (!solutions.All(move => start.Clone().Apply(move).IsLegal) || !start.Clone().Apply(played).IsLegal) return false;
        problem = "an unreadable schedule";
        if (tags[SCHEDULE] is not { } scheduleText || !ExerciseSchedule.TryParse(scheduleText, out var schedule)) return false;
        problem = "an unreadable evaluation";
        // A missing evaluation tag reads as empty text, which gives zeros and no mates rather than
        // a failure.
        if (!TryReadEval(tags[EVAL] ?? "", out var mateBefore, out var mateAfter, out var before, out var after)) return false;
        var source = new PgnTags();
        foreach (var name in sourceTags)
        {
            if (tags[name] is { } value) source[name] = value;
        }
        if (tags[SOURCE_RESULT] is { } result) source[PgnTags.RESULT] = result;
        // The outcome is ignored on purpose: a missing or malformed number leaves ply at 0.
        _ = int.TryParse(tags[SOURCE_PLY], NumberStyles.None, CultureInfo.InvariantCulture, out var ply);
        // The engine's line is taken over unchecked; MistakeExplainer stops reading it at the
        // first move that is not legal.
        var facts = new MistakeFacts(fen, played, Words(tags[LINE] ?? ""), solutions[0], mateBefore, mateAfter, before, after);
        exercise = new Exercise(facts, solutions, schedule, source, ply);
        return true;
    }

    // "before=0.30 after=-1.20", with "mate-before=1" or "mate-after=-2" where there is a mate; the mover's view.
    private static string EvalText(MistakeFacts facts)
    {
        // Two decimals are kept, so 0.304 is written as 0.30 and comes back as 0.3.
        var text = string.Create(CultureInfo.InvariantCulture, $"before={facts.PawnsBefore:0.00} after={facts.PawnsAfter:0.00}");
        if (facts.MateBefore is { } before) text += string.Create(CultureInfo.InvariantCulture, $" mate-before={before}");
        if (facts.MateAfter is { } after) text += string.Create(CultureInfo.InvariantCulture, $" mate-after={after}");
        return text;
    }

    /// <summary>
    /// Words may come in any order, and a repeated name keeps its last value. "before=0.30
    /// mate-before=1" gives before 0.3 and mateBefore 1, with after 0 and mateAfter null. An
    /// unknown name fails the whole text.
    /// </summary>
    private static bool TryReadEval(string text, out int? mateBefore, out int? mateAfter, out double before, out double after)
    {
        mateBefore = mateAfter = null;
        before = after = 0;
        foreach (var word in Words(text))
        {
            var parts = word.Split('=');
            if (parts.Length != 2) return false;
            bool read = parts[0] switch
            {
                "before" => double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out before),
                "after" => double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out after),
                "mate-before" => TryMate(parts[1], out mateBefore),
                "mate-after" => TryMate(parts[1], out mateAfter),
                _ => false,
            };
            if (!read) return false;
        }
        return true;
    }

    /// <summary>
    /// Gives null, not 0, when the number cannot be read; the sign is allowed because a mate
    /// against the mover is negative.
    /// </summary>
    private static bool TryMate(string text, out int? mate)
    {
        var read = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value);
        mate = read ? value : null;
        return read;
    }

    private static List<string> Words(string text) => [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// Falls back to the UCI text when the move is not legal. The outcome of TryFromFen can be
    /// ignored because Write has already read the same FEN.
    /// </summary>
    private static string SanOf(string fen, string uci)
    {
        GameRecord.TryFromFen(fen, out var record, out _);
        return record.Apply(uci).IsLegal ? record.Moves[^1].San : uci;
    }
}
