/*
 * Checks the questions a Board answers about a whole position: the targets of one piece, whether a
 * side can move at all, whether the material can still mate, which pieces are left and how the
 * placement reads as FEN. Most tests build a position with Grid.From and compare one answer.
 * Castling availability and the en passant square are not part of the grid, so the caller passes
 * them in, and the same grid can give different answers.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

public class BoardQueryTests
{
    /// <summary>
    /// The square may be given in either case, and targets come back in lower case. An empty
    /// square, a blocked king and a piece of the other colour all give an empty list, not an error.
    /// </summary>
    [Theory]
    [InlineData("b1", new[] { "a3", "c3" })]
    [InlineData("E2", new[] { "e3", "e4" })]
    [InlineData("g1", new[] { "f3", "h3" })]
    [InlineData("e4", new string[0])]
    [InlineData("e1", new string[0])]
    [InlineData("e7", new string[0])]
    public void LegalMovesInTheInitialPosition(string square, string[] targets)
    {
        Assert.Equal(targets, BoardUtils.NewBoard().LegalMoves(square, PieceColor.White, "KQkq", null));
    }

    [Fact]
    public void LegalMovesListCastlingAndEnPassantTargets()
    {
        var castle = Grid.From("4k3/8/8/8/8/8/8/4K2R");
        // The order is part of the expectation: row 1 first, then row 2, and from a to h within a
        // row.
        Assert.Equal(["d1", "f1", "g1", "d2", "e2", "f2"], castle.LegalMoves("e1", PieceColor.White, "K", null));
        Assert.DoesNotContain("g1", castle.LegalMoves("e1", PieceColor.White, "-", null));

        var passant = Grid.From("4k3/8/8/3pP3/8/8/8/4K3");
        Assert.Equal(["d6", "e6"], passant.LegalMoves("e5", PieceColor.White, "-", "d6"));
        Assert.Equal(["e6"], passant.LegalMoves("e5", PieceColor.White, "-", null));
    }

    /// <summary>
    /// No legal move means mate when the king is checked and stalemate when it is not. In the last
    /// two cases the pawn on d4 checks the king on c5, and White covers its flight squares. Passing
    /// d3 lets the pawn on e4 take d4 en passant; without it the same grid is mate.
    /// </summary>
    [Theory]
    // Queen g6, rook g5 against the bare king: stalemate; queen on g7 defended by the rook: mate.
    [InlineData("7k/8/6Q1/6R1/8/8/8/4K3", PieceColor.Black, false, false)]
    [InlineData("7k/6Q1/8/6R1/8/8/8/4K3", PieceColor.Black, false, true)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", PieceColor.White, true, false)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", PieceColor.Black, true, false)]
    // Fool's mate: a full army and no move.
    [InlineData("rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR", PieceColor.White, false, true)]
    // Only an en passant capture answers the check.
    [InlineData("3R4/8/Q7/2k5/3Pp3/8/8/1R5K", PieceColor.Black, true, true, "d3")]
    [InlineData("3R4/8/Q7/2k5/3Pp3/8/8/1R5K", PieceColor.Black, false, true)]
    public void AnyLegalMoveTellsMateFromStalemate(string fen, PieceColor color, bool any, bool check, string? enPassant = null)
    {
        var board = Grid.From(fen);
        var before = Grid.Snapshot(board);
        Assert.Equal(any, board.HasAnyLegalMove(color, "-", enPassant));
        Assert.Equal(check, board.IsKingChecked(color));
        Grid.AssertSame(before, board);
        // AssertSame sees only which piece is in which cell, so the flags need their own check:
        // trying captures must not leave a piece marked as taken.
        Assert.All(board.Squares().Cast<Piece?>().OfType<Piece>(), piece => Assert.True(piece.IsAlive));
    }

    /// <summary>
    /// Each side is judged alone and must have a bare king, one bishop, one knight or two knights
    /// beside it. Bishop square colours do not matter: c1 and d1 give the same answer against f8.
    /// One black pawn is enough to make the answer false.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K3", true)]
    [InlineData("4kb2/8/8/8/8/8/8/2B1K3", true)]
    [InlineData("4kb2/8/8/8/8/8/8/3BK3", true)]
    [InlineData("4kn2/8/8/8/8/8/8/2B1K3", true)]
    [InlineData("4k3/8/8/8/8/8/8/1N2K3", true)]
    [InlineData("4k3/8/8/8/8/8/8/1N2K1N1", true)]
    [InlineData("4kn1n/8/8/8/8/8/8/1N2K1N1", true)]
    [InlineData("4kn2/4p3/8/8/8/8/8/1N2K3", false)]
    [InlineData("4k3/8/8/8/8/8/8/1NB1K3", false)]
    [InlineData("4k3/8/8/8/8/8/8/2B1KB2", false)]
    [InlineData("4k3/8/8/8/8/8/8/R3K3", false)]
    [InlineData("4k3/8/8/8/8/8/8/3QK3", false)]
    [InlineData("4k3/8/8/8/8/8/P7/4K3", false)]
    public void InsufficientMaterial(string fen, bool insufficient)
    {
        Assert.Equal(insufficient, Grid.From(fen).IsInsufficientMaterial());
    }

    /// <summary>
    /// Letters are upper case for both colours, in alphabetical order, with one letter per piece,
    /// so two pawns give "PP".
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/PP6/3QK3", PieceColor.White, "KPPQ")]
    [InlineData("4kn2/4p3/8/8/8/8/8/1N2K3", PieceColor.Black, "KNP")]
    [InlineData("4k3/8/8/8/8/8/8/1NB1K3", PieceColor.White, "BKN")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", PieceColor.White, "BBKNNPPPPPPPPQRR")]
    [InlineData("4k3/8/8/8/8/8/8/4K3", PieceColor.Black, "K")]
    public void RemainingPiecesAreSortedLetters(string fen, PieceColor color, string letters)
    {
        Assert.Equal(letters, Grid.From(fen).RemainingPieces(color));
    }

    [Fact]
    public void PositionFENOfPlayedAndEmptyBoards()
    {
        var board = BoardUtils.NewBoard();
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", board.PositionFEN());
        board.MakeMove("E2", "E4", board.IsLegalMove("E2", "E4", PieceColor.White, "KQkq", null));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR", board.PositionFEN());
        Assert.Equal("8/8/8/8/8/8/8/8", Board.NewEmpty().PositionFEN());
    }
}
