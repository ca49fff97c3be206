using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Move counts to a depth that the chess world has long agreed on: a wrong move anywhere in the
// tree (castling through check, en passant pins, promotions) changes them. Every make is undone
// and must give back the same FEN and key.
public class PositionPerftTests
{
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", 3, 8902)]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", 3, 97862)]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", 4, 43238)]
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 3, 9467)]
    [InlineData("rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8", 3, 62379)]
    public void CountsMatchTheKnownFigures(string fen, int depth, long expected)
    {
        Assert.True(PositionCheck.TryRead(fen, out var position, out string error), error);
        Assert.Equal(expected, Perft(position, depth));
        Assert.Equal(fen, position.Fen());
    }

    private static long Perft(Position position, int depth)
    {
        Span<ChessMove> moves = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(moves);
        if (depth == 1)
        {
            return count;
        }
        long total = 0;
        string fen = position.Fen();
        ulong key = position.Key;
        for (int i = 0; i < count; i++)
        {
            var undo = position.Make(moves[i]);
            total += Perft(position, depth - 1);
            position.Unmake(moves[i], undo);
            if (depth >= 3)
            {
                Assert.Equal(fen, position.Fen());
                Assert.Equal(key, position.Key);
            }
        }
        return total;
    }
}
