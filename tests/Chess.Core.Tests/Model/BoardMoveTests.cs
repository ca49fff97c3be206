/*
 * Checks how a Board judges and plays single moves. A test builds a position from FEN text, asks
 * IsLegalMove, and compares the description, legality, move type and, where relevant, the rook's
 * move or captured square in the result. MakeMove then takes the same two squares plus that result
 * and changes the grid, so the question comes before the move. The theories also compare the grid
 * before and after asking, because a question must not move a piece. What it may change is the
 * IsAlive flag of a piece that a legal move would capture.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

public class BoardMoveTests
{
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR";

    /// <summary>
    /// The expected text shows which check answers first: E2 to E2 is refused for equal squares,
    /// not for pawn geometry, and E7 is refused for its colour although E7 to E5 suits a black
    /// pawn. In the last cases the king on E8 may take the pawn on D7, but not once a pawn on C6
    /// guards it.
    /// </summary>
    [Theory]
    [InlineData(START, "E2", "E4", "-", null, true, "The movement is correct.")]
    [InlineData(START, "e2", "e4", "-", null, true, "The movement is correct.")]
    [InlineData(START, "G1", "F3", "KQkq", null, true, "The movement is correct.")]
    [InlineData(START, "E2", "E5", "KQkq", null, false, "The W Pawn at position E2 cannot move to E5")]
    [InlineData(START, "E7", "E5", "KQkq", null, false, "The piece selected has wrong color.")]
    [InlineData(START, "B1", "D2", "KQkq", null, false, "There is already present a W piece at position D2")]
    [InlineData(START, "A1", "A3", "KQkq", null, false, "The path from A1 to A3 for WRook is not free.")]
    [InlineData(START, "E2", "E2", "KQkq", null, false, "Current position and target position are equals.")]
    [InlineData(START, "E3", "E4", "KQkq", null, false, "The piece was not found at position E3")]
    [InlineData(START, "E2", "E9", "KQkq", null, false, "Target position is out of the bounds.")]
    [InlineData(START, "E2", "I4", "KQkq", null, false, "Target position is out of the bounds.")]
    [InlineData(START, "E2", "E0", "KQkq", null, false, "Target position is out of the bounds.")]
    // Double step blocked halfway: the path text; straight onto an enemy: the geometry text.
    [InlineData("4k3/8/8/8/8/4n3/4P3/4K3", "E2", "E4", "-", null, false, "The path from E2 to E4 for WPawn is not free.")]
    [InlineData("4k3/8/8/8/8/4n3/4P3/4K3", "E2", "E3", "-", null, false, "The W Pawn at position E2 cannot move to E3")]
    [InlineData("k3r3/8/8/8/8/8/4N3/4K3", "E2", "C3", "-", null, false, "White King is checked when play this move")]
    [InlineData("4k3/8/8/8/8/8/3q4/4K3", "E1", "E2", "-", null, false, "White King is checked when play this move")]
    [InlineData("4k3/8/8/8/8/8/3q4/4K3", "E1", "D2", "-", null, true, "The movement is correct.")]
    [InlineData("4k3/3P4/8/8/8/8/8/4K3", "E8", "D7", "-", null, false, "The piece selected has wrong color.")]
    [InlineData("4k3/3P4/8/8/8/8/8/4K3", "E8", "D7", "-", null, true, "The movement is correct.", PieceColor.Black)]
    [InlineData("4k3/3P4/2P5/8/8/8/8/4K3", "E8", "D7", "-", null, false, "Black King is checked when play this move", PieceColor.Black)]
    public void NormalMovesAndTheirRefusals(string fen, string from, string to, string castling, string? enPassant, bool legal, string description, PieceColor color = PieceColor.White)
    {
        var board = Grid.From(fen);
        var before = Grid.Snapshot(board);
        var result = board.IsLegalMove(from, to, color, castling, enPassant);
        Assert.Equal(description, result.Description);
        Assert.Equal(legal, result.IsLegal);
        // Refusals carry a type too: an ordinary move stays Normal whether or not it is legal.
        Assert.Equal(MoveType.Normal, result.MoveType);
        Assert.Null(result.RookCastlingMove);
        Grid.AssertSame(before, board);
    }

    /// <summary>
    /// Availability letters are upper case for White and lower case for Black, so "kq" gives White
    /// nothing, while "Kq" still lets Black castle to C8. A knight on b1 stops castling to C1
    /// although the king crosses only d1, because the rook's way must be empty too. Start, crossing
    /// and target squares are tested for attack: rooks on e7, f8 and g8 spoil e1, f1 and g1.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/R3K2R", "E1", "G1", "KQkq", true, "The movement is correct.", "h1f1")]
    [InlineData("4k3/8/8/8/8/8/8/R3K2R", "E1", "C1", "KQ", true, "The movement is correct.", "a1d1")]
    [InlineData("r3k2r/8/8/8/8/8/8/4K3", "E8", "G8", "k", true, "The movement is correct.", "h8f8", PieceColor.Black)]
    [InlineData("r3k2r/8/8/8/8/8/8/4K3", "E8", "C8", "Kq", true, "The movement is correct.", "a8d8", PieceColor.Black)]
    [InlineData("4kr2/8/8/8/8/8/8/R3K2R", "E1", "G1", "KQkq", false, "Castling - Square f1 is not SAFE for King", null)]
    [InlineData("4k1r1/8/8/8/8/8/8/R3K2R", "E1", "G1", "KQkq", false, "Castling - Square g1 is not SAFE for King", null)]
    [InlineData("4k3/4r3/8/8/8/8/8/R3K2R", "E1", "G1", "KQkq", false, "Castling - Square e1 is not SAFE for King", null)]
    [InlineData("4k3/8/8/8/8/8/8/RN2K2R", "E1", "C1", "KQkq", false, "Castling - Path from King to Rook is not free", null)]
    [InlineData("4k3/8/8/8/8/8/8/RN2K2R", "E1", "G1", "KQkq", true, "The movement is correct.", "h1f1")]
    [InlineData("4k3/8/8/8/8/8/8/R3K1NR", "E1", "G1", "KQkq", false, "Castling - Path from King to Rook is not free", null)]
    [InlineData("4k3/8/8/8/8/8/8/R3K2R", "E1", "G1", "kq", false, "Castling - No Castling available at g1", null)]
    [InlineData("4k3/8/8/8/8/8/8/R3K2R", "E1", "C1", "K", false, "Castling - No Castling available at c1", null)]
    // b1 may be attacked: the king neither stands on it nor crosses it.
    [InlineData("1r2k3/8/8/8/8/8/8/R3K2R", "E1", "C1", "KQkq", true, "The movement is correct.", "a1d1")]
    [InlineData("2r1k3/8/8/8/8/8/8/R3K2R", "E1", "C1", "KQkq", false, "Castling - Square c1 is not SAFE for King", null)]
    public void Castling(string fen, string from, string to, string castling, bool legal, string description, string? rookMove, PieceColor color = PieceColor.White)
    {
        var board = Grid.From(fen);
        var before = Grid.Snapshot(board);
        var result = board.IsLegalMove(from, to, color, castling, null);
        Assert.Equal(description, result.Description);
        Assert.Equal(legal, result.IsLegal);
        Assert.Equal(MoveType.Castling, result.MoveType);
        // Written as origin plus target, such as "h1f1"; a refused castling keeps the type
        // Castling but has null here.
        Assert.Equal(rookMove, result.RookCastlingMove);
        Assert.Null(result.CapturedSquare);
        Grid.AssertSame(before, board);
    }

    [Fact]
    public void CastlingIsPlayedWithTheRook()
    {
        var board = Grid.From("4k3/8/8/8/8/8/8/R3K2R");
        var king = Grid.At(board, "e1");
        var rook = Grid.At(board, "h1");
        var result = board.IsLegalMove("E1", "G1", PieceColor.White, "KQkq", null);
        board.MakeMove("E1", "G1", result);
        // Compares references: the king and rook objects themselves must move, not be replaced by
        // new ones.
        Assert.Same(king, Grid.At(board, "g1"));
        Assert.Same(rook, Grid.At(board, "f1"));
        Assert.Equal("4k3/8/8/8/8/8/8/R4RK1", board.PositionFEN());

        // Without availability a two-column king step is an ordinary (refused) king move.
        var plain = Grid.From("4k3/8/8/8/8/8/8/R3K2R").IsLegalMove("E1", "G1", PieceColor.White, "-", null);
        Assert.Equal(MoveType.Normal, plain.MoveType);
        Assert.Equal("The W King at position E1 cannot move to G1", plain.Description);
    }

    /// <summary>
    /// A pawn's diagonal step to an empty square is typed EnPassant once an en passant square is
    /// given, even if that names another square, as c6 does against d6. In the third case the king
    /// on a5 and the rook on h5 share a rank with both pawns. The capture takes both off that rank
    /// and opens the line, so the king test has to see the board without them.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3", "E5", "D6", "d6", true, "The movement is correct.", "d5")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3", "E5", "D6", "c6", false, "EnPassant - Target square d6 is different from En Passant square c6", null)]
    [InlineData("4k3/8/8/K2pP2r/8/8/8/8", "E5", "D6", "d6", false, "White King is checked when play this move", null)]
    // Pinned on a diagonal: the capturing pawn leaves it, or the taken pawn was the one blocking it.
    [InlineData("4k2b/8/8/3pP3/8/2K5/8/8", "E5", "D6", "d6", false, "White King is checked when play this move", null)]
    [InlineData("4k3/5b2/8/3pP3/8/1K6/8/8", "E5", "D6", "d6", false, "White King is checked when play this move", null)]
    // Taking the pawn that gives check answers the check.
    [InlineData("8/8/8/3pP3/2K5/8/8/k7", "E5", "D6", "d6", true, "The movement is correct.", "d5")]
    [InlineData("4k3/8/8/8/3Pp3/8/8/4K3", "E4", "D3", "d3", true, "The movement is correct.", "d4", PieceColor.Black)]
    public void EnPassant(string fen, string from, string to, string enPassant, bool legal, string description, string? captured, PieceColor color = PieceColor.White)
    {
        var board = Grid.From(fen);
        var before = Grid.Snapshot(board);
        var result = board.IsLegalMove(from, to, color, "-", enPassant);
        Assert.Equal(description, result.Description);
        Assert.Equal(legal, result.IsLegal);
        Assert.Equal(MoveType.EnPassant, result.MoveType);
        // This is where the taken pawn stands, not the target: E5 to D6 gives d5. A refusal gives
        // null.
        Assert.Equal(captured, result.CapturedSquare);
        Grid.AssertSame(before, board);
    }

    [Fact]
    public void EnPassantIsPlayedByRemovingThePassedPawn()
    {
        var board = Grid.From("4k3/8/8/3pP3/8/8/8/4K3");
        var taken = Grid.At(board, "d5")!;
        var result = board.IsLegalMove("E5", "D6", PieceColor.White, "-", "d6");
        // The legal answer has already cleared the flag, before MakeMove takes the pawn off the
        // grid.
        Assert.False(taken.IsAlive);
        board.MakeMove("E5", "D6", result);
        Assert.Equal("4k3/8/3P4/8/8/8/8/4K3", board.PositionFEN());

        var noSquare = Grid.From("4k3/8/8/3pP3/8/8/8/4K3").IsLegalMove("E5", "D6", PieceColor.White, "-", null);
        Assert.Equal("The W Pawn at position E5 cannot move to D6", noSquare.Description);
    }

    // An enemy pawn beside the passed pawn must not "take en passant" for the side to move.
    [Fact]
    public void EnPassantNeedsAPawnOfTheSideToMove()
    {
        // White has the pawn on c5, Black those on d5 and e5. Both c5 and e5 lie one diagonal step
        // from d6, so the colour of the moving pawn has to decide.
        var board = Grid.From("4k3/8/8/2Ppp3/8/8/8/4K3");
        var before = Grid.Snapshot(board);
        var wrong = board.IsLegalMove("E5", "D6", PieceColor.White, "-", "d6");
        Assert.False(wrong.IsLegal);
        Assert.Equal("The piece selected has wrong color.", wrong.Description);
        Assert.True(board.IsLegalMove("C5", "D6", PieceColor.White, "-", "d6").IsLegal);
        Assert.DoesNotContain("d6", board.LegalMoves("e5", PieceColor.White, "-", "d6"));
        // Passes although the legal answer for c5 clears the taken pawn's IsAlive, because only
        // the cells are compared.
        Grid.AssertSame(before, board);
    }

    /// <summary>
    /// Separates listing targets from asking about one move. LegalMoves and HasAnyLegalMove leave
    /// IsAlive as it was, while IsLegalMove clears it on the piece a legal capture would take, even
    /// before MakeMove runs.
    /// </summary>
    [Fact]
    public void CapturesAndTheAliveFlag()
    {
        var board = Grid.From("4k3/8/8/3p4/4P3/8/8/4K3");
        var pawn = Grid.At(board, "d5")!;

        // Asking for targets marks nothing.
        Assert.Equal(["d5", "e5"], board.LegalMoves("e4", PieceColor.White, "-", null));
        Assert.True(board.HasAnyLegalMove(PieceColor.White, "-", null));
        Assert.True(pawn.IsAlive);

        var result = board.IsLegalMove("E4", "D5", PieceColor.White, "-", null);
        Assert.True(result.IsLegal);
        Assert.Equal("d5", result.CapturedSquare);
        Assert.False(pawn.IsAlive);
        board.MakeMove("E4", "D5", result);
        Assert.Equal("4k3/8/8/3P4/8/8/8/4K3", board.PositionFEN());
    }

    /// <summary>
    /// Promotion takes two steps: MakeMove puts the pawn itself on the last row, then IsPromotion
    /// finds it there and PromotePawn swaps in the chosen kind. Asked again after the swap,
    /// IsPromotion finds a queen and says no.
    /// </summary>
    [Fact]
    public void PromotionReplacesThePawn()
    {
        var board = Grid.From("4k3/7P/8/8/8/8/p7/4K3");
        var pawn = Grid.At(board, "h7")!;
        var result = board.IsLegalMove("H7", "H8", PieceColor.White, "-", null);
        board.MakeMove("H7", "H8", result);
        Assert.True(board.IsPromotion('H', 8, PieceColor.White));
        Assert.False(board.IsPromotion('H', 8, PieceColor.Black));
        Assert.False(board.IsPromotion('A', 2, PieceColor.Black));

        board.PromotePawn<Queen>('H', 8, PieceColor.White);
        Assert.IsType<Queen>(Grid.At(board, "h8"));
        Assert.Equal('W', Grid.At(board, "h8")!.Color);
        Assert.False(board.IsPromotion('H', 8, PieceColor.White));
        // The replaced pawn stays in Pieces, so that collection does not mirror what stands on the
        // grid.
        Assert.Contains(pawn, board.Pieces);

        // The new queen on h8 checks the king on e8 across the empty f8 and g8, so this pawn step
        // is not a legal answer to the check. MakeMove still has to bring the pawn to a1: it does
        // not depend on IsLegal, which is for the caller to read.
        board.MakeMove("A2", "A1", board.IsLegalMove("A2", "A1", PieceColor.Black, "-", null));
        Assert.True(board.IsPromotion('A', 1, PieceColor.Black));
        board.PromotePawn<Knight>('A', 1, PieceColor.Black);
        Assert.Equal("4k2Q/8/8/8/8/8/8/n3K3", board.PositionFEN());
    }

    [Fact]
    public void KingSquareAndCheck()
    {
        var board = BoardUtils.NewBoard();
        Assert.Equal("E8", board.GetKingSquare(PieceColor.Black));
        Assert.Equal("E1", board.GetKingSquare(PieceColor.White));
        Assert.False(board.IsKingChecked(PieceColor.White));

        var check = Grid.From("4k3/8/8/8/8/8/5n2/7K");
        Assert.Equal("H1", check.GetKingSquare(PieceColor.White));
        Assert.True(check.IsKingChecked(PieceColor.White));
        Assert.False(check.IsKingChecked(PieceColor.Black));

        // Pawns attack only diagonally forward.
        Assert.True(Grid.From("8/8/8/8/8/8/3p4/4K2k").IsKingChecked(PieceColor.White));
        // From e3 a black pawn attacks d2 and f2, not the king further down its own file. In the
        // next case the pawn beside the king is White's own.
        Assert.False(Grid.From("8/8/8/8/8/4p3/8/4K2k").IsKingChecked(PieceColor.White));
        Assert.False(Grid.From("8/8/8/8/8/8/8/3PK2k").IsKingChecked(PieceColor.White));

        // A position without a king is not in check and answers without failing.
        var kingless = Grid.From("8/8/8/8/8/8/4P3/8");
        Assert.Null(kingless.GetKingSquare(PieceColor.White));
        Assert.False(kingless.IsKingChecked(PieceColor.White));
        // With no king to expose, the pawn keeps both its steps.
        Assert.Equal(["e3", "e4"], kingless.LegalMoves("e2", PieceColor.White, "-", null));
    }

    /// <summary>
    /// Bad input is answered in different ways. An origin off the board counts as one without a
    /// piece, a square text with no row throws FormatException, and placing a piece outside A to H
    /// or 1 to 8 throws ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void MisusedInputsAnswerWithoutFailing()
    {
        var board = BoardUtils.NewBoard();
        Assert.Equal("The piece was not found at position I2", board.IsLegalMove("I2", "E3", PieceColor.White, "KQkq", null).Description);
        Assert.Empty(board.LegalMoves("j9", PieceColor.White, "KQkq", null));

        // MakeMove from an empty cell would erase the target.
        var before = Grid.Snapshot(board);
        board.MakeMove("E4", "E7", new MovementResult());
        Grid.AssertSame(before, board);

        Assert.Throws<FormatException>(() => board.IsLegalMove("e", "e4", PieceColor.White, "KQkq", null));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.SetWhite<Queen>('I', 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.SetBlack<Queen>('A', 9));
    }
}
