/*
 * Checks the opening book from the key of a position up to whole openings played from it.
 * PolyglotKey.Of turns a FEN into the key under which a book file stores its moves, PolyglotBook
 * opens the file, and OpeningBook lists or picks moves for a GameRecord. The helpers Replay and
 * Line build the positions, from given moves or from the book's own choices. Several tests need
 * the installed gnuchess book; the refusal test writes its own files in a temporary directory.
 */
using System.Buffers.Binary;
using Chess.Core.Model;

namespace Chess.Core.Tests.Openings;

// The Polyglot keys against the format's published test keys, and the book of Debian's
// gnuchess-book read through them.
public class OpeningBookTests
{
    public const string BOOK = "/usr/share/games/gnuchess/book.bin";

    // The format's own test positions (UCI moves from the start) and their keys.
    public static readonly TheoryData<string, ulong> PublishedKeys = new()
    {
        { "", 0x463b96181691fc9c },
        { "e2e4", 0x823c9b50fd114196 },
        { "e2e4 d7d5", 0x0756b94461c50fb0 },
        { "e2e4 d7d5 e4e5", 0x662fafb965db29d4 },
        { "e2e4 d7d5 e4e5 f7f5", 0x22a48b5a8e47ff78 },
        { "e2e4 d7d5 e4e5 f7f5 e1e2", 0x652a607ca3f242c1 },
        { "e2e4 d7d5 e4e5 f7f5 e1e2 e8f7", 0x00fdd303c946bdd9 },
        { "a2a4 b7b5 h2h4 b5b4 c2c4", 0x3c8123ea7b067637 },
        { "a2a4 b7b5 h2h4 b5b4 c2c4 b4c3 a1a3", 0x5c3f9b829b279560 },
    };

    [Theory]
    [MemberData(nameof(PublishedKeys))]
    public void KeysAreTheFormatsPublishedOnes(string moves, ulong key)
    {
        // The key comes from the FEN alone, so castling rights and en passant have to be right
        // there. The rows cover both: f7f5 and c2c4 allow an en passant capture, while e1e2, e8f7
        // and a1a3 give up castling rights.
        Assert.Equal(key, PolyglotKey.Of(Replay(moves).Fen));
    }

    [Fact]
    public void TheBookGivesTheMainLinesOfAPositionHeaviestFirstAndOnlyLegalMoves()
    {
        var book = Book();
        // The comparison includes the order, so the heaviest move must come first.
        Assert.Equal(["e2e4", "d2d4", "g1f3", "c2c4"], book.MainLines(GameRecord.NewGame()).Select(m => m.Move));
        Assert.Equal(["c7c5", "e7e5", "e7e6", "c7c6"], book.MainLines(Replay("e2e4")).Select(m => m.Move));

        // The Ruy Lopez after 4...Nf6: castling comes from the file as the king taking its rook.
        var ruy = Replay("e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6");
        var lines = book.MainLines(ruy).Select(m => m.Move).ToList();
        // The file stores this move as e1h1; the book has to return it as e1g1, the form
        // GameRecord lists as legal.
        Assert.Contains("e1g1", lines);
        Assert.All(lines, move => Assert.Contains(move, ruy.LegalMoves()));

        // Far from any opening the book has nothing.
        Assert.True(GameRecord.TryFromFen("8/5k2/8/8/8/8/2K5/8 w - - 0 60", out var ending, out _));
        Assert.Empty(book.MainLines(ending));
        Assert.Null(book.Choose(ending, new Random(1)));
    }

    [Fact]
    public void ChoicesFollowTheWeightsAndASeedRepeatsThem()
    {
        var book = Book();
        var start = GameRecord.NewGame();
        var weights = book.MainLines(start).ToDictionary(m => m.Move, m => m.Weight);
        // A fixed seed makes the 4000 draws the same on each run, so the test cannot fail by
        // chance now and then.
        var random = new Random(28);
        var counts = Enumerable.Range(0, 4000).Select(_ => book.Choose(start, random)!).GroupBy(m => m).ToDictionary(g => g.Key, g => g.Count());
        double total = weights.Values.Sum();
        foreach (var (move, weight) in weights)
        {
            double expected = 4000 * weight / total;
            // The allowance is five times the square root of the expected count, plus 5 so that
            // rare moves have some room. A move with a quarter of the weight is expected 1000
            // times and may come 837 to 1163 times. A move that was never drawn counts as 0.
            Assert.InRange(counts.GetValueOrDefault(move), expected - 5 * Math.Sqrt(expected) - 5, expected + 5 * Math.Sqrt(expected) + 5);
        }
        Assert.Equal(Line(book, 7, 12), Line(book, 7, 12));
    }

