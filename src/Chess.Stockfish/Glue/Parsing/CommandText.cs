namespace Chess.Stockfish.Glue.Parsing;

/// <summary>Pure helpers over the command lines the game hands to the glue.</summary>
public static class CommandText
{
    private static readonly char[] lineEnds = ['\0', '\r', '\n'];

    /// <summary>
    /// One call is one command line: anything after a line break (or a NUL, where the byte string
    /// ends) would reach the engine as a second command the glue never accounted for.
    /// </summary>
    public static string SingleLine(string? command)
    {
        if (command is null)
        {
            return string.Empty;
        }
        var end = command.IndexOfAny(lineEnds);
        return (end < 0 ? command : command[..end]).Trim();
    }

    public static string FirstWord(string command)
    {
        var text = command.TrimStart();
        var blank = text.IndexOf(' ');
        return blank < 0 ? text : text[..blank];
    }

    /// <summary>
    /// The option name of "setoption name NAME value VALUE" (names may hold blanks), or null.
    /// </summary>
    public static string? OptionName(string setOptionCommand)
    {
        var words = setOptionCommand.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var nameAt = Array.IndexOf(words, "name");
        if (words.Length == 0 || words[0] != "setoption" || nameAt < 0)
        {
            return null;
        }
        var valueAt = Array.IndexOf(words, "value", nameAt + 1);
        var end = valueAt < 0 ? words.Length : valueAt;
        return end > nameAt + 1 ? string.Join(' ', words[(nameAt + 1)..end]) : null;
    }
}
