using System.Globalization;

/// <summary>
/// The parts of a UCI "info" line that make a line of analysis: its rank (multipv), depth, score from
/// the side to move's view, speed and moves. Lines without moves or with only a bound on the score are
/// none: the engine is still narrowing its search window there.
/// </summary>
public readonly record struct SearchInfo(int Rank, int Depth, int? Centipawns, int? MateIn, long NodesPerSecond, string[] Moves)
{
    public static bool TryParse(string line, out SearchInfo info)
    {
        info = default;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != "info") return false;
        int rank = 1, depth = 0;
        int? centipawns = null, mate = null;
        long nps = 0;
        string[]? moves = null;
        for (int i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "multipv": rank = Number(words, ++i) ?? 0; break;
                case "depth": depth = Number(words, ++i) ?? 0; break;
                case "nps": nps = Long(words, ++i); break;
                case "lowerbound":
                case "upperbound":
                    return false;
                case "score" when i + 2 < words.Length:
                    var value = Number(words, i + 2);
                    if (words[i + 1] == "cp") centipawns = value;
                    else if (words[i + 1] == "mate") mate = value;
                    i += 2;
                    break;
                case "string":
                    // Free text to the end of the line.
                    return false;
                case "pv":
                    moves = words[(i + 1)..];
                    i = words.Length;
                    break;
            }
        }
        if (moves is not { Length: > 0 } || (centipawns is null && mate is null) || rank < 1) return false;
        info = new SearchInfo(rank, depth, centipawns, mate, nps, moves);
        return true;
    }

    private static int? Number(string[] words, int at) =>
        at < words.Length && int.TryParse(words[at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static long Long(string[] words, int at) =>
        at < words.Length && long.TryParse(words[at], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
