/*
 * Walks a PGN text once from front to back with a single cursor and turns it into games. ReadAll
 * asks ReadGame for one game at a time; that reads the tags, sets up the start position and hands
 * the movetext to ReadLine. ReadLine and ReadVariation call each other for nested variations, each
 * variation playing on its own copy of the record. The cursor, the line number and the current
 * game's fault are fields shared by these methods, so an instance serves one ReadAll; a second
 * call would find the text used up.
 */
using System.Globalization;

namespace Chess.Core.Model;

// Reads the games of a PGN text one after another into trees of moves, as the PGN standard describes.
// Each game's first fault is kept as its Error and the rest of that game is passed over up to its end;
// the next game is read as usual.
internal sealed class PgnParser
{
    private readonly string text;
    /// <summary>
    /// 1 when the text begins with a byte order mark, else 0. SkipSpace needs it to see that a %
    /// there stands at the start of a line.
    /// </summary>
    private readonly int textStart;
    // Deeper variations are refused: reading them would take the stack a file can make as deep as it likes.
    private const int MAX_VARIATION_DEPTH = 100;

    /// <summary>
    /// Index of the next unread character. Steps that may cross a line break go through Advance or
    /// SkipTo, which keep the line number right; a bare pos++ is used only on characters that are
    /// no line break.
    /// </summary>
    private int pos;
    private int line = 1;
    /// <summary>
    /// The fault of the game being read, cleared by ReadGame. It is only set while null, so the
    /// first fault stays, and once set it also stops moves, comments and NAGs from being kept.
    /// </summary>
    private PgnError? error;

    // firstLine: the line of the file the text begins on, for a game cut out of a larger file.
    public PgnParser(string text, int firstLine = 1)
    {
        this.text = text ?? string.Empty;
        line = firstLine;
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
            // Keeps the loop finite: a game that used up no character would be read again at the
            // same place for ever.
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
        error = null;
        int fenLine = line;
        // A faulty tag does not end the loop, so the tags after it are still kept. Its error does
        // stop the moves, and such a game comes out with an empty main line.
        while (SkipSpace() && text[pos] == '[')
        {
            int tagLine = line;
            if (!ReadTag(tags, out string name, out string problem))
            {
                error ??= new PgnError(tagLine, null, problem);
            }
            else if (name == PgnTags.FEN)
            {
                // The FEN is checked only after all tags are read, so its line is remembered here
                // for the error.
                fenLine = tagLine;
            }
        }

        var record = GameRecord.NewGame();
        if (tags[PgnTags.FEN] is { } fen && !GameRecord.TryFromFen(fen, out record, out string fenError))
        {
            error ??= new PgnError(fenLine, null, "FEN tag: " + fenError);
        }

        var tree = new PgnTree(tags, record);
        // Why the line ended does not matter here: the cursor already stands where the next game
        // is to be looked for.
        ReadLine(tree.MainLine, record, 0, out string? result);
        // The result that ends the movetext wins over the Result tag; "*" stands in when there is
        // neither.
        tree.Result = result ?? tags[PgnTags.RESULT] ?? "*";
        return new PgnGame(tree, record, tree.Result, error);
    }

    /// <summary>
    /// Why ReadLine stopped. Closed comes only from a variation; the other three mean that the
    /// whole game is over, at whatever depth they are met.
    /// </summary>
    private enum LineEnd
    {
        Closed,
        Result,
        NextGame,
        EndOfText,
    }

    // Reads the moves of one line onto `record` (the position at the line's start) with its comments,
    // NAGs and variations. The main line's record also takes the comments, first NAGs and clocks. After
    // the game's first fault nothing more is played: the words are passed over up to the game's end.
    private LineEnd ReadLine(PgnLine pgnLine, GameRecord? record, int depth, out string? result)
    {
        result = null;
        bool main = depth == 0;
        // The move that comments, NAGs and variations belong to; null until the line has played
        // one, when comments go to the line itself.
        PgnMove? last = null;
        while (SkipSpace())
        {
            char c = text[pos];
            int startLine = line;
            switch (c)
            {
                case '[':
                    // The bracket is left unread, because the next ReadGame has to find it as its
                    // first tag.
                    return LineEnd.NextGame;
                case '{':
                    // The first } ends the comment, as braces do not nest. Without one, the rest
                    // of the text counts as comment and no further game is read.
                    int close = text.IndexOf('}', pos + 1);
                    if (close < 0)
                    {
                        error ??= new PgnError(startLine, null, "a comment opened with { is not closed.");
                        SkipTo(text.Length);
                        return LineEnd.EndOfText;
                    }
                    AddComment(pgnLine, last, main ? record : null, text.Substring(pos + 1, close - pos - 1));
                    SkipTo(close + 1);
                    break;
                case ';':
                    int lineEnd = text.IndexOf('\n', pos);
                    int end = lineEnd < 0 ? text.Length : lineEnd;
                    // A } is changed because Pgn writes comments back in braces, where it would
                    // end the comment early. The line break is left for SkipSpace to count.
                    AddComment(pgnLine, last, main ? record : null, text[(pos + 1)..end].TrimEnd('\r').Replace('}', ')'));
                    SkipTo(end);
                    break;
                case '(':
                    pos++;
                    // Null means the variation was closed and this line goes on. Otherwise the
                    // game ended inside it, and that end and its result are passed up through each
                    // level.
                    if (ReadVariation(last, record, depth, startLine, out result) is { } stop)
                    {
                        return stop;
                    }
                    break;
                case ')':
                    pos++;
                    if (!main)
                    {
                        return LineEnd.Closed;
                    }
                    // Reading goes on after this fault, since the end of the game still has to be
                    // found.
                    error ??= new PgnError(startLine, null, "a ) closes no variation.");
                    break;
                case '$':
                    pos++;
                    int digits = pos;
                    while (pos < text.Length && char.IsAsciiDigit(text[pos]))
                    {
                        pos++;
                    }
                    // A $ without digits, or with a number too large for an int, is passed over
                    // without an error.
                    if (int.TryParse(text.AsSpan(digits, pos - digits), NumberStyles.None, CultureInfo.InvariantCulture, out int nag))
                    {
                        AddNag(last, main ? record : null, nag);
                    }
                    break;
                default:
                    string word = ReadWord();
                    if (word is "1-0" or "0-1" or "1/2-1/2" or "*")
                    {
                        result = word;
                        return LineEnd.Result;
                    }
                    // Words that play nothing, such as "12.", return null and must not take the
                    // place of the move that later comments belong to.
                    last = ReadMove(pgnLine, record, word, startLine) ?? last;
                    break;
            }
        }
        return LineEnd.EndOfText;
    }

