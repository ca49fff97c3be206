using Chess.Core.Model;

/// <summary>
/// The games exercises came from, in the player's games (games.pgn): the game with the exercise's
/// players and date whose position before the mistake is the exercise's. It gives the moves that led
/// there (the practice shows the last of them) and the game itself (opened at the mistake).
/// The file is indexed once, on a worker; until then, and for an exercise whose game is gone, there is none.
/// </summary>
public sealed class ExerciseSources : IDisposable
{
    private readonly PgnDocument? document;
    private readonly Task indexing;

    public ExerciseSources(string gamesPath)
    {
        document = File.Exists(gamesPath) && PgnDocument.TryOpen(gamesPath, out var opened, out _) ? opened : null;
        indexing = document is { } d ? Task.Run(() => d.Index()) : Task.CompletedTask;
    }

    public bool IsReady => indexing.IsCompleted;

    /// <summary>The source game of the exercise, or null (not indexed yet, no such game, a puzzle).</summary>
    public PgnGame? Find(Exercise exercise)
    {
        if (document == null || !indexing.IsCompletedSuccessfully || exercise.SourcePly < 1) return null;
        var source = exercise.Source;
        // Newest first: an exercise comes from a recent game more often than not.
        for (int i = document.Games.Count - 1; i >= 0; i--)
        {
            var entry = document.Games[i];
            if (entry.Plies < exercise.SourcePly || !Same(entry.White, source[PgnTags.WHITE]) || !Same(entry.Black, source[PgnTags.BLACK])
                || !Same(entry.Date, source[PgnTags.DATE])) continue;
            if (!document.TryReadGame(i + 1, out var game, out _)) continue;
            if (PositionBefore(game.Record, exercise.SourcePly) is { } record && SamePosition(record.Fen, exercise.Fen)) return game;
        }
        return null;
    }

    /// <summary>The game's record after the half-moves before the mistake at `ply` (1: the first move); null when it is shorter.</summary>
    public static GameRecord? PositionBefore(GameRecord game, int ply) => Prefix(game, ply - 1);

    /// <summary>The moves shown before an exercise: at most `count` of the last ones before the mistake, and the record they start from.</summary>
    public static (GameRecord Start, IReadOnlyList<string> Moves)? LeadIn(GameRecord game, int ply, int count)
    {
        int before = ply - 1;
        int shown = Math.Clamp(count, 0, before);
        if (Prefix(game, before - shown) is not { } start || game.Moves.Count < before) return null;
        return (start, game.Moves.Skip(before - shown).Take(shown).Select(m => m.Uci).ToList());
    }

    private static GameRecord? Prefix(GameRecord game, int plies)
    {
        if (plies < 0 || plies > game.Moves.Count || !GameRecord.TryFromFen(game.StartFen, out var record, out _)) return null;
        for (int i = 0; i < plies; i++)
        {
            if (!record.Apply(game.Moves[i].Uci).IsLegal) return null;
        }
        return record;
    }

    // A tag the exercise does not keep matches any game's.
    private static bool Same(string indexed, string? kept) => kept is null || indexed == kept;

    // Pieces, side, castling and en passant: the counters may differ between writers.
    private static bool SamePosition(string a, string b) =>
        string.Join(' ', a.Split(' ').Take(4)) == string.Join(' ', b.Split(' ').Take(4));

    public void Dispose()
    {
        if (document == null) return;
        if (indexing.IsCompleted) document.Dispose();
        else indexing.ContinueWith(_ => document.Dispose(), TaskScheduler.Default);
    }
}
