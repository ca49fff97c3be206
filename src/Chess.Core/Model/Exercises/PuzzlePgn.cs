namespace Chess.Core.Model;

/// <summary>
/// A PGN file of puzzles opened for practice: each game is a position (its FEN, or the initial one)
/// and its solution line, the first move the one to find.
/// </summary>
public static class PuzzlePgn
{
    /// <summary>The puzzles of the text, due today, and a line for each game that is not one.</summary>
    public static (IReadOnlyList<Exercise> Puzzles, IReadOnlyList<string> Problems) Read(string text, DateOnly today) => Of(Pgn.Read(text), today);

    /// <summary>The puzzles of games already read (a document's), due today, and a line for each game that is not one.</summary>
    public static (IReadOnlyList<Exercise> Puzzles, IReadOnlyList<string> Problems) Of(IReadOnlyList<PgnGame> games, DateOnly today)
    {
        var puzzles = new List<Exercise>();
        var problems = new List<string>();
        for (int i = 0; i < games.Count; i++)
        {
            var game = games[i];
            if (game.Error != null)
            {
                problems.Add($"game {i + 1}: {game.Error}");
                continue;
            }
            var line = game.Record.Moves.Select(m => m.Uci).ToList();
            if (line.Count == 0)
            {
                problems.Add($"game {i + 1}: no solution");
                continue;
            }
            var facts = new MistakeFacts(game.Record.StartFen, "", [], line[0]);
            puzzles.Add(new Exercise(facts, [line[0]], ExerciseSchedule.New(today), game.Tags, 0, line));
        }
        return (puzzles, problems);
    }
}
