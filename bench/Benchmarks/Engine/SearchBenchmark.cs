using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Chess.Stockfish.Glue;
using Data;

namespace Benchmarks.Engine;

/// <summary>
/// From each strength's search command to its best move, with the level's options set as a match
/// sets them, on a fresh search memory each time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SearchBenchmark
{
    // A quiet middlegame position after 1.e4 e5 2.Nf3 Nc6 3.Bb5 a6 4.Ba4 Nf6 5.O-O, Black to move.
    private const string FEN = "r1bqkb1r/1ppp1ppp/p1n2n2/4p3/B3P3/5N2/PPPP1PPP/RNBQ1RK1 b kq - 5 5";

    private readonly Random random = new(0);

    private readonly ManualResetEventSlim bestMove = new();
    private EngineGlue glue = null!;

    [ParamsAllValues]
    public ComputerStrength Strength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        glue = new EngineGlue(new EngineGlueSettings { Log = (_, _) => { } });
        glue.RegisterMerelCallback(message =>
        {
            if (message.StartsWith("bestmove ", StringComparison.Ordinal))
            {
                bestMove.Set();
            }
        });
        glue.StartEngine();
        if (glue.Status != EngineStatus.Running)
        {
            throw new InvalidOperationException(glue.StatusMessage);
        }
        foreach (var command in ComputerLevel.Of(Strength).StrengthCommands())
        {
            glue.UciEngineCommand(command);
        }
    }

    [IterationSetup]
    public void FreshSearch()
    {
        glue.UciEngineCommand("ucinewgame");
        glue.UciGameCommand("position fen " + FEN);
        glue.UciEngineCommand("isready");
        bestMove.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        glue.Dispose();
        bestMove.Dispose();
    }

    [Benchmark]
    public void SearchToBestMove()
    {
        glue.UciGameCommand(ComputerLevel.Of(Strength).SearchCommand(FEN, random));
        if (!bestMove.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new InvalidOperationException("no best move");
        }
    }
}
