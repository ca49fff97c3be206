using BenchmarkDotNet.Attributes;
using Chess.Core.Model;

namespace Benchmarks.Core;

// The game record: playing and taking back a move must not allocate; the SAN of every legal move
// of a middlegame position, and reading a 200-half-move game from PGN.
[MemoryDiagnoser]
[MedianColumn]
public class GameRecordBenchmarks
{
    private GameRecord record = null!;
    private string pgn200 = "";

    [GlobalSetup]
    public void Setup()
    {
        GameRecord.TryFromFen(BenchPositions.MIDDLEGAME + " w KQkq - 0 1", out record, out _);
        // Warm the shared texts once, as a game does with its first moves.
        record.Apply("e5f7");
        record.TakeBack();
        record.Apply("Nxf7");
        record.TakeBack();
        pgn200 = Pgn.Write(GameOfLength(200), new PgnTags());
    }

    [Benchmark]
    public bool ApplyAndTakeBackUci()
    {
        record.Apply("e5f7");
        return record.TakeBack();
    }

    [Benchmark]
    public bool ApplyAndTakeBackSan()
    {
        record.Apply("Nxf7");
        return record.TakeBack();
    }

    [Benchmark]
    public IReadOnlyList<string> SanOfEveryLegalMove() => record.LegalMovesSan();

    [Benchmark]
    public int ImportPgn200HalfMoves() => Pgn.Read(pgn200)[0].Record.Moves.Count;

    // A seeded random game that lasts the given number of half-moves.
    private static GameRecord GameOfLength(int plies)
    {
        for (int seed = 1; ; seed++)
        {
            var random = new Random(seed);
            var game = GameRecord.NewGame();
            while (game.Moves.Count < plies && game.Ending() is null)
            {
                var moves = game.LegalMoves();
                game.Apply(moves[random.Next(moves.Count)]);
            }
            if (game.Moves.Count == plies && game.Ending() is null)
            {
                return game;
            }
        }
    }
}
