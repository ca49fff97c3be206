/*
 * Measures one engine command up to its reply. Setup registers a callback that stores each message
 * in reply, then starts the engine. The benchmark reads reply as soon as UciGameCommand returns,
 * without waiting, so it relies on the callback having run by then.
 */
using BenchmarkDotNet.Attributes;
using Chess.Stockfish.Glue;

namespace Benchmarks.Engine;

/// <summary>One move confirmed by the engine: a position command until its "fen " reply is delivered.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class PositionRoundTripBenchmark
{
    private const string START_FEN = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    private readonly string command = UCICommandBuilder.position("e2e4", START_FEN);
    private EngineGlue glue = null!;
    private string? reply;

    [GlobalSetup]
    public void Setup()
    {
        glue = new EngineGlue(new EngineGlueSettings { Log = (_, _) => { } });
        glue.RegisterMerelCallback(message => reply = message);
        glue.StartEngine();
        if (glue.Status != EngineStatus.Running)
        {
            throw new InvalidOperationException(glue.StatusMessage);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => glue.Dispose();

    [Benchmark]
    public string PositionToFenReply()
    {
        // Cleared first, so that the answer of an earlier call cannot pass for this one's.
        reply = null;
        glue.UciGameCommand(command);
        return reply ?? throw new InvalidOperationException("no fen reply");
    }
}
