using BenchmarkDotNet.Attributes;
using Chess.Core.Model;

namespace Benchmarks.Core;

// What the openings cost: reading pgn-extract's classification data (done once, on a thread of its
// own at start), naming a game of 60 half-moves (the panel asks on each frame it draws), and a book
// move (a few reads of the book file).
[MemoryDiagnoser]
[MedianColumn]
public class OpeningBenchmarks
{
    private string ecoText = "";
    private OpeningCatalog catalog = null!;
    private OpeningBook book = null!;
    private GameRecord game = null!;
    private readonly GameRecord afterE4 = GameRecord.NewGame();
    private readonly Random random = new(1);

    [GlobalSetup]
    public void Setup()
    {
        ecoText = File.ReadAllText(OpeningCatalog.DEBIAN_PATH);
        catalog = OpeningCatalog.Parse(ecoText);
        if (!PolyglotBook.TryOpen(LevelBook.DEBIAN_PATH, out var polyglot, out var error)) throw new InvalidOperationException(error);
        book = new OpeningBook(polyglot!);
        game = GameRecord.NewGame();
        foreach (var move in "e4 e5 Nf3 Nc6 Bb5 a6 Ba4 Nf6 O-O Be7 Re1 b5 Bb3 d6 c3 O-O h3 Na5 Bc2 c5 d4 Qc7 Nbd2 cxd4 cxd4 Nc6 Nb3 a5 Be3 a4".Split(' ')) game.Apply(move);
        foreach (var move in "Nbd2 Bd7 Rc1 Rac8 Bb1 Qb7 Qe2 Rfe8 Bd3 Bf8 Nf1 g6 Ng3 Bg7 Red1 Nb4 Bb1 Rxc1 Rxc1 Rc8 Rxc8+ Bxc8 a3 Nc6 Qd2 Nd7".Split(' ')) game.Apply(move);
        afterE4.Apply("e4");
    }

    [Benchmark]
    public int ReadTheClassificationData() => OpeningCatalog.Parse(ecoText).Positions;

    [Benchmark]
    public OpeningName? NameAGameOf56HalfMoves() => catalog.Classify(game);

    [Benchmark]
    public string? BookMoveAfterE4() => book.Choose(afterE4, random);
}
