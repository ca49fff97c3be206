/*
 * Checks how TypedMove.Resolve turns what a player types into one legal move in UCI, or into a
 * fault that says why it cannot. Each case sets up a GameRecord from a FEN, resolves the text
 * against it and compares the fault, the move found and, for a refusal, the candidates offered.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Moves typed on the keyboard, read against the position's legal moves.
public class TypedMoveTests
{
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    // White may castle both ways.
    private const string CASTLES = "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1";
    // Black to move: the b4 pawn and the d4 bishop both take the knight on c3.
    private const string B_FILE = "4k3/8/8/8/1p1b4/2N5/8/4K3 b - - 0 1";
    /// <summary>
    /// The pawn on e7 has an empty square ahead, so a move to e8 is legal once a piece is named.
    /// </summary>
    private const string PROMOTION = "8/4P1k1/8/8/8/8/8/4K3 w - - 0 1";
    // Both knights reach d2.
    private const string TWO_KNIGHTS = "4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1";

    /// <summary>
    /// Case is forgiven where only one reading is legal: nf3 can only be the knight. In B_FILE both
    /// readings of the letter are legal, so there the case decides between pawn and bishop. Spaces
    /// around the move and a + that is not true are ignored.
    /// </summary>
    [Theory]
    [InlineData(START, "e4", "e2e4")]
    [InlineData(START, "E4", "e2e4")]
    [InlineData(START, "Nf3", "g1f3")]
    [InlineData(START, "nf3", "g1f3")]
    [InlineData(START, "g1f3", "g1f3")]
    [InlineData(START, "G1-F3", "g1f3")]
    [InlineData(START, " e4+ ", "e2e4")]
    [InlineData(CASTLES, "O-O", "e1g1")]
    [InlineData(CASTLES, "o-o-o", "e1c1")]
    [InlineData(CASTLES, "0-0", "e1g1")]
    [InlineData(CASTLES, "e1g1", "e1g1")]
    [InlineData(B_FILE, "bxc3", "b4c3")]      // lower case: the pawn, as SAN writes it
    [InlineData(B_FILE, "Bxc3", "d4c3")]
    [InlineData(B_FILE, "Bc3", "d4c3")]       // a capture without its x
    [InlineData(PROMOTION, "e8=Q", "e7e8q")]
    [InlineData(PROMOTION, "e8n", "e7e8n")]
    [InlineData(PROMOTION, "e7e8q", "e7e8q")]
    [InlineData(TWO_KNIGHTS, "Nbd2", "b1d2")]
    public void A_typed_move_is_read_as_the_legal_move_meant(string fen, string typed, string uci)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out var error), error);
        Assert.Equal(TypedMoveFault.None, TypedMove.Resolve(record, typed, out var found, out _));
        Assert.Equal(uci, found);
    }

    /// <summary>
    /// Text that is no move at all, such as zz, gets the same fault as an illegal move. Only blank
    /// input counts as Empty, and a promotion without its piece has a fault of its own.
    /// </summary>
    [Theory]
    [InlineData(START, "e5", TypedMoveFault.NotLegal)]
    [InlineData(START, "e2e5", TypedMoveFault.NotLegal)]
    [InlineData(START, "Qh5", TypedMoveFault.NotLegal)]
    [InlineData(START, "zz", TypedMoveFault.NotLegal)]
    [InlineData(START, "  ", TypedMoveFault.Empty)]
    [InlineData(CASTLES, "O-O-O-O", TypedMoveFault.NotLegal)]
    [InlineData(TWO_KNIGHTS, "Nd2", TypedMoveFault.Ambiguous)]
    [InlineData(PROMOTION, "e8", TypedMoveFault.NoPromotionPiece)]
    [InlineData(PROMOTION, "e7e8", TypedMoveFault.NoPromotionPiece)]
    public void A_typed_move_that_is_no_legal_move_says_why(string fen, string typed, TypedMoveFault fault)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out var error), error);
        Assert.Equal(fault, TypedMove.Resolve(record, typed, out var found, out var candidates));
        Assert.Equal("", found);
        // Candidates are filled only for an ambiguous move, in SAN that tells them apart. They are
        // sorted here because their order is not part of the check.
        Assert.Equal(fault == TypedMoveFault.Ambiguous ? ["Nbd2", "Nfd2"] : [], candidates.Order(StringComparer.Ordinal));
    }
}