    // A variation in place of `replaced`, read up to its ")"; the end of the game when it has none.
    private LineEnd? ReadVariation(PgnMove? replaced, GameRecord? record, int depth, int startLine, out string? result)
    {
        GameRecord? before = null;
        PgnLine? variation = null;
        if (error is null && replaced is null)
        {
            error = new PgnError(startLine, null, "a variation opened with ( follows no move.");
        }
        else if (error is null && depth + 1 > MAX_VARIATION_DEPTH)
        {
            error = new PgnError(startLine, null, $"variations are nested more than {MAX_VARIATION_DEPTH} deep.");
        }
        else if (error is null && record is not null)
        {
            // The variation replaces the last move, so it starts one half-move earlier: after 1.
            // e4 e5, "(1... c5)" is played from the position after 1. e4. The copy leaves the
            // outer line's record where it stands.
            before = record.Clone();
            before.TakeBack();
            variation = new PgnLine(replaced);
            replaced!.Variations.Add(variation);
        }
        // After a fault the words go to a throwaway line with no record, so nothing reaches the
        // tree, but the matching ) is still found.
        var end = ReadLine(variation ?? new PgnLine(null), error is null ? before : null, depth + 1, out result);
        if (end == LineEnd.Closed)
        {
            return null;
        }
        // Of several open variations the innermost gets here first, so the error names its line.
        error ??= new PgnError(startLine, null, "a variation opened with ( is not closed.");
        return end;
    }

    // A move word ("12.", "Nf3", "12...Nf6!?", "e.p.", "!"), played on the line; null when it is no move.
    private PgnMove? ReadMove(PgnLine pgnLine, GameRecord? record, string word, int wordLine)
    {
        // The number goes first, then the glyphs: "12...Nf6!?" becomes "Nf6!?", then "Nf6" with
        // NAG 5. A run of glyphs that SuffixNag does not list, such as "!!!", is dropped with NAG
        // 0.
        var move = StripMoveNumber(word);
        int glyph = move.Length;
        while (glyph > 0 && move[glyph - 1] is '!' or '?')
        {
            glyph--;
        }
        int nag = SuffixNag(move[glyph..]);
        move = move[..glyph];
        bool main = pgnLine.IsMainLine;
        if (move.Length == 0 || move.Equals("e.p.", StringComparison.OrdinalIgnoreCase))
        {
            // A glyph standing alone, as in "Nf3 !", marks the move before it.
            if (nag > 0 && pgnLine.Moves.Count > 0)
            {
                AddNag(pgnLine.Moves[^1], main ? record : null, nag);
            }
            return null;
        }
        if (error is not null || record is null)
        {
            return null;
        }
        // Built before the move is tried, while the record still tells the number and side it is
        // for: "12... Nxe5" with Black to move.
        string label = record.FullmoveNumber.ToString(CultureInfo.InvariantCulture)
            + (record.SideToMove == PieceColor.White ? ". " : "... ") + Excerpt.Of(move);
        if (!pgnLine.TryAppend(record, move, out string refusal))
        {
            error = new PgnError(wordLine, label, $"move {label}: {refusal}");
            return null;
        }
        var node = pgnLine.Moves[^1];
        if (nag > 0)
        {
            AddNag(node, main ? record : null, nag);
        }
        return node;
    }

    // "!" $1, "?" $2, "!!" $3, "??" $4, "!?" $5, "?!" $6; 0 for none.
    private static int SuffixNag(string glyph) => glyph switch
    {
        "!" => 1,
        "?" => 2,
        "!!" => 3,
        "??" => 4,
        "!?" => 5,
        "?!" => 6,
        _ => 0,
    };

