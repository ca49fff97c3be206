using System.Globalization;
using System.Text;

namespace Chess.Core.Model;

// PGN, the file format of chess games.
//
//   var tags = new PgnTags { [PgnTags.WHITE] = "Ann", [PgnTags.RESULT] = "1-0", ["MyTag"] = "x" };
//   string text = Pgn.Write(record, tags);   // Seven Tag Roster first ("?" for what is missing),
//                                            // SetUp/FEN from the record, then the caller's tags
//   foreach (var game in Pgn.Read(text))     // every game of the text, never an exception
//       game.Tags, game.Record (replayed up to the first bad move), game.Result, game.Error
//
//   Pgn.Write(game.Tree)                   // the game again with its variations, comments and NAGs
//
// Reading keeps the whole tree of the text; the record follows the main line, its clock comments
// ({[%clk 1:02:03]}) going into the moves. It accepts what other programs write: CRLF, a byte order
// mark, long lines, 0-0 castling, "e.p.", "!?" after a move, and moves numbered "12." or "12...".
public static class Pgn
{
    private const int LINE_WIDTH = 79;

    public static string Write(GameRecord record, PgnTags tags)
    {
        var text = new StringBuilder(1024);
        AppendTags(text, tags, record.StartsFromInitialPosition ? null : record.StartFen);
        AppendMoves(text, record, tags[PgnTags.RESULT] ?? "*");
        return text.ToString();
    }

    // The whole tree: its tags in their order (the Seven Tag Roster first), every line, comment and NAG.
    public static string Write(PgnTree tree)
    {
        var text = new StringBuilder(1024);
        bool fenTagged = tree.Tags[PgnTags.FEN] is not null;
        AppendTags(text, tree.Tags, fenTagged || tree.Start.StartsFromInitialPosition ? null : tree.Start.Fen, keepFenTags: true);
        var line = new LineWriter(text);
        AppendLine(line, tree.MainLine);
        line.Word(tree.Result);
        line.End();
        return text.ToString();
    }

    // Tags: the roster ("?" for what is missing), SetUp/FEN of a start position when given, then the rest
    // in their order (with the text's own SetUp/FEN when kept).
    private static void AppendTags(StringBuilder text, PgnTags tags, string? startFen, bool keepFenTags = false)
    {
        foreach (var (name, unknown) in PgnTags.SevenTagRoster)
        {
            AppendTag(text, name, tags[name] ?? unknown);
        }
        if (startFen is not null)
        {
            AppendTag(text, PgnTags.SETUP, "1");
            AppendTag(text, PgnTags.FEN, startFen);
        }
        foreach (var (name, value) in tags.All)
        {
            bool roster = PgnTags.SevenTagRoster.Any(t => t.Name == name);
            bool setUp = name is PgnTags.SETUP or PgnTags.FEN;
            if (!roster && (!setUp || (keepFenTags && startFen is null)))
            {
                AppendTag(text, name, value);
            }
        }
        text.Append('\n');
    }

    // A line's comments, then each move with its number where one is due, its NAGs, comments and variations.
    private static void AppendLine(LineWriter line, PgnLine moves)
    {
        foreach (var comment in moves.Comments)
        {
            line.Word(CommentText(comment));
        }
        bool needNumber = true;
        foreach (var move in moves.Moves)
        {
            if (move.Mover == PieceColor.White || needNumber)
            {
                line.Word(move.MoveNumber.ToString(CultureInfo.InvariantCulture) + (move.Mover == PieceColor.White ? "." : "..."));
            }
            line.Word(move.San);
            needNumber = false;
            foreach (int nag in move.Nags)
            {
                line.Word("$" + nag.ToString(CultureInfo.InvariantCulture));
            }
            foreach (var comment in move.Comments)
            {
                line.Word(CommentText(comment));
                needNumber = true;
            }
            foreach (var variation in move.Variations)
            {
                line.Open();
                AppendLine(line, variation);
                line.Close();
                needNumber = true;
            }
        }
    }

    // A comment in braces on one line: its line breaks become spaces.
    private static string CommentText(string comment)
    {
        return "{" + comment.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ') + "}";
    }

