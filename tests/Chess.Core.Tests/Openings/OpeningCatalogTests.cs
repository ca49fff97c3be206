using System.Text;
using Chess.Core.Model;
using Chess.Core.Tests.Record;

namespace Chess.Core.Tests.Openings;

// Opening names from Debian's classification data (pgn-extract's eco.pgn), judged by pgn-extract's
// own classification of the same games.
public class OpeningCatalogTests
{
    private static readonly Lazy<OpeningCatalog> catalog = new(() =>
    {
        Assert.True(File.Exists(OpeningCatalog.DEBIAN_PATH), $"{OpeningCatalog.DEBIAN_PATH} is needed: sudo apt-get install pgn-extract (./test.sh installs it).");
        Assert.True(OpeningCatalog.TryLoad(OpeningCatalog.DEBIAN_PATH, out var loaded, out var error), error);
        return loaded!;
    });

    // Moves in SAN; the data's ECO, opening and variation ("" where it has none).
    public static readonly TheoryData<string, string, string, string> KnownLines = new()
    {
        { "e4 c5 Nf3 d6 d4 cxd4 Nxd4 Nf6 Nc3 a6", "B90", "Sicilian", "Najdorf" },
        { "e4 e5 Nf3 Nc6 Bb5 a6", "C60", "Ruy Lopez (Spanish opening)", "" },
        { "e4 e5 Nf3 Nc6 Bc4 Bc5", "C50", "Giuoco Piano", "" },
        { "d4 d5 c4 e6 Nc3 Nf6", "D35", "QGD", "3...Nf6" },
        { "d4 Nf6 c4 e6 Nc3 Bb4", "E20", "Nimzo-Indian defence", "" },
        { "d4 Nf6 c4 g6 Nc3 Bg7 e4 d6", "E70", "King's Indian", "4.e4" },
        { "e4 e6 d4 d5 Nc3 Bb4", "C15", "French", "Winawer (Nimzovich) variation" },
        { "e4 c6 d4 d5 e5", "B12", "Caro-Kann", "advance variation" },
        { "d4 d5 c4 c6", "D10", "QGD Slav defence", "" },
        { "d4 d5 c4 dxc4", "D20", "Queen's gambit accepted", "" },
        { "c4 e5", "A20", "English opening", "" },
        { "e4 d5 exd5 Qxd5 Nc3", "B01", "Scandinavian (centre counter) defence", "" },
        { "d4 f5", "A80", "Dutch", "" },
        { "e4 Nf6", "B02", "Alekhine's defence", "" },
        { "e4 e5 f4", "C30", "King's gambit", "" },
        { "d4 Nf6 c4 g6 Nc3 d5", "D80", "Gruenfeld defence", "" },
        { "e4 e5 Nf3 Nf6", "C42", "Petrov's defence", "" },
        { "e4 g6", "B06", "Robatsch (modern) defence", "" },
        // Transpositions: the Najdorf's position by 1.Nf3, the Queen's Gambit's by 1.Nf3 and 2.c4,
        // the French's by 1.d4.
        { "Nf3 c5 e4 d6 d4 cxd4 Nxd4 Nf6 Nc3 a6", "B90", "Sicilian", "Najdorf" },
        { "Nf3 Nf6 c4 e6 Nc3 d5 d4", "D37", "QGD", "4.Nf3" },
        { "d4 e6 e4 d5", "C00", "French defence", "" },
        // Past the data's lines the deepest named position still names the game.
        { "e4 e5 Nf3 Nc6 Bb5 a6 Ba4 Nf6 O-O Be7 Re1 b5 Bb3 d6 c3 O-O h3 Na5 Bc2 c5 d4 Qc7 Nbd2 cxd4 cxd4 Nc6 Nb3 a5 Be3 a4 Nbd2 Bd7 Rc1",
            "C99", "Ruy Lopez", "closed, Chigorin, 12...c5d4" },
    };

    [Theory]
    [MemberData(nameof(KnownLines))]
    public void KnownLinesHaveTheDatasNames(string moves, string eco, string opening, string variation)
    {
        var name = catalog.Value.Classify(Replay(moves));
        Assert.Equal(new OpeningName(eco, opening, variation.Length == 0 ? null : variation), name);
    }

    [Fact]
    public void KnownLinesAreNamedAsPgnExtractNamesThem()
    {
        var games = KnownLines.Select(row => Replay((string)row[0])).ToList();
        AssertSameAsPgnExtract(games);
    }

