using System.Diagnostics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Parsing;

namespace Benchmarks.Ladder;

/// <summary>
/// A computer level on its own engine process through the game's own engine code, set up and asked
/// as a match asks it (Stockfish, or the engine named, with the levels <see cref="EngineLevels"/> gives
/// it): before each search the game's start and every move, then the level's search. With a book its
/// first moves come from the book as in a match (no search, no time counted).
/// </summary>
public sealed class LevelPlayer : ILadderPlayer
{
    private static readonly TimeSpan moveTimeout = TimeSpan.FromSeconds(60);

    private readonly EngineGlue glue;
    private readonly MoveSlot bestMove = new();
    private readonly LevelBook? book;

    public LevelPlayer(string name, ComputerLevel level, Chess.Stockfish.Glue.Process.EngineStart? engine = null, LevelBook? book = null)
    {
        Name = name;
        Level = level;
        this.book = book;
        glue = new EngineGlue(new EngineGlueSettings { Log = Warn, EnginePath = engine?.Path, EngineArguments = engine?.Arguments ?? [] });
        glue.RegisterMerelCallback(OnMessage);
        glue.StartEngine();
        if (glue.Status != EngineStatus.Running)
        {
            throw new InvalidOperationException(glue.StatusMessage);
        }
        foreach (var command in EngineLevels.StrengthCommands(glue.Profile, level))
        {
            glue.UciEngineCommand(command);
        }
    }

    public string Name { get; }

    public ComputerLevel Level { get; }

    // A level's own score is that of a weakened search: not one to adjudicate by.
    public int? LastScore => null;

    public double Millis { get; private set; }

    public int Moves { get; private set; }

    public void NewGame(string fen) => glue.NewGame(fen);

    // The engine hears of the moves with the next search, as in a match.
    public string? Confirm(string fenBefore, string move) => null;

    public string Search(GameRecord record, Random random)
    {
        if (book?.MoveFor(record, Level.Strength, random) is { } bookMove)
        {
            Moves++;
            return bookMove;
        }
        var fen = record.Fen;
        glue.UciGameCommand(PositionSetUp.Of(record).UciCommand);
        bestMove.Clear();
        var clock = Stopwatch.StartNew();
        glue.UciGameCommand(EngineLevels.SearchCommand(glue.Profile, Level, fen, random));
        var move = bestMove.Take(moveTimeout) ?? throw new InvalidOperationException("No best move in " + fen);
        Millis += clock.Elapsed.TotalMilliseconds;
        Moves++;
        return move;
    }

    public void Dispose() => glue.Dispose();

    private void OnMessage(string message)
    {
        if (message.StartsWith(EngineGlue.BEST_MOVE, StringComparison.Ordinal))
        {
            bestMove.Put(message[EngineGlue.BEST_MOVE.Length..].Split(' ')[0]);
        }
    }

    private static void Warn(EngineLogLevel level, string text)
    {
        if (level >= EngineLogLevel.Warning)
        {
            Console.Error.WriteLine(text);
        }
    }
}

/// <summary>One best move handed from an engine's reader thread to the game.</summary>
public sealed class MoveSlot
{
    private readonly object gate = new();
    private string? value;

    public void Clear()
    {
        lock (gate)
        {
            value = null;
        }
    }

    public void Put(string move)
    {
        lock (gate)
        {
            value = move;
            Monitor.PulseAll(gate);
        }
    }

    public string? Take(TimeSpan timeout)
    {
        lock (gate)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (value is null && DateTime.UtcNow < deadline)
            {
                Monitor.Wait(gate, deadline - DateTime.UtcNow);
            }
            return value;
        }
    }
}