    // "h:mm:ss", as clock comments write it.
    public static string ClockText(TimeSpan clock)
    {
        var whole = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(clock.TotalSeconds)));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)whole.TotalHours}:{whole.Minutes:00}:{whole.Seconds:00}");
    }

    public static IReadOnlyList<PgnGame> Read(string text)
    {
        return new PgnParser(text).ReadAll();
    }

    // The games of a text cut out of a file at `firstLine`, so that errors name the file's lines.
    public static IReadOnlyList<PgnGame> Read(string text, int firstLine)
    {
        return new PgnParser(text, firstLine).ReadAll();
    }

    private static void AppendTag(StringBuilder text, string name, string value)
    {
        text.Append('[').Append(name).Append(" \"");
        foreach (char c in value)
        {
            if (c is '\\' or '"')
            {
                text.Append('\\');
            }
            text.Append(c is '\r' or '\n' ? ' ' : c);
        }
        text.Append("\"]\n");
    }

    private static void AppendMoves(StringBuilder text, GameRecord record, string result)
    {
        var line = new LineWriter(text);
        bool needNumber = true;
        WriteComments(line, record, 0);
        for (int ply = 1; ply <= record.Moves.Count; ply++)
        {
            var move = record.Moves[ply - 1];
            if (move.Mover == PieceColor.White)
            {
                line.Word(move.MoveNumber.ToString(CultureInfo.InvariantCulture) + ".");
            }
            else if (needNumber)
            {
                line.Word(move.MoveNumber.ToString(CultureInfo.InvariantCulture) + "...");
            }
            line.Word(move.San);
            needNumber = false;
            if (record.NagOf(ply) is { } nag)
            {
                line.Word("$" + nag.ToString(CultureInfo.InvariantCulture));
            }
            if (move.Clock is { } clock)
            {
                line.Word("{[%clk " + ClockText(clock) + "]}");
                needNumber = true;
            }
            needNumber |= WriteComments(line, record, ply);
        }
        line.Word(result);
        line.End();
    }

    // The comments after `ply` half-moves, one brace pair each; true when there were any.
    private static bool WriteComments(LineWriter line, GameRecord record, int ply)
    {
        var comments = record.CommentsAfter(ply);
        foreach (var comment in comments)
        {
            line.Word("{" + comment + "}");
        }
        return comments.Count > 0;
    }

    // Words separated by spaces, lines kept within the export width.
    private sealed class LineWriter(StringBuilder text)
    {
        private int length;
        private bool opened;

        // The next word begins a variation: "(" goes before it.
        public void Open() => opened = true;

        public void Close()
        {
            if (opened)
            {
                Word(string.Empty);
            }
            text.Append(')');
            length++;
        }

        public void Word(string word)
        {
            if (opened)
            {
                word = "(" + word;
                opened = false;
            }
            if (length > 0 && length + 1 + word.Length > LINE_WIDTH)
            {
                text.Append('\n');
                length = 0;
            }
            if (length > 0)
            {
                text.Append(' ');
                length++;
            }
            text.Append(word);
            length += word.Length;
        }

        public void End()
        {
            text.Append("\n\n");
        }
    }
}

// One game read from PGN. Record is its main line up to the first move that could not be played, with
// the main line's comments, first NAGs and clocks; Error says what was wrong and is null for a game read whole.
public sealed class PgnGame
{
    internal PgnGame(PgnTree tree, GameRecord record, string result, PgnError? error)
    {
        Tree = tree;
        Record = record;
        Result = result;
        Error = error;
    }

    public PgnTags Tags => Tree.Tags;

    // Everything the text holds: the main line, its variations, comments and NAGs.
    public PgnTree Tree { get; }

    public GameRecord Record { get; }

    // "1-0", "0-1", "1/2-1/2" or "*".
    public string Result { get; }

    public PgnError? Error { get; }
}

// What stopped a game: the line, and for a move its number and text as written ("12... Nxe5").
public sealed record PgnError(int Line, string? MoveText, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}
