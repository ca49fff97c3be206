using System.Diagnostics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;

namespace Benchmarks.Ladder;

/// <summary>How one ladder game went; <see cref="WhiteScore"/> is 1, 0.5 or 0.</summary>
public sealed record LadderGameResult(
    ComputerStrength White, ComputerStrength Black, int Opening, double WhiteScore, string End, int Plies,
    double WhiteMillis, int WhiteMoves, double BlackMillis, int BlackMoves);

/// <summary>
/// One game between two levels, each on its own engine process set up as a match sets it, moves
/// applied by the engine's position reply as in the game, and the end decided by the rules core.
/// </summary>
public sealed class LadderGame : IDisposable
{
    private static readonly TimeSpan moveTimeout = TimeSpan.FromSeconds(60);

    private readonly Player white;
    private readonly Player black;
    private readonly Random random;

    public LadderGame(ComputerStrength whiteLevel, ComputerStrength blackLevel, int seed)
    {
        white = new Player(ComputerLevel.Of(whiteLevel));
        black = new Player(ComputerLevel.Of(blackLevel));
        random = new Random(seed);
    }

    public LadderGameResult Play(int opening)
    {
        var fen = FENUtils.StartPosFen(PieceColor.White);
        white.NewGame(fen);
        black.NewGame(fen);
        var plies = 0;
        foreach (var move in LadderOpenings.Lines[opening].Split(' '))
        {
            fen = white.Apply(fen, move);
            plies++;
        }
        while (true)
        {
            if (LadderReferee.Judge(fen) is { } end)
            {
                return new LadderGameResult(white.Level.Strength, black.Level.Strength, opening, end.WhiteScore, end.Type.ToString(),
                    plies, white.Millis, white.Moves, black.Millis, black.Moves);
            }
            var mover = FENUtils.ActivePieceColor(fen) == PieceColor.White ? white : black;
            var chosen = mover.Search(fen, random);
            fen = mover.Apply(fen, chosen);
            plies++;
        }
    }

    public void Dispose()
    {
        white.Dispose();
        black.Dispose();
    }

    private sealed class Player : IDisposable
    {
        private readonly EngineGlue glue;
        private readonly BlockingCollectionSlot bestMove = new();
        private string? fenReply;

        public Player(ComputerLevel level)
        {
            Level = level;
            glue = new EngineGlue(new EngineGlueSettings { Log = Warn });
            glue.RegisterMerelCallback(OnMessage);
            glue.StartEngine();
            if (glue.Status != EngineStatus.Running)
            {
                throw new InvalidOperationException(glue.StatusMessage);
            }
            foreach (var command in level.StrengthCommands())
            {
                glue.UciEngineCommand(command);
            }
        }

        public ComputerLevel Level { get; }

        public double Millis { get; private set; }

        public int Moves { get; private set; }

        public void NewGame(string fen) => glue.NewGame(fen);

        public string Apply(string fen, string move)
        {
            if (!LegalMoveList.FromFen(fen).Contains(move))
            {
                throw new InvalidOperationException("Illegal move " + move + " in " + fen);
            }
            fenReply = null;
            glue.UciGameCommand(UCICommandBuilder.position(move, fen));
            return fenReply ?? throw new InvalidOperationException("No position reply after " + move);
        }

        public string Search(string fen, Random random)
        {
            // This engine's position may be behind: the other side's moves went to the other engine.
            glue.UciGameCommand(UCICommandBuilder.position("", fen));
            bestMove.Clear();
            var clock = Stopwatch.StartNew();
            glue.UciGameCommand(Level.SearchCommand(fen, random));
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
            else if (message.StartsWith(EngineGlue.FEN_REPLY, StringComparison.Ordinal))
            {
                fenReply = message[EngineGlue.FEN_REPLY.Length..];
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

    // One best move handed from the engine's reader thread to the game.
    private sealed class BlockingCollectionSlot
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
}
