using System.Globalization;
using Chess.Core.Model;
using Platform;

// The player's own games (games.pgn) as the library lists them: newest first, each with the opponent, the
// level, the result for the player, the date, the opening where the game names one and the length. The
// typed text filters on any of these ("won", "lost", "drawn", a level's name, an opponent); the status
// line gives the player's score against each level.
public sealed class LibrarySource(PgnDocument document) : IPickerSource
{
    private readonly List<int> matches = new();
    private string matchedFor = "\0";
    private int matchedCount = -1;
    private int matchedNames = -1;
    // Opening names found for games without an Opening tag, by game; filled on a worker.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> namedOpenings = new();

    public int Version => document.Games.Count * 2 + (document.Games.IsComplete ? 1 : 0) + namedOpenings.Count * 7919;

    // Names each game's opening by the positions it reached (the classification data's), newest first.
    public void NameOpenings(OpeningCatalog catalog, CancellationToken cancel)
    {
        for (int i = document.Games.Count - 1; i >= 0 && !cancel.IsCancellationRequested; i--)
        {
            if (document.Games[i].Opening.Length > 0 || !document.TryReadGame(i + 1, out var game, out _)) continue;
            if (catalog.Classify(game.Record) is { } name) namedOpenings[i] = name.Text;
        }
    }

    public string Status
    {
        get
        {
            // Per level: points (a draw is half) of games against it.
            var scores = new SortedDictionary<string, (double Points, int Games)>(StringComparer.Ordinal);
            for (int i = 0; i < document.Games.Count; i++)
            {
                var game = Describe(i);
                if (game.Level == null || game.Outcome == Outcome.Unfinished) continue;
                var (points, games) = scores.GetValueOrDefault(game.Level);
                scores[game.Level] = (points + (game.Outcome == Outcome.Won ? 1 : game.Outcome == Outcome.Drawn ? 0.5 : 0), games + 1);
            }
            string count = string.Format(CultureInfo.InvariantCulture, Localization.GetText("picker_games_count"), document.Games.Count);
            var perLevel = scores.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key} {s.Value.Points:0.#}/{s.Value.Games}"));
            return scores.Count == 0 ? count : count + " · " + string.Join(" · ", perLevel);
        }
    }

    public IReadOnlyList<int> Matching(string typed)
    {
        int count = document.Games.Count;
        if (typed == matchedFor && count == matchedCount && (typed.Length == 0 || namedOpenings.Count == matchedNames)) return matches;
        matchedNames = namedOpenings.Count;
        matches.Clear();
        for (int i = count - 1; i >= 0; i--)
            if (typed.Length == 0 || RowText(i).Contains(typed, StringComparison.OrdinalIgnoreCase)) matches.Add(i);
        matchedFor = typed;
        matchedCount = count;
        return matches;
    }

    public string RowText(int item)
    {
        var game = Describe(item);
        var entry = document.Games[item];
        var parts = new List<string> { game.Opponent };
        if (game.Level != null) parts.Add(game.Level);
        parts.Add(Localization.GetText(game.Outcome switch
        {
            Outcome.Won => "library_won",
            Outcome.Lost => "library_lost",
            Outcome.Drawn => "library_drawn",
            _ => "library_unfinished",
        }));
        if (entry.Date.Length > 0 && entry.Date != "????.??.??") parts.Add(entry.Date);
        if (entry.Opening.Length > 0) parts.Add(entry.Opening);
        else if (namedOpenings.TryGetValue(item, out var named)) parts.Add(named);
        parts.Add(string.Format(CultureInfo.InvariantCulture, entry.Moves == 1 ? "{0} move" : "{0} moves", entry.Moves));
        return string.Join("  ·  ", parts);
    }

    public enum Outcome
    {
        Won,
        Lost,
        Drawn,
        Unfinished,
    }

    // The game from the player's side: the computer's name says its level ("Stockfish (Hard)"); between two
    // players the result is White's.
    public (string Opponent, string? Level, Outcome Outcome) Describe(int item)
    {
        var entry = document.Games[item];
        string? level = LevelOf(entry.White) ?? LevelOf(entry.Black);
        bool playerIsWhite = LevelOf(entry.White) == null;
        string opponent = level != null ? "Stockfish" : Localization.GetText("library_two_players");
        var outcome = entry.Result switch
        {
            "1/2-1/2" => Outcome.Drawn,
            "1-0" => playerIsWhite ? Outcome.Won : Outcome.Lost,
            "0-1" => playerIsWhite ? Outcome.Lost : Outcome.Won,
            _ => Outcome.Unfinished,
        };
        return (opponent, level, outcome);
    }

    private static string? LevelOf(string name) =>
        name.StartsWith("Stockfish (", StringComparison.Ordinal) && name.EndsWith(')') ? name["Stockfish (".Length..^1] : null;
}
