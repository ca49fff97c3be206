/*
 * Plays seeded random games on a GameRecord and asks Stockfish about each position on the way. The
 * test method starts games until enough positions are seen, and Play runs one game, with Choose
 * picking moves from the engine's list. Play keeps a stack of the engine's FENs beside the record:
 * a move pushes one, a take-back pops one, and the top must equal the record's FEN. One Seen
 * object collects the counts over the games, and the test ends by checking that the special cases
 * really came up.
 */
using Chess.Core.Model;
using Chess.Core.Tests.Oracle;
using Xunit.Abstractions;

namespace Chess.Core.Tests.Record;

// The game record against Stockfish: seeded random games with take-backs mixed in. In every
// position the engine's FEN (all six fields), legal moves and check must be the record's; after a
// take-back the FEN is exactly the one before the move.
public class RecordOracleTests : IClassFixture<StockfishOracleTests.Engine>
{
    /// <summary>
    /// Looked at between games only, so the last game may take the total past it.
    /// </summary>
    private const int TARGET_POSITIONS = 1500;
    /// <summary>
    /// Counts turns of the loop, and a turn spent on taking back moves is one of them.
    /// </summary>
    private const int MAX_PLIES = 160;

    private readonly StockfishOracleTests.Engine engine;
    private readonly ITestOutputHelper output;

    public RecordOracleTests(StockfishOracleTests.Engine engine, ITestOutputHelper output)
    {
        this.engine = engine;
        this.output = output;
    }

    [Fact]
    public void RandomGamesWithTakeBacksAgreeWithTheEngine()
    {
        var seen = new Seen();
        int game = 0;
        while (seen.Positions < TARGET_POSITIONS)
        {
            // The seed depends on the game's number alone and is part of the failure message, so a
            // failing game can be played again.
            Play(RandomGames.StartFens[game % RandomGames.StartFens.Length], 500 + game, seen);
            game++;
        }
        output.WriteLine($"{game} games: {seen}");
        // Without this the test could pass on games that never met the moves it is meant for.
        Assert.True(seen.TakeBacks > 100 && seen.EnPassants > 0 && seen.Castlings > 0 && seen.Promotions > 0, seen.ToString());
    }

    private void Play(string startFen, int seed, Seen seen)
    {
        var random = new Random(seed);
        Assert.True(GameRecord.TryFromFen(startFen, out var record, out string error), error);
        // Holds the engine's FEN for the start and for each move still on the record, so it has
        // one entry more than the record has moves.
        var fens = new Stack<string>();
        // The engine's own spelling of the start is pushed, not startFen: the two differ when the
        // en passant square is one no pawn can use.
        string engineFen = engine.Process.Look("position fen " + startFen).Fen;
        fens.Push(engineFen);
        for (int ply = 0; ply < MAX_PLIES; ply++)
        {
            var view = engine.Process.Look("position fen " + fens.Peek());
            string context = $"seed {seed}, after {startFen} moves {string.Join(' ', record.Moves.Select(m => m.Uci))}";
            Assert.True(view.Fen == record.Fen, $"engine FEN {view.Fen}, record FEN {record.Fen}, {context}");
            // Both lists are sorted, as only the set of moves must agree.
            Assert.True(view.Moves.Order().SequenceEqual(record.LegalMoves().Order()),
                $"engine moves {string.Join(' ', view.Moves.Order())}, record {string.Join(' ', record.LegalMoves().Order())}, {context}");
            Assert.True((view.Checkers.Count > 0) == record.IsCheck, context);
            seen.Positions++;
            // Must come before the check for an end by rule, which takes Moves[0] and needs a list
            // that is not empty.
            if (view.Moves.Count == 0)
            {
                Assert.True(record.IsCheckmate || record.IsStalemate, context);
                return;
            }

            // A game over by rule takes no more moves, as after a mate.
            if (record.EndedByRule() != null)
            {
                Assert.False(record.Apply(view.Moves[0]).IsLegal, context);
                return;
            }
            if (record.Moves.Count > 0 && random.NextDouble() < 0.15)
            {
                // One or two moves, but no more than were played, so the start's FEN stays on the
                // stack and Peek has something to return.
                int back = Math.Min(record.Moves.Count, 1 + random.Next(2));
                for (int i = 0; i < back; i++)
                {
                    Assert.True(record.TakeBack());
                    fens.Pop();
                    Assert.True(fens.Peek() == record.Fen, $"after take-back {record.Fen}, before the move {fens.Peek()}, {context}");
                    seen.TakeBacks++;
                }
                // No move is made this turn, so the next one compares the restored position with
                // the engine in full.
                continue;
            }

            string move = Choose(record, view.Moves, random);
            Assert.True(record.Apply(move).IsLegal, context);
            var last = record.Moves[^1];
            seen.Castlings += last.MoveType == MoveType.Castling ? 1 : 0;
            seen.EnPassants += last.MoveType == MoveType.EnPassant ? 1 : 0;
            // A UCI move has a fifth letter only when it promotes, as in e7e8q.
            seen.Promotions += move.Length == 5 ? 1 : 0;
            // The engine works out the next FEN from its own last one, so the expected value never
            // comes from the record under test.
            fens.Push(engine.Process.Look($"position fen {fens.Peek()} moves {move}").Fen);
        }
    }

    // Special moves and captures are taken often, so the games meet them.
    private static string Choose(GameRecord record, IReadOnlyList<string> moves, Random random)
    {
        // Sorting makes the choice depend on the seed and not on the order in which the engine
        // lists its moves.
        var ordered = moves.Order().ToList();
        var special = ordered.Where(m => m.Length == 5 || IsEnPassantOrCastling(record, m)).ToList();
        var captures = ordered.Where(m => record.PieceAt(m[2..4]) is not null).ToList();
        // With both kinds at hand, 70% go to a special move, 0.3 * 0.4 = 12% to a capture, and the
        // other 18% to a draw from the whole list.
        if (special.Count > 0 && random.NextDouble() < 0.7)
        {
            return special[random.Next(special.Count)];
        }
        if (captures.Count > 0 && random.NextDouble() < 0.4)
        {
            return captures[random.Next(captures.Count)];
        }
        return ordered[random.Next(ordered.Count)];
    }

    private static bool IsEnPassantOrCastling(GameRecord record, string move)
    {
        char? piece = record.PieceAt(move[..2]);
        // Castling is a king moving two files, as from e to g. En passant is a pawn changing file
        // onto an empty square, which is why the captures list misses it.
        return (piece is 'K' or 'k' && Math.Abs(move[0] - move[2]) == 2)
            || (piece is 'P' or 'p' && move[0] != move[2] && record.PieceAt(move[2..4]) is null);
    }

    /// <summary>
    /// A class and not a struct, so that Play adds to the caller's counts. Moves later taken back
    /// stay counted.
    /// </summary>
    private sealed class Seen
    {
        public int Positions, TakeBacks, Castlings, EnPassants, Promotions;

        public override string ToString() =>
            $"{Positions} positions, {TakeBacks} take-backs, {Castlings} castlings, {EnPassants} en passant, {Promotions} promotions";
    }
}
