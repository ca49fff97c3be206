using System.Diagnostics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;

namespace Benchmarks.Ladder;

/// <summary>
/// How one ladder game went; <see cref="WhiteScore"/> is 1, 0.5 or 0. The blunders are the moves the
/// referee marks as the game's analysis would (none counted without a referee).
/// </summary>
public sealed record LadderGameResult(
    ComputerStrength White, ComputerStrength Black, int Opening, double WhiteScore, string End, int Plies,
    double WhiteMillis, int WhiteMoves, double BlackMillis, int BlackMoves, int WhiteBlunders = 0, int BlackBlunders = 0);

/// <summary>
/// One game between two levels, each on its own engine process set up as a match sets it, moves
/// kept in the rules core's game record and confirmed by the engine's position reply as in a match;
/// the record's own rules end the game.
/// </summary>
public sealed class LadderGame : IDisposable
{
    private static readonly TimeSpan moveTimeout = TimeSpan.FromSeconds(60);

    private readonly Player white;
    private readonly Player black;
    private readonly Random random;
    private readonly LadderReferee? referee;

    public LadderGame(ComputerStrength whiteLevel, ComputerStrength blackLevel, int seed, bool refereed = false)
    {
        white = new Player(ComputerLevel.Of(whiteLevel));
        black = new Player(ComputerLevel.Of(blackLevel));
        random = new Random(seed);
        referee = refereed ? new LadderReferee() : null;
    }

    public LadderGameResult Play(int opening)
    {
        var record = GameRecord.NewGame();
        var fen = record.Fen;
        white.NewGame(fen);
        black.NewGame(fen);
        foreach (var move in LadderOpenings.Lines[opening].Split(' '))
        {
            fen = Apply(white, record, fen, move);
        }
        referee?.Judge(fen, PieceColor.White);
        while (true)
        {
            if (record.Ending() is { } end)
            {
                return new LadderGameResult(white.Level.Strength, black.Level.Strength, opening, WhiteScore(end, record.SideToMove),
                    end.ToString(), record.Moves.Count, white.Millis, white.Moves, black.Millis, black.Moves,
                    referee?.Blunders(PieceColor.White) ?? 0, referee?.Blunders(PieceColor.Black) ?? 0);
            }
            var side = record.SideToMove;
            var mover = side == PieceColor.White ? white : black;
            fen = Apply(mover, record, fen, mover.Search(fen, random));
            if (!record.IsCheckmate)
            {
                referee?.Judge(fen, side);
            }
        }
    }

    // The record is the game's truth; the engine's reply confirms it, as in a match.
    private static string Apply(Player player, GameRecord record, string fen, string move)
    {
        var attempt = record.Apply(move);
        if (!attempt.IsLegal)
        {
            throw new InvalidOperationException("Illegal move " + move + " in " + fen + ": " + attempt.Refusal);
        }
        var reply = player.Apply(fen, move);
        if (reply != record.Fen)
        {
            throw new InvalidOperationException("The engine's position " + reply + " is not the record's " + record.Fen);
        }
        return reply;
    }

    // Only a checkmate has a winner here: no clock runs.
    private static double WhiteScore(EndGameType end, PieceColor toMove) =>
        end == EndGameType.Checkmate ? (toMove == PieceColor.White ? 0 : 1) : 0.5;

    public void Dispose()
    {
        white.Dispose();
        black.Dispose();
        referee?.Dispose();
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
