using System.Globalization;

/// <summary>Texts of every command the game sends to the engine; one command line each, no terminator.</summary>
public static class UCICommandBuilder
{
    // The engine reads plain ASCII digits, so numbers never follow the user's culture.
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    public static string SkillLevel(int level) =>
        string.Format(invariant, "setoption name Skill Level value {0}", level);

    // The engine accepts only the lower-case words.
    public static string LimitStrength(bool limit) =>
        "setoption name UCI_LimitStrength value " + (limit ? "true" : "false");

    public static string EloValue(int eloValue) =>
        string.Format(invariant, "setoption name UCI_Elo value {0}", eloValue);

    public static string go() => "go";

    // Shortest round-trip form of the float: 3000 gives "3000".
    public static string go(float moveTimeMillisecond) =>
        "go movetime " + moveTimeMillisecond.ToString(invariant);

    public static string go(int depth, int moveTimeMillisecond) =>
        string.Format(invariant, "go depth {0} movetime {1}", depth, moveTimeMillisecond);

    /// <summary>A search of so many nodes, cut short after the move time on a slow machine.</summary>
    public static string GoNodes(long nodes, int moveTimeMillisecond) =>
        string.Format(invariant, "go nodes {0} movetime {1}", nodes, moveTimeMillisecond);

    /// <summary>The search restricted to the given moves; the engine reads them up to the line's end, so they come last.</summary>
    public static string SearchMoves(string goCommand, IEnumerable<string> moves)
    {
        var list = string.Join(' ', moves);
        return list.Length == 0 ? goCommand : goCommand + " searchmoves " + list;
    }

    public static string GoWithTimeLeft(int whiteTime, int blackTime) =>
        string.Format(invariant, "go wtime {0} btime {1}", whiteTime, blackTime);

    /// <summary>Exactly one move after "moves": the FEN is the position before it.</summary>
    public static string position(string move, string? fen) =>
        string.IsNullOrEmpty(fen)
            ? "position startpos moves " + move
            : "position fen " + fen + " moves " + move;
}
