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
// Reading skips comments, NAGs, annotation marks and variations, takes clock comments
// ({[%clk 1:02:03]}) into the moves, and accepts what other programs write: CRLF, a byte order
// mark, long lines, 0-0 castling, "e.p." and moves numbered "12." or "12...".
public static class Pgn
{
    private const int LINE_WIDTH = 79;

    public static string Write(GameRecord record, PgnTags tags)
    {
        var text = new StringBuilder(1024);
        foreach (var (name, unknown) in PgnTags.SevenTagRoster)
        {
            AppendTag(text, name, tags[name] ?? unknown);
        }
        if (!record.StartsFromInitialPosition)
        {
            AppendTag(text, PgnTags.SETUP, "1");
            AppendTag(text, PgnTags.FEN, record.StartFen);
        }
        foreach (var (name, value) in tags.All)
        {
            if (!IsWrittenFirst(name))
            {
                AppendTag(text, name, value);
            }
        }
        text.Append('\n');
        AppendMoves(text, record, tags[PgnTags.RESULT] ?? "*");
        return text.ToString();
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

    private static bool IsWrittenFirst(string name)
    {
        return name is PgnTags.SETUP or PgnTags.FEN || PgnTags.SevenTagRoster.Any(t => t.Name == name);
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
        foreach (var move in record.Moves)
        {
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
            if (move.Clock is { } clock)
            {
                line.Word("{[%clk " + ClockText(clock) + "]}");
                needNumber = true;
            }
        }
        line.Word(result);
        line.End();
    }

    // Words separated by spaces, lines kept within the export width.
    private sealed class LineWriter(StringBuilder text)
    {
        private int length;

        public void Word(string word)
        {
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

// One game read from PGN. Record holds the moves up to the first one that could not be played;
// Error says which, or what else was wrong, and is null for a game read whole.
public sealed class PgnGame
{
    internal PgnGame(PgnTags tags, GameRecord record, string result, PgnError? error)
    {
        Tags = tags;
        Record = record;
        Result = result;
        Error = error;
    }

    public PgnTags Tags { get; }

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
