using System.Text;

namespace Chess.Core.Model;

// Where each game of a PGN file lies, and the tags a list of games shows, found by one pass over the
// bytes: the file is never held whole, and a game is parsed only when it is opened.
//
//   var index = new PgnIndex();
//   index.Scan(stream, cancel);              // on a worker; Count and BytesRead grow as it goes
//   index[i].White, .Result, .Plies ...      // safe from another thread meanwhile
//   PgnGame game = index.ReadGame(stream, i);
public sealed class PgnIndex
{
    private const int BUFFER_BYTES = 1 << 16;
    // A tag line longer than this is cut: its value is only shown in a list.
    private const int MAX_TAG_LINE_BYTES = 1024;

    // Games are kept in blocks that never move (no copy of the whole as the list grows), each as numbers:
    // its texts by their place in one table, where a player, an event or a date that repeats is kept once.
    private const int BLOCK = 4096;
    private readonly List<Slot[]> blocks = new();
    private int count;
    private readonly List<string> texts = new();
    private readonly Dictionary<string, int> textIds = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private long bytesRead;

    private struct Slot
    {
        public long Offset;
        public int Length, Line, Plies, White, Black, Result, Date, Event, Opening;
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    public PgnIndexEntry this[int index]
    {
        get
        {
            lock (gate)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
                ref var s = ref blocks[index / BLOCK][index % BLOCK];
                return new PgnIndexEntry(s.Offset, s.Length, s.Line, s.Plies,
                    texts[s.White], texts[s.Black], texts[s.Result], texts[s.Date], texts[s.Event], texts[s.Opening]);
            }
        }
    }

    public long BytesRead => Interlocked.Read(ref bytesRead);

    public bool IsComplete { get; private set; }