    // Every line of the data, classified by us and by pgn-extract: where two lines reach the same
    // position, or a line passes through a deeper one, both must pick the same name.
    [Fact]
    public void EveryLineOfTheDataIsNamedAsPgnExtractNamesIt()
    {
        var games = Pgn.Read(File.ReadAllText(OpeningCatalog.DEBIAN_PATH)).Where(g => g.Error is null && g.Record.Moves.Count > 0).Select(g => g.Record).ToList();
        Assert.True(games.Count > 2000, $"only {games.Count} lines read");
        Assert.True(catalog.Value.Positions > 1900, $"only {catalog.Value.Positions} positions named");
        AssertSameAsPgnExtract(games);
    }

    [Fact]
    public void AGameBeforeItsFirstNamedPositionOrFromAnotherStartHasNoNameUntilItReachesOne()
    {
        Assert.Null(catalog.Value.Classify(GameRecord.NewGame()));
        // 1.h3 is a line of the data and nothing after 1.h3 a5 2.Nf3 is: the game stays named by its first move.
        Assert.Equal(("A00", 1), Named(Replay("h3 a5 Nf3")));
        Assert.True(GameRecord.TryFromFen("4k3/8/8/8/8/8/8/4K2R w K - 0 1", out var ending, out _));
        Assert.True(ending.Apply("O-O").IsLegal);
        Assert.Null(catalog.Value.Classify(ending));

        // A game set up from the Najdorf's position minus its last move reaches it with 5...a6.
        Assert.True(GameRecord.TryFromFen("rnbqkb1r/pp2pppp/3p1n2/8/3NP3/2N5/PPP2PPP/R1BQKB1R b KQkq - 1 5", out var record, out var error), error);
        Assert.True(record.Apply("a6").IsLegal);
        Assert.Equal(("B90", 1), Named(record));
    }

    [Fact]
    public void AMissingBrokenOrEmptyFileIsRefusedWithItsReason()
    {
        var dir = Directory.CreateTempSubdirectory("eco-").FullName;
        try
        {
            Assert.False(OpeningCatalog.TryLoad(Path.Combine(dir, "absent.pgn"), out var none, out var missing));
            Assert.Null(none);
            Assert.Contains("absent.pgn", missing);

            var garbage = Path.Combine(dir, "garbage.pgn");
            File.WriteAllBytes(garbage, [0xFF, 0xFE, 0x00, 0x5B, 0x22, 0x7B, 0x0A, 0x31, 0x2E]);
            Assert.False(OpeningCatalog.TryLoad(garbage, out _, out var broken));
            Assert.Contains("names no opening", broken);

            // Lines that do not replay are left out; the rest still name their positions.
            var mixed = Path.Combine(dir, "mixed.pgn");
            File.WriteAllText(mixed, "[ECO \"X01\"]\n[Opening \"Bad\"]\n\n1. e5 *\n\n[ECO \"B00\"]\n[Opening \"King's pawn\"]\n\n1. e4 *\n");
            Assert.True(OpeningCatalog.TryLoad(mixed, out var some, out var error), error);
            Assert.Equal(1, some!.Lines);
            Assert.Equal("King's pawn", some.Classify(Replay("e4 e5"))!.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void AssertSameAsPgnExtract(List<GameRecord> games)
    {
        var text = new StringBuilder();
        foreach (var game in games)
        {
            text.Append(Pgn.Write(game, new PgnTags())).Append('\n');
        }
        var judged = PgnExtract.EcoTags(text.ToString(), OpeningCatalog.DEBIAN_PATH);
        Assert.Equal(games.Count, judged.Count);
        var differences = new List<string>();
        for (int i = 0; i < games.Count; i++)
        {
            var ours = catalog.Value.Classify(games[i]);
            var theirs = judged[i].TryGetValue(OpeningName.ECO_TAG, out var eco)
                ? new OpeningName(eco, judged[i][OpeningName.OPENING_TAG], judged[i].GetValueOrDefault(OpeningName.VARIATION_TAG))
                : null;
            if (ours != theirs)
            {
                differences.Add($"{string.Join(' ', games[i].Moves.Select(m => m.San))}: ours {ours}, pgn-extract's {theirs}");
            }
        }
        Assert.True(differences.Count == 0, $"{differences.Count} of {games.Count} differ:\n" + string.Join('\n', differences.Take(30)));
    }

    private static (string Eco, int Ply)? Named(GameRecord record) =>
        catalog.Value.ClassifyWithPly(record) is { } found ? (found.Name.Eco, found.Ply) : null;

    private static GameRecord Replay(string moves)
    {
        var record = GameRecord.NewGame();
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(record.Apply(move).IsLegal, move);
        }
        return record;
    }
}
