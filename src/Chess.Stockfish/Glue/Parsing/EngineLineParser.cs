/*
 * Turns raw engine output into values the rest of the glue can act on, holding no state between
 * lines. Parse sorts a line by its first word and keeps only the useful part; an option line
 * passes through whole, and ReadOption takes it apart separately. Unknown or incomplete input
 * yields Other or null, not an exception.
 */
namespace Chess.Stockfish.Glue.Parsing;

/// <summary>Pure parsing of what the engine writes on its standard output.</summary>
public static class EngineLineParser
{
    public static EngineLine Parse(string line)
    {
        var text = line.Trim();
        switch (text)
        {
            case "uciok":
                return new EngineLine(EngineLineKind.UciOk, text);
            case "readyok":
                return new EngineLine(EngineLineKind.ReadyOk, text);
        }
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return new EngineLine(EngineLineKind.Other, text);
        }
        // A "bestmove" or "id" without its next word fails its guard and ends as Other, so
        // words[1] is never read out of range.
        return words[0] switch
        {
            // "bestmove e7e8q ponder d8e8": the game gets the move alone.
            "bestmove" when words.Length >= 2 => new EngineLine(EngineLineKind.BestMove, words[1]),
            "id" when words.Length >= 2 && words[1] == "name" => new EngineLine(EngineLineKind.IdName, RestAfter(text, 2)),
            "id" when words.Length >= 2 && words[1] == "author" => new EngineLine(EngineLineKind.IdAuthor, RestAfter(text, 2)),
            "info" => new EngineLine(EngineLineKind.Info, text),
            "option" => new EngineLine(EngineLineKind.Option, text),
            _ => new EngineLine(EngineLineKind.Other, text),
        };
    }

    /// <summary>"option name NAME type TYPE [default D] [min A] [max B] ...": names may hold blanks.</summary>
    public static Protocol.EngineOption? ReadOption(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var nameAt = Array.IndexOf(words, "name");
        var typeAt = Array.IndexOf(words, "type");
        // Needs at least one word between "name" and "type", and one after "type"; a missing
        // "type" (-1) fails too. "option name Skill Level type spin" has them at 1 and 4, so words
        // 2 and 3 give "Skill Level".
        if (nameAt < 0 || typeAt <= nameAt + 1 || typeAt + 1 >= words.Length)
        {
            return null;
        }
        return new Protocol.EngineOption(string.Join(' ', words[(nameAt + 1)..typeAt]), words[typeAt + 1],
            NumberAfter(words, "min"), NumberAfter(words, "max"));
    }

    private static int? NumberAfter(string[] words, string key)
    {
        var at = Array.IndexOf(words, key);
        // An absent key, a missing value, a non-integer or an int overflow all give null, so the
        // option simply has no such bound.
        return at >= 0 && at + 1 < words.Length && int.TryParse(words[at + 1], System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    /// <summary>The text after the first <paramref name="count"/> words.</summary>
    internal static string RestAfter(string text, int count)
    {
        var rest = text.TrimStart();
        for (var i = 0; i < count && rest.Length > 0; i++)
        {
            // Cuts one word per pass and keeps the blanks inside the rest: "id name Foo 16"
            // becomes "name Foo 16", then "Foo 16". Too few words give an empty string.
            var blank = rest.IndexOf(' ');
            rest = blank < 0 ? string.Empty : rest[(blank + 1)..].TrimStart();
        }
        return rest.TrimEnd();
    }
}
