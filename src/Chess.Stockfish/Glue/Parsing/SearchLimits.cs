using System.Globalization;

namespace Chess.Stockfish.Glue.Parsing;

/// <summary>The time limits of a "go" command, as far as they bound how long the search may take.</summary>
public static class SearchLimits
{
    /// <summary>
    /// The longest the search should run, or null when nothing bounds it in time (infinite, ponder,
    /// or only depth/nodes limits), so no watchdog can tell a slow search from a hung engine.
    /// </summary>
    public static TimeSpan? TimeBudget(string goCommand)
    {
        var words = goCommand.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Contains("infinite") || words.Contains("ponder"))
        {
            return null;
        }
        var moveTime = NumberAfter(words, "movetime");
        if (moveTime is not null)
        {
            return TimeSpan.FromMilliseconds(moveTime.Value);
        }
        var clock = Math.Max(NumberAfter(words, "wtime") ?? -1, NumberAfter(words, "btime") ?? -1);
        if (clock >= 0)
        {
            var increment = Math.Max(NumberAfter(words, "winc") ?? 0, NumberAfter(words, "binc") ?? 0);
            return TimeSpan.FromMilliseconds(clock + increment);
        }
        return null;
    }

    private static double? NumberAfter(string[] words, string key)
    {
        var at = Array.IndexOf(words, key);
        if (at < 0 || at + 1 >= words.Length)
        {
            return null;
        }
        return double.TryParse(words[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0
            ? value
            : null;
    }
}