    // Reads the stream from its start to its end; stops quietly when cancelled.
    public void Scan(Stream stream, CancellationToken cancel = default)
    {
        var scanner = new Scanner(this);
        var buffer = new byte[BUFFER_BYTES];
        long offset = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (cancel.IsCancellationRequested)
            {
                return;
            }
            // A byte order mark is no part of the first game.
            int skip = offset == 0 && buffer.AsSpan(0, read).StartsWith("\uFEFF"u8) ? 3 : 0;
            scanner.Feed(buffer.AsSpan(skip, read - skip), offset + skip);
            offset += read;
            Interlocked.Exchange(ref bytesRead, offset);
        }
        scanner.Finish(offset);
        IsComplete = true;
    }

    // Game `index` read from the stream the index was made of.
    public PgnGame ReadGame(Stream stream, int index)
    {
        var entry = this[index];
        var bytes = new byte[entry.Length];
        stream.Seek(entry.Offset, SeekOrigin.Begin);
        stream.ReadExactly(bytes);
        var games = Pgn.Read(PgnText.Decode(bytes), entry.Line);
        return games.Count > 0 ? games[0] : Pgn.Read("*", entry.Line)[0];
    }

    private void Add(PgnIndexEntry entry)
    {
        lock (gate)
        {
            if (count % BLOCK == 0)
            {
                blocks.Add(new Slot[BLOCK]);
            }
            blocks[^1][count % BLOCK] = new Slot
            {
                Offset = entry.Offset,
                Length = entry.Length,
                Line = entry.Line,
                Plies = entry.Plies,
                White = Id(entry.White),
                Black = Id(entry.Black),
                Result = Id(entry.Result),
                Date = Id(entry.Date),
                Event = Id(entry.Event),
                Opening = Id(entry.Opening),
            };
            count++;
        }
    }

    private int Id(string text)
    {
        if (!textIds.TryGetValue(text, out int id))
        {
            textIds[text] = id = texts.Count;
            texts.Add(text);
        }
        return id;
    }

    // The byte-level reader: game starts (a tag line after movetext, or movetext without tags), the tags
    // a list shows and the count of main-line moves. Comments and variations hide what is inside them.
    private sealed class Scanner(PgnIndex index)
    {
        private enum Mode
        {
            LineStart,
            Text,
            Tag,
            Comment,
            LineComment,
            Escape,
        }

        private Mode mode = Mode.LineStart;
        private int line = 1;
        private int depth;
        private readonly byte[] tagLine = new byte[MAX_TAG_LINE_BYTES];
        private int tagLength;

        // The game being read: where it began, whether its movetext has begun, what is known of it.
        private bool inGame;
        private bool inMoves;
        private long gameOffset;
        private int gameLine;
        private int plies;
        private string white = "", black = "", result = "", date = "", gameEvent = "", opening = "", eco = "";

        // The word being read in the movetext: its first bytes and its length.
        private readonly byte[] word = new byte[16];
        private int wordLength;

        public void Feed(ReadOnlySpan<byte> bytes, long offset)
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                byte b = bytes[i];
                switch (mode)
                {
                    case Mode.LineStart when b == '[':
                        EndWord(offset + i);
                        if (inMoves || !inGame)
                        {
                            BeginGame(offset + i);
                        }
                        mode = Mode.Tag;
                        tagLength = 0;
                        continue;
                    case Mode.LineStart when b == '%':
                        mode = Mode.Escape;
                        continue;
                    case Mode.LineStart:
                        mode = Mode.Text;
                        break;
                    case Mode.Tag:
                        if (b == '\n')
                        {
                            ReadTag();
                            NewLine();
                        }
                        else if (tagLength < tagLine.Length)
                        {
                            tagLine[tagLength++] = b;
                        }
                        continue;
                    case Mode.Comment:
                        if (b == '}')
                        {
                            mode = Mode.Text;
                        }
                        else if (b == '\n')
                        {
                            line++;
                        }
                        continue;
                    case Mode.LineComment or Mode.Escape:
                        if (b == '\n')
                        {
                            NewLine();
                        }
                        continue;
                }
                Text(b, offset + i);
            }
        }

        public void Finish(long end)
        {
            if (mode == Mode.Tag)
            {
                ReadTag();
            }
            EndWord(end);
            EndGame(end);
        }

        private void Text(byte b, long at)
        {
            if (b == '\n')
            {
                EndWord(at);
                NewLine();
                return;
            }
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r')
            {
                EndWord(at);
                return;
            }
            if (!inGame)
            {
                BeginGame(at);
            }
            inMoves = true;
            switch (b)
            {
                case (byte)'{':
                    EndWord(at);
                    mode = Mode.Comment;
                    return;
                case (byte)';':
                    EndWord(at);
                    mode = Mode.LineComment;
                    return;
                case (byte)'(':
                    EndWord(at);
                    depth++;
                    return;
                case (byte)')':
                    EndWord(at);
                    depth = Math.Max(0, depth - 1);
                    return;
                case (byte)'$' or (byte)'[' or (byte)']':
                    EndWord(at);
                    return;
            }
            if (wordLength < word.Length)
            {
                word[wordLength] = b;
            }
            wordLength++;
        }

        private void NewLine()
        {
            line++;
            mode = Mode.LineStart;
        }

        // A main-line word that begins as a move does (a file, a piece letter, castling) is one half-move;
        // a result ends the game at `at`.
        private void EndWord(long at)
        {
            if (wordLength > 0 && depth == 0 && IsMove())
            {
                plies++;
            }
            else if (wordLength > 0 && depth == 0 && IsResult())
            {
                EndGame(at);
            }
            wordLength = 0;
        }

        // "e4", "Nf3+", "12.e4", "12...O-O", "0-0"; not "12.", "1-0", "0-1", "1/2-1/2", "*" or "e.p.".
        private bool IsMove()
        {
            var text = word.AsSpan(0, Math.Min(wordLength, word.Length));
            int digits = 0;
            while (digits < text.Length && char.IsAsciiDigit((char)text[digits]))
            {
                digits++;
            }
            int dots = digits;
            while (dots < text.Length && text[dots] == '.')
            {
                dots++;
            }
            if (digits > 0 && dots > digits)
            {
                text = text[dots..];
            }
            if (text.IsEmpty || text.SequenceEqual("e.p."u8))
            {
                return false;
            }
            if (text.StartsWith("0-0"u8))
            {
                return true;
            }
            return text[0] is >= (byte)'a' and <= (byte)'h' or (byte)'N' or (byte)'B' or (byte)'R' or (byte)'Q' or (byte)'K' or (byte)'O';
        }

        private bool IsResult()
        {
            var text = word.AsSpan(0, Math.Min(wordLength, word.Length));
            return wordLength <= word.Length && (text.SequenceEqual("1-0"u8) || text.SequenceEqual("0-1"u8) || text.SequenceEqual("1/2-1/2"u8) || text.SequenceEqual("*"u8));
        }

        private void BeginGame(long at)
        {
            EndGame(at);
            inGame = true;
            inMoves = false;
            gameOffset = at;
            gameLine = line;
            plies = 0;
            depth = 0;
            white = black = result = date = gameEvent = opening = eco = "";
        }

        private void EndGame(long end)
        {
            if (!inGame)
            {
                return;
            }
            inGame = false;
            long length = end - gameOffset;
            index.Add(new PgnIndexEntry(gameOffset, (int)Math.Min(length, int.MaxValue), gameLine, plies,
                white, black, result, date, gameEvent, opening.Length > 0 ? opening : eco));
        }

        // [Name "value"]: the tags a list shows are kept.
        private void ReadTag()
        {
            var body = tagLine.AsSpan(0, tagLength);
            int quote = body.IndexOf((byte)'"');
            if (quote < 0)
            {
                return;
            }
            var name = body[..quote].Trim(" \t"u8);
            var value = body[(quote + 1)..];
            int close = value.LastIndexOf((byte)'"');
            value = close >= 0 ? value[..close] : value;
            switch (Encoding.ASCII.GetString(name))
            {
                case PgnTags.WHITE: white = Value(value); break;
                case PgnTags.BLACK: black = Value(value); break;
                case PgnTags.RESULT: result = Value(value); break;
                case PgnTags.DATE: date = Value(value); break;
                case PgnTags.EVENT: gameEvent = Value(value); break;
                case "Opening": opening = Value(value); break;
                case "ECO": eco = Value(value); break;
            }
        }

        private string Value(ReadOnlySpan<byte> value)
        {
            string text = PgnText.Decode(value);
            return text.Contains('\\', StringComparison.Ordinal) ? text.Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal) : text;
        }
    }
}

// One game of an indexed file: its bytes (offset, length), its first line, its main-line half-moves
// and the tags a list shows ("" when absent; Opening falls back to the ECO code).
public readonly record struct PgnIndexEntry(
    long Offset, int Length, int Line, int Plies,
    string White, string Black, string Result, string Date, string Event, string Opening)
{
    // Full moves, as a list shows them.
    public int Moves => (Plies + 1) / 2;
}