    /// <summary>
    /// Adds the comment in full to the tree and, when mainRecord is given, splits it for the
    /// record: "[%clk 1:02:03] good" sets the clock and leaves the note "good". After a fault
    /// comments are dropped, since the moves they speak of were not played.
    /// </summary>
    private void AddComment(PgnLine pgnLine, PgnMove? last, GameRecord? mainRecord, string comment)
    {
        if (error is not null)
        {
            return;
        }
        (last?.Comments ?? pgnLine.Comments).Add(comment);
        if (mainRecord is null)
        {
            return;
        }
        // The clock goes with its move; what else the comment says becomes a note of the record.
        string rest = comment;
        // A comment before the first move has no move to take a clock, so its text stays whole.
        if (last is not null && TryReadClock(comment, out var clock, out int clockStart, out int clockLength))
        {
            mainRecord.SetClockOfLastMove(clock);
            rest = comment.Remove(clockStart, clockLength);
        }
        if (!string.IsNullOrWhiteSpace(rest))
        {
            // Notes are filed under the number of half-moves played so far, 0 before the first
            // move.
            mainRecord.AddComment(mainRecord.Moves.Count, rest.Trim());
        }
    }

    /// <summary>
    /// The tree's move collects each NAG, while the record keeps only the first for a move. Zero,
    /// from "$0" or an unlisted glyph, is ignored.
    /// </summary>
    private void AddNag(PgnMove? last, GameRecord? mainRecord, int nag)
    {
        if (error is not null || last is null || nag <= 0)
        {
            return;
        }
        last.Nags.Add(nag);
        if (mainRecord is not null && mainRecord.NagOf(mainRecord.Moves.Count) is null)
        {
            mainRecord.SetNag(mainRecord.Moves.Count, nag);
        }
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
        // Both digits and dots are needed, so "0-0" stays whole.
        return digits > 0 && dots > digits ? word[dots..] : word;
    }

    // [%clk h:mm:ss] or [%clk h:mm:ss.f], with where the command stands in the comment.
    internal static bool TryReadClock(string comment, out TimeSpan clock, out int start, out int length)
    {
        // No clock holds more; a larger number is no clock (and would overflow the time's range).
        const int MAX_CLOCK_HOURS = 999;
        // The out values mean something only when the result is true; a malformed command can
        // leave start and length set.
        clock = default;
        length = 0;
        start = comment.IndexOf("[%clk", StringComparison.Ordinal);
        if (start < 0)
        {
            return false;
        }
        int end = comment.IndexOf(']', start);
        if (end < 0)
        {
            return false;
        }
        length = end + 1 - start;
        // 5 is the length of "[%clk". For "[%clk 1:02:03]" at 0, end is 13 and length 14, and the
        // eight characters between give "1", "02" and "03".
        var parts = comment.AsSpan(start + 5, end - start - 5).Trim().ToString().Split(':');
        // All three parts must be there, so "5:00" is no clock. NumberStyles.None turns away signs
        // and spaces in hours and minutes.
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

    // [Name "value"] on one line.
    private bool ReadTag(PgnTags tags, out string name, out string problem)
    {
        // Expects the cursor on the opening bracket.
        int lineEnd = text.IndexOf('\n', pos);
        if (lineEnd < 0)
        {
            lineEnd = text.Length;
        }
        var body = text.AsSpan(pos, lineEnd - pos).TrimEnd();
        int tagLine = line;
        // The whole line is passed before it is checked, so a faulty tag cannot hold up the
        // caller's loop. Whatever follows the closing bracket on that line goes with it.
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
            // A backslash makes the next character literal, which undoes the escaping of
            // Pgn.AppendTag: a\"b is read as a"b.
            if (rest[i] == '\\' && i + 1 < rest.Length)
            {
                i++;
            }
            value.Append(rest[i]);
        }
        // i stands on the closing quote, or at the end of the line when there was none.
        if (i >= rest.Length || !rest[(i + 1)..].TrimStart().StartsWith("]"))
        {
            problem = $"the tag \"{Excerpt.Of(body.ToString())}\" on line {tagLine} is not closed with \"].";
            return false;
        }
        tags[name] = value.ToString();
        return true;
    }

    private string ReadWord()
    {
        int start = pos;
        while (pos < text.Length && !char.IsWhiteSpace(text[pos]) && text[pos] is not ('{' or '}' or '(' or ')' or ';' or '[' or '$'))
        {
            pos++;
        }
        // Only a stray } gets here, as ReadLine handles the other stop characters itself. It is
        // taken as a word of one character; an empty word would leave the cursor in place and
        // ReadLine would never end.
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
            // A % counts as an escape only at the start of a line; elsewhere it is ordinary text.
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
        // Stops on the line break rather than after it, so that Advance counts it later.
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
        // Only \n counts, so a CRLF is one line. The cursor must not be at the end of the text.
        if (text[pos] == '\n')
        {
            line++;
        }
        pos++;
    }
}
