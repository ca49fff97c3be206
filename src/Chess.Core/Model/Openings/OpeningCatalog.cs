namespace Chess.Core.Model;

// The named openings of a classification file (PGN games whose tags ECO, Opening and Variation name
// the position their moves reach, as pgn-extract's eco.pgn), filed by position, so a game that
// reaches a named position by another move order is named as well. A game is named by the last
// named position it reached: the deepest the data knows. Where lines of the data reach the same
// position, a game that played one of them move for move has that line's name, any other the first
// line's (as pgn-extract classifies).
//
//   OpeningCatalog.TryLoad(OpeningCatalog.DEBIAN_PATH, out var catalog, out var error);
//   catalog.Classify(record)?.Text   // "Sicilian: Najdorf"; null before the first named position
public sealed class OpeningCatalog
{
    // Debian's pgn-extract installs it here.
    public const string DEBIAN_PATH = "/usr/share/pgn-extract/eco.pgn";

    private readonly Dictionary<ulong, OpeningName> byPosition;
    // The lines by their moves from the start ("e2e4 c7c5"), for positions more than one line reaches.
    private readonly Dictionary<string, OpeningName> byLine;

    private OpeningCatalog(Dictionary<ulong, OpeningName> byPosition, Dictionary<string, OpeningName> byLine, int lines)
    {
        this.byPosition = byPosition;
        this.byLine = byLine;
        Lines = lines;
    }

    // How many named lines the data gave.
    public int Lines { get; }

    public int Positions => byPosition.Count;

    // The data's games that name an opening and replay whole; the others are left out. Where two
    // lines reach the same position the first one names it.
    public static OpeningCatalog Parse(string text)
    {
        var byPosition = new Dictionary<ulong, OpeningName>();
        var all = new List<(ulong Key, string Line, OpeningName Name)>();
        foreach (var game in Games(text))
        {
            if (game.Error is not null || game.Tags[OpeningName.ECO_TAG] is not { Length: > 0 } eco
                || game.Tags[OpeningName.OPENING_TAG] is not { Length: > 0 } opening || game.Record.Moves.Count == 0)
            {
                continue;
            }
            var name = new OpeningName(eco, opening, game.Tags[OpeningName.VARIATION_TAG] is { Length: > 0 } v ? v : null);
            all.Add((game.Record.PositionKey, LineOf(game.Record, game.Record.Moves.Count), name));
            byPosition.TryAdd(game.Record.PositionKey, name);
        }
        var byLine = new Dictionary<string, OpeningName>();
        foreach (var (key, line, name) in all)
        {
            if (byPosition[key] != name)
            {
                byLine.TryAdd(line, name);
            }
        }
        return new OpeningCatalog(byPosition, byLine, all.Count);
    }

    // The catalog of a file; false with the reason when it is missing or names nothing.
    public static bool TryLoad(string path, out OpeningCatalog? catalog, out string error)
    {
        catalog = null;
        try
        {
            var loaded = Parse(File.ReadAllText(path));
            if (loaded.Lines == 0)
            {
                error = $"{path} names no opening.";
                return false;
            }
            catalog = loaded;
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return false;
        }
    }

    // The name of the last named position of the game, or null.
    public OpeningName? Classify(GameRecord record) => ClassifyWithPly(record)?.Name;

    // The same with the number of half-moves after which the game stood in that position.
    public (OpeningName Name, int Ply)? ClassifyWithPly(GameRecord record)
    {
        var moves = record.Moves;
        for (int ply = moves.Count; ply >= 0; ply--)
        {
            ulong key = ply == 0 ? record.StartKey : moves[ply - 1].PositionKey;
            if (byPosition.TryGetValue(key, out var name))
            {
                return (byLine.Count > 0 && record.StartsFromInitialPosition && byLine.TryGetValue(LineOf(record, ply), out var own) ? own : name, ply);
            }
        }
        return null;
    }

    // The games of the text one by one, each read from its own part of the text: a reader keeps every
    // game of its text, and the data's two thousand would all be held at once.
    private static IEnumerable<PgnGame> Games(string text)
    {
        int start = 0;
        bool inMoves = false;
        for (int at = 0; at < text.Length; at = NextLine(text, at))
        {
            bool tag = text[at] == '[';
            if (tag && inMoves)
            {
                foreach (var game in Pgn.Read(text[start..at])) yield return game;
                start = at;
            }
            if (tag) inMoves = false;
            else if (!char.IsWhiteSpace(text[at]) && text[at] != '{') inMoves = true;
        }
        foreach (var game in Pgn.Read(text[start..])) yield return game;
    }

    private static int NextLine(string text, int at)
    {
        int end = text.IndexOf('\n', at);
        return end < 0 ? text.Length : end + 1;
    }

    private static string LineOf(GameRecord record, int plies) => string.Join(' ', record.Moves.Take(plies).Select(move => move.Uci));

    // The name of a position alone.
    public OpeningName? Of(ulong positionKey) => byPosition.TryGetValue(positionKey, out var name) ? name : null;
}