    // Fifty games from the start, both sides from the book for four half-moves, each game its own seed.
    [Fact]
    public void FiftyGamesFromTheStartOpenInManyWays()
    {
        var book = Book();
        var openings = Enumerable.Range(0, 50).Select(seed => Line(book, seed, 4)).ToList();
        // Line stops early when the book has no move, so four moves show that the book reached
        // that far in each game.
        Assert.All(openings, line => Assert.Equal(4, line.Split(' ').Length));
        Assert.True(openings.Distinct().Count() >= 15, $"only {openings.Distinct().Count()} different openings: {string.Join(", ", openings.Distinct())}");
    }

    [Fact]
    public void AFileThatIsNoBookIsRefusedAndGarbageGivesOnlyLegalMovesOrNone()
    {
        var dir = Directory.CreateTempSubdirectory("book-").FullName;
        try
        {
            Assert.False(PolyglotBook.TryOpen(Path.Combine(dir, "absent.bin"), out _, out var missing));
            Assert.Contains("absent.bin", missing);
            var odd = Path.Combine(dir, "odd.bin");
            // An entry is 16 bytes, so 17 bytes cannot be a whole number of entries.
            File.WriteAllBytes(odd, new byte[17]);
            Assert.False(PolyglotBook.TryOpen(odd, out _, out var notBook));
            Assert.Contains("not whole entries", notBook);

            // Entries under the start position's key with moves that make no sense there.
            var garbage = Path.Combine(dir, "garbage.bin");
            var bytes = new byte[16 * 64];
            var random = new Random(5);
            for (int i = 0; i < 64; i++)
            {
                // Each entry is big-endian: the key at byte 0, the move at 8, the weight at 10,
                // and four more bytes left at zero. All 64 share one key, which keeps the file
                // sorted by key as lookups expect.
                BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(16 * i), 0x463b96181691fc9c);
                // The values run from 1 to 32767, so the move is never zero and its top bit stays
                // clear.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(16 * i + 8), (ushort)random.Next(1, 1 << 15));
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(16 * i + 10), (ushort)random.Next(1 << 16));
            }
            File.WriteAllBytes(garbage, bytes);
            Assert.True(PolyglotBook.TryOpen(garbage, out var polyglot, out var error), error);
            var book = new OpeningBook(polyglot!);
            var start = GameRecord.NewGame();
            for (int i = 0; i < 50; i++)
            {
                // Getting no move is allowed here; a move that is illegal in the start position is
                // not.
                if (book.Choose(start, random) is { } move) Assert.Contains(move, start.LegalMoves());
            }
            // With the file gone after opening, Choose must answer null and not throw.
            File.Delete(garbage);
            Assert.Null(book.Choose(start, random));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Plays up to the given number of half-moves from the book, both sides drawing from one random
    /// source, and returns the moves joined by spaces. The same seed gives the same line.
    /// </summary>
    private static string Line(OpeningBook book, int seed, int plies)
    {
        var random = new Random(seed);
        var record = GameRecord.NewGame();
        for (int i = 0; i < plies && book.Choose(record, random) is { } move; i++)
        {
            // Apply also advances the record, so the next choice is made from the new position.
            Assert.True(record.Apply(move).IsLegal, move);
        }
        return string.Join(' ', record.Moves.Select(m => m.Uci));
    }

    private static OpeningBook Book()
    {
        // A missing book fails the test with the install command and does not skip it.
        Assert.True(PolyglotBook.TryOpen(BOOK, out var book, out var error), error + " Install it with: sudo apt-get install gnuchess-book (./test.sh installs it).");
        return new OpeningBook(book!);
    }

    private static GameRecord Replay(string moves)
    {
        var record = GameRecord.NewGame();
        // Removing empty entries lets an empty string stand for the start position.
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(record.Apply(move).IsLegal, move);
        }
        return record;
    }
}
