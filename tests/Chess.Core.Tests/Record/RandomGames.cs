using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Seeded random games on the record that seek out what notation gets wrong: mates, promotions,
// checks and captures are chosen more often than quiet moves.
public static class RandomGames
{
    public static readonly string[] StartFens =
    [
        FENUtils.StartPosFen(PieceColor.White),
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
        "r3k3/1P4P1/8/2pP4/8/8/1p4p1/R3K3 w Qq c6 0 1",
        // Queens, rooks and knights in pairs and threes: moves that need a file, a rank or both.
        "1k6/8/2Q3Q1/8/1N3N2/2Q5/R6R/4K3 w - - 0 1",
        "r1n1k1nr/8/8/3q1q2/8/3q4/8/4K3 b - - 0 1",
        // An en passant square no pawn can use: dropped from the FEN, as the engine does.
        "rnbqkbnr/pp1ppppp/8/2p5/4P3/8/PPPP1PPP/RNBQKBNR w KQkq c6 0 2",
    ];

    public static GameRecord Play(string startFen, int seed, int maxPlies)
    {
        Assert.True(GameRecord.TryFromFen(startFen, out var record, out string error), error);
        var random = new Random(seed);
        for (int ply = 0; ply < maxPlies && record.Ending() is null; ply++)
        {
            var uci = record.LegalMoves();
            var san = record.LegalMovesSan();
            int Pick(Func<string, bool> wanted, double chance)
            {
                var indices = Enumerable.Range(0, san.Count).Where(i => wanted(san[i])).ToList();
                return indices.Count > 0 && random.NextDouble() < chance ? indices[random.Next(indices.Count)] : -1;
            }
            int choice = Pick(s => s.EndsWith('#'), 0.9);
            if (choice < 0) choice = Pick(s => s.Contains('='), 0.7);
            if (choice < 0) choice = Pick(s => s.EndsWith('+'), 0.3);
            if (choice < 0) choice = Pick(s => s.Contains('x'), 0.4);
            if (choice < 0) choice = random.Next(uci.Count);
            Assert.True(record.Apply(uci[choice]).IsLegal);
        }
        return record;
    }
}
