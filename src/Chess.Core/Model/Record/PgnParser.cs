using System.Globalization;

namespace Chess.Core.Model;

// Reads the games of a PGN text one after another. Each game's first fault is kept as its Error and
// the rest of that game is skipped up to its end; the next game is read as usual.
internal sealed class PgnParser
{
    private readonly string text;
    private readonly int textStart;
    private int pos;
    private int line = 1;

    public PgnParser(string text)
    {
        this.text = text ?? string.Empty;
        if (this.text.Length > 0 && this.text[0] == '\uFEFF')
        {
            pos = textStart = 1;
        }
    }

    public IReadOnlyList<PgnGame> ReadAll()
    {
        var games = new List<PgnGame>();
        while (SkipSpace())
        {
            int before = pos;
            games.Add(ReadGame());
            if (pos == before)
            {
                pos++;
            }
        }
        return games;
    }

    private PgnGame ReadGame()
    {
        var tags = new PgnTags();
        PgnError? error = null;
        int fenLine = line;
        while (SkipSpace() && text[pos] == '[')
        {
            int tagLine = line;
            if (!ReadTag(tags, out string name, out string problem))
            {
                error ??= new PgnError(tagLine, null, problem);
            }
            else if (name == PgnTags.FEN)
            {
                fenLine = tagLine;
            }
        }

        var record = GameRecord.NewGame();
        if (tags[PgnTags.FEN] is { } fen && !GameRecord.TryFromFen(fen, out record, out string fenError))
        {
            error ??= new PgnError(fenLine, null, "FEN tag: " + fenError);
        }

        var moves = new MoveFeed(record);
        string? result = null;
        while (result is null && SkipSpace())
        {
            char c = text[pos];
            if (c == '[')
            {
                break;
            }
            int startLine = line;
            switch (c)
            {
                case '{':
                    int close = text.IndexOf('}', pos + 1);
                    if (close < 0)
                    {
                        error ??= new PgnError(startLine, null, "a comment opened with { is not closed.");
                        SkipTo(text.Length);
                        break;
                    }
                    moves.Comment(text.AsSpan(pos + 1, close - pos - 1));
                    SkipTo(close + 1);
                    break;
                case ';':
                    SkipLine();
                    break;
                case '(':
                    if (!SkipVariation())
                    {
                        error ??= new PgnError(startLine, null, "a variation opened with ( is not closed.");
                    }
                    break;
                case ')':
                    error ??= new PgnError(startLine, null, "a ) closes no variation.");
                    pos++;
                    break;
                case '$':
                    pos++;
                    while (pos < text.Length && char.IsAsciiDigit(text[pos]))
                    {
                        pos++;
                    }
                    break;
                default:
                    string word = ReadWord();
                    if (word is "1-0" or "0-1" or "1/2-1/2" or "*")
                    {
                        result = word;
                    }
                    else
                    {
                        moves.Word(word, startLine, ref error);
                    }
                    break;
            }
        }
        moves.Flush(ref error);
        return new PgnGame(tags, record, result ?? tags[PgnTags.RESULT] ?? "*", error);
    }

    // [Name "value"] on one line.
    private bool ReadTag(PgnTags tags, out string name, out string problem)
    {
        int lineEnd = text.IndexOf('\n', pos);
        if (lineEnd < 0)
        {
            lineEnd = text.Length;
        }
        var body = text.AsSpan(pos, lineEnd - pos).TrimEnd();
        int tagLine = line;
        SkipTo(lineEnd);
        problem = string.Empty;

        int nameEnd = 1;
        while (nameEnd < body.Length && (char.IsAsciiLetterOrDigit(body[nameEnd]) || body[nameEnd] == '_'))
        {
            nameEnd++;
        }
        name = body[1..nameEnd].ToString();
        var rest = body[nameEnd..].TrimStart();
        if (name.Length == 0 || rest.IsEmpty || rest[0] != '"')
        {
            problem = $"the tag \"{Excerpt.Of(body.ToString())}\" on line {tagLine} is not [Name \"value\"].";
            return false;
        }
        var value = new System.Text.StringBuilder();
        int i = 1;
        for (; i < rest.Length && rest[i] != '"'; i++)
        {
            if (rest[i] == '\\' && i + 1 < rest.Length)
            {
                i++;
            }
            value.Append(rest[i]);
        }
        if (i >= rest.Length || !rest[(i + 1)..].TrimStart().StartsWith("]"))
        {
            problem = $"the tag \"{Excerpt.Of(body.ToString())}\" on line {tagLine} is not closed with \"].";
            return false;
        }
        tags[name] = value.ToString();
        return true;
    }

