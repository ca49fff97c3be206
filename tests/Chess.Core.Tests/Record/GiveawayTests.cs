using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// What a move hands over by the rules alone: the other side's best capture and the exchange after it.
public class GiveawayTests
{
    // White to move after 1.e4 e5 2.Nf3 Nc6 3.Bc4 Bc5: nothing of White's is attacked.
    private const string ITALIAN = "r1bqk1nr/pppp1ppp/2n5/2b1p3/2B1P3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 4";
    // White's king is boxed in; the knight on e4 has eight squares, each taken by a black pawn;
    // a4-a5 is the one move that keeps it.
    private const string BOXED_KNIGHT = "1r5k/4p3/3pb2p/8/P2pN2p/4p3/8/K7 w - - 0 1";
    // Black's knight on c6 attacks White's queen on d4: something of White's is attacked.
    private const string QUEEN_ATTACKED = "r1bqkbnr/pppp1ppp/2n5/8/3Q4/8/PPP1PPPP/RNB1KBNR w KQkq - 1 3";

    private static Position Read(string fen)
    {
        Assert.True(PositionCheck.TryRead(fen, out var position, out var error), error);
        return position;
    }

    private static ChessMove Find(Position position, string uci)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        foreach (var move in legal[..count])
        {
            if (San.Uci(move) == uci) return move;
        }
        throw new InvalidOperationException(uci + " is not legal in " + position.Fen());
    }

    public static TheoryData<string, string, int, bool> Moves => new()
    {
        // Bxf7+ Kxf7: a bishop for a pawn.
        { ITALIAN, "c4f7", 2, true },
        // Nxe5 Nxe5: a knight for a pawn.
        { ITALIAN, "f3e5", 2, true },
        // Nh4 lets the queen take it: Qxh4.
        { ITALIAN, "f3h4", 3, true },
        // Bb5 is met by nothing that wins material.
        { ITALIAN, "c4b5", 0, false },
        // d4 exd4: a pawn taken, not a piece.
        { ITALIAN, "d2d4", 1, false },
        { ITALIAN, "e1g1", 0, false },
        { ITALIAN, "d1e2", 0, false },
        { BOXED_KNIGHT, "e4c3", 3, true },
        { BOXED_KNIGHT, "e4g5", 3, true },
        { BOXED_KNIGHT, "e4f6", 3, true },
        // Nxd6 exd6: a knight for a pawn.
        { BOXED_KNIGHT, "e4d6", 2, true },
        { BOXED_KNIGHT, "a4a5", 0, false },
        // With the queen attacked the position is not quiet: a move that leaves it is a missed threat, not a gift.
        { QUEEN_ATTACKED, "a2a3", 9, false },
        // Nf3 guards the queen: Nxd4 Nxd4 costs the queen for a knight.
        { QUEEN_ATTACKED, "g1f3", 6, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_loses_what_the_best_capture_after_it_wins_and_is_a_gift_only_from_a_quiet_position(string fen, string uci, int loss, bool gift)
    {
        var position = Read(fen);
        var move = Find(position, uci);
        Assert.Equal(loss, Giveaway.Loss(position, move));
        Assert.Equal(gift, Giveaway.GivesAwayForNothing(position, move));
        // Judging leaves the position as it was.
        Assert.Equal(fen, position.Fen());
    }

    [Fact]
    public void The_sane_moves_leave_out_the_gifts_and_keep_every_move_when_there_is_no_other()
    {
        Assert.Equal(["a4a5"], Giveaway.SaneMoves(Read(BOXED_KNIGHT)));

        var italian = Giveaway.SaneMoves(Read(ITALIAN));
        Assert.DoesNotContain("c4f7", italian);
        Assert.DoesNotContain("f3e5", italian);
        Assert.Contains("e1g1", italian);
        Assert.Contains("d2d4", italian);

        // Something attacked: every legal move is kept, the level may miss the threat.
        Assert.True(GameRecord.TryFromFen(QUEEN_ATTACKED, out var record, out _));
        Assert.Equal(record.LegalMoves().Order(), Giveaway.SaneMoves(Read(QUEEN_ATTACKED)).Order());

        // Without the a-pawn every move loses the knight: then they are all kept.
        const string everyMoveLoses = "1r5k/4p3/3pb2p/8/3pN2p/4p3/8/K7 w - - 0 1";
        Assert.True(GameRecord.TryFromFen(everyMoveLoses, out var lost, out _));
        Assert.Equal(lost.LegalMoves().Order(), Giveaway.SaneMoves(Read(everyMoveLoses)).Order());
    }

    public static TheoryData<string, int> Captures => new()
    {
        { ITALIAN, 0 },
        // Black's knight on c6 would take the queen on d4 for nothing, were it Black's turn.
        { "r1bqkbnr/pppp1ppp/2n5/8/3Q4/8/PPP1PPPP/RNB1KBNR b KQkq - 1 3", 9 },
        // The queen takes the free rook on a7; Qxe5 dxe5 and Qxd6 are worth less.
        { "4k3/r7/3p4/4n3/3Q4/8/8/4K3 w - - 0 1", 5 },
        // Doubled rooks against a knight guarded by a pawn: Rxd5 exd5 Rxd5 is a rook for a knight and a pawn.
        { "4k3/8/4p3/3n4/8/8/3R4/3RK3 w - - 0 1", 0 },
        { "4k3/8/8/3n4/8/8/3R4/3RK3 w - - 0 1", 3 },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void The_best_capture_counts_the_exchange_on_its_square(string fen, int best)
    {
        Assert.Equal(best, Giveaway.BestCapture(Read(fen)));
    }

    [Fact]
    public void The_material_lead_counts_every_piece_but_the_kings()
    {
        Assert.Equal(0, Giveaway.MaterialLead(Read(ITALIAN), PieceColor.White));
        // White's knight and pawn against Black's rook, bishop and six pawns.
        Assert.Equal(-10, Giveaway.MaterialLead(Read(BOXED_KNIGHT), PieceColor.White));
        Assert.Equal(10, Giveaway.MaterialLead(Read(BOXED_KNIGHT), PieceColor.Black));
    }
}
