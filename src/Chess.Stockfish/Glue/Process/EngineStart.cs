namespace Chess.Stockfish.Glue.Process;

/// <summary>
/// An engine program and the arguments it is started with (GNU Chess's "--uci"). Started without a
/// shell: each argument reaches the program as it stands, none is read as a command.
/// </summary>
public sealed record EngineStart(string Path, IReadOnlyList<string> Arguments)
{
    public static EngineStart Of(string path) => new(path, []);

    /// <summary>
    /// "PATH ARGS" as a user writes it: words split at blanks, quotes (' or ") keep blanks in a word.
    /// Null for an empty text or an unclosed quote.
    /// </summary>
    public static EngineStart? Parse(string? commandLine)
    {
        if (string.IsNullOrWhiteSpace(commandLine))
        {
            return null;
        }
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        var inWord = false;
        char? quote = null;
        foreach (var c in commandLine.Trim())
        {
            if (quote is { } open)
            {
                if (c == open)
                {
                    quote = null;
                }
                else
                {
                    word.Append(c);
                }
                continue;
            }
            if (c is '"' or '\'')
            {
                quote = c;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }
        if (quote is not null)
        {
            return null;
        }
        if (inWord)
        {
            words.Add(word.ToString());
        }
        return words.Count == 0 || words[0].Length == 0 ? null : new EngineStart(words[0], words[1..]);
    }

    /// <summary>The command line as the user would write it again.</summary>
    public override string ToString() => string.Join(' ', new[] { Path }.Concat(Arguments).Select(Quoted));

    // A word Parse would split or unquote is quoted, with the quote it does not hold itself.
    private static string Quoted(string word)
    {
        if (word.Length > 0 && !word.Any(c => char.IsWhiteSpace(c) || c is '"' or '\''))
        {
            return word;
        }
        return word.Contains('"') ? "'" + word + "'" : "\"" + word + "\"";
    }
}