    // Skips a variation with its nested ones; comments inside may hold parentheses.
    private bool SkipVariation()
    {
        int depth = 0;
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '{')
            {
                int close = text.IndexOf('}', pos + 1);
                SkipTo(close < 0 ? text.Length : close + 1);
                continue;
            }
            if (c == '(')
            {
                depth++;
            }
            else if (c == ')' && --depth == 0)
            {
                pos++;
                return true;
            }
            Advance();
        }
        return false;
    }

    private string ReadWord()
    {
        int start = pos;
        while (pos < text.Length && !char.IsWhiteSpace(text[pos]) && text[pos] is not ('{' or '}' or '(' or ')' or ';' or '[' or '$'))
        {
            pos++;
        }
        if (pos == start)
        {
            pos++;
        }
        return text[start..pos];
    }

    // Skips white space and % escape lines; false at the end of the text.
    private bool SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '%' && (pos == textStart || text[pos - 1] == '\n'))
            {
                SkipLine();
            }
            else if (char.IsWhiteSpace(c))
            {
                Advance();
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    private void SkipLine()
    {
        int end = text.IndexOf('\n', pos);
        SkipTo(end < 0 ? text.Length : end);
    }

    private void SkipTo(int end)
    {
        while (pos < end)
        {
            Advance();
        }
    }

    private void Advance()
    {
        if (text[pos] == '\n')
        {
            line++;
        }
        pos++;
    }

    // Plays the words of the movetext on the record; a move is held back until the next word so
    // that the clock comment after it can go with it.
    private sealed class MoveFeed(GameRecord record)
    {
        private string? pending;
        private int pendingLine;
        private TimeSpan? pendingClock;

        public void Word(string word, int wordLine, ref PgnError? error)
        {
            var move = StripMoveNumber(word);
            if (move.Length == 0 || move.Trim("!?").Length == 0 || move.Equals("e.p.", StringComparison.OrdinalIgnoreCase))
            {
                return;
            }
            Flush(ref error);
            pending = move;
            pendingLine = wordLine;
        }

        public void Comment(ReadOnlySpan<char> comment)
        {
            if (pending is not null && TryReadClock(comment, out var clock))
            {
                pendingClock = clock;
            }
        }

        public void Flush(ref PgnError? error)
        {
            if (pending is null)
            {
                return;
            }
            if (error is null)
            {
                string label = record.FullmoveNumber.ToString(CultureInfo.InvariantCulture)
                    + (record.SideToMove == PieceColor.White ? ". " : "... ") + Excerpt.Of(pending);
                var attempt = record.Apply(pending, pendingClock);
                if (!attempt.IsLegal)
                {
                    error = new PgnError(pendingLine, label, $"move {label}: {attempt.Refusal}");
                }
            }
            pending = null;
            pendingClock = null;
        }

        // "12.", "12...", "12.Nf3" and "12...Nf6" lose their number.
        private static string StripMoveNumber(string word)
        {
            int digits = 0;
            while (digits < word.Length && char.IsAsciiDigit(word[digits]))
            {
                digits++;
            }
            int dots = digits;
            while (dots < word.Length && word[dots] == '.')
            {
                dots++;
            }
            return digits > 0 && dots > digits ? word[dots..] : word;
        }

        // [%clk h:mm:ss] or [%clk h:mm:ss.f]
        private static bool TryReadClock(ReadOnlySpan<char> comment, out TimeSpan clock)
        {
            // No clock holds more; a larger number is no clock (and would overflow the time's range).
            const int MAX_CLOCK_HOURS = 999;
            clock = default;
            int start = comment.IndexOf("[%clk", StringComparison.Ordinal);
            if (start < 0)
            {
                return false;
            }
            var rest = comment[(start + 5)..].TrimStart();
            int end = rest.IndexOf(']');
            if (end < 0)
            {
                return false;
            }
            var parts = rest[..end].Trim().ToString().Split(':');
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int hours)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minutes)
                || !double.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                || hours > MAX_CLOCK_HOURS || minutes > 59 || seconds >= 60)
            {
                return false;
            }
            clock = new TimeSpan(hours, minutes, 0) + TimeSpan.FromSeconds(seconds);
            return true;
        }
    }
}
