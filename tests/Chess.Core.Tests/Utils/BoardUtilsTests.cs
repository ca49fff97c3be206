/*
 * Checks that BoardUtils builds the right boards, from the initial position, from its private
 * feature positions and from FEN text, mostly by writing the board back with PositionFEN. The
 * feature positions are reached by reflection and then played on, to show that each one really
 * leads to its castling, mate or material case. Malformed FENs go through both the Try method and
 * the throwing one, which must report the same problem.
 */
using System.Reflection;
using Chess.Core.Model;

namespace Chess.Core.Tests.Utils;

public class BoardUtilsTests
{
    [Fact]
    public void NewBoardHoldsTheInitialPosition()
    {
        var board = BoardUtils.NewBoard();
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", board.PositionFEN());
        Assert.Equal(32, board.Pieces.Count);
        // Creation order: the pawns file by file, white before black.
        Assert.Equal("WP", board.Pieces[0].ToString());
        // White and black pawns alternate, so index 1 is already a black pawn; the black king is
        // created last, at index 31.
        Assert.Equal("BP", board.Pieces[1].ToString());
        Assert.Equal("BK", board.Pieces[31].ToString());
    }

    // The feature positions are private stand-ins for NewBoard, tried by hand; check they are what they say.
    [Theory]
    [InlineData("InitBoardForCastling", "r2qk2r/8/8/8/8/8/8/R3K2R")]
    [InlineData("InitBoardForPromotion", "4k3/7P/8/8/8/8/p7/4K3")]
    [InlineData("InitBoardForCheckmate", "7k/8/6Q1/6R1/8/8/8/4K3")]
    [InlineData("InitBoardForInsufficientMaterial", "1n5k/8/8/8/8/2p5/8/1N2K3")]
    public void FeaturePositions(string method, string placement)
    {
        // The method is looked up by name, so renaming it in BoardUtils still compiles but makes
        // GetMethod return null and the test fail.
        var init = typeof(BoardUtils).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!;
        var board = (Board)init.Invoke(null, null)!;
        Assert.Equal(placement, board.PositionFEN());
    }

    [Fact]
    public void FeaturePositionsShowTheirFeature()
    {
        var castling = Invoke("InitBoardForCastling");
        // The black rook on h8 looks down the h-file only, so f1 and g1 are free for the king to
        // cross and reach.
        Assert.Contains("g1", castling.LegalMoves("e1", PieceColor.White, "KQkq", null));
        // The black queen on d8 guards d1, which the king would cross.
        Assert.DoesNotContain("c1", castling.LegalMoves("e1", PieceColor.White, "KQkq", null));
        Assert.Equal("Castling - Square d1 is not SAFE for King", castling.IsLegalMove("E1", "C1", PieceColor.White, "KQkq", null).Description);

        var mate = Invoke("InitBoardForCheckmate");
        // The queen on g7 is covered by the rook on g5 once she has left g6. The king on h8 cannot
        // take her, and she guards g8 and h7, so it is mate.
        mate.MakeMove("G6", "G7", mate.IsLegalMove("G6", "G7", PieceColor.White, "-", null));
        Assert.True(mate.IsKingChecked(PieceColor.Black));
        Assert.False(mate.HasAnyLegalMove(PieceColor.Black, "-", null));

        var material = Invoke("InitBoardForInsufficientMaterial");
        // The black pawn on c3 is what still makes the material sufficient. Once the knight takes
        // it, each side has a king and one knight.
        Assert.False(material.IsInsufficientMaterial());
        material.MakeMove("B1", "C3", material.IsLegalMove("B1", "C3", PieceColor.White, "-", null));
        Assert.True(material.IsInsufficientMaterial());
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR")]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1")]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    public void ReadsPlacementsBack(string fen)
    {
        // Only the first field is compared, as PositionFEN writes the placement alone. A bare
        // placement without the other five fields is accepted as well.
        Assert.Equal(fen.Split(' ')[0], BoardUtils.BoardFromFEN(fen).PositionFEN());
    }

    [Fact]
    public void PiecesAreCreatedThroughTheBoard()
    {
        var board = BoardUtils.BoardFromFEN("4k3/8/8/8/8/8/8/R3K2R");
        Assert.Equal(4, board.Pieces.Count);
        // Squares is indexed by row and then column, both from zero with row 0 as White's first
        // rank: [0, 0] is a1 and [7, 4] is e8.
        Assert.IsType<Rook>(board.Squares()[0, 0]);
        Assert.Equal('B', board.Squares()[7, 4]!.Color);
    }

    /// <summary>
    /// Rows are named by rank, so the first one in the text is row 8. "44" is refused although it
    /// adds up to 8 cells, and "R7R1" counts 1 + 7 + 1 + 1 = 10. A double space makes an empty
    /// field, which is why that FEN has 7 fields and not 6.
    /// </summary>
    [Theory]
    [InlineData("", "FEN is empty.")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP", "piece placement has 7 rows, not 8.")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR/8", "piece placement has 9 rows, not 8.")]
    [InlineData("rnbqkbnrr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "piece placement row 8 (\"rnbqkbnrr\") describes 9 cells, not 8.")]
    [InlineData("rnbqkbnr/ppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "piece placement row 7 (\"ppppppp\") describes 7 cells, not 8.")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/9/PPPPPPPP/RNBQKBNR", "piece placement row 3 (\"9\") has '9'")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/44/PPPPPPPP/RNBQKBNR", "piece placement row 3 (\"44\") has two digits in a row.")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNX", "piece placement row 1 (\"RNBQKBNX\") has 'X', which is neither")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/R7R1", "piece placement row 1 (\"R7R1\") describes 10 cells, not 8.")]
    [InlineData("8/8/8/8/8/8/8/8 w KQkq -", "has 4 fields")]
    [InlineData("8/8/8/8/8/8/8/8  w KQkq - 0 1", "has 7 fields")]
    [InlineData("8/8/8/8/8/8/8/8 x KQkq - 0 1", "active colour \"x\"")]
    [InlineData("8/8/8/8/8/8/8/8 w KK - 0 1", "castling availability \"KK\"")]
    [InlineData("8/8/8/8/8/8/8/8 w KQx - 0 1", "castling availability \"KQx\"")]
    [InlineData("8/8/8/8/8/8/8/8 w - e4 0 1", "en passant square \"e4\"")]
    [InlineData("8/8/8/8/8/8/8/8 w - E3 0 1", "en passant square \"E3\"")]
    [InlineData("8/8/8/8/8/8/8/8 w - - -1 1", "halfmove clock \"-1\"")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 0", "fullmove number \"0\"")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 x", "fullmove number \"x\"")]
    public void MalformedFENsAreReportedByField(string fen, string problem)
    {
        Assert.False(BoardUtils.TryBoardFromFEN(fen, out var board, out var error));
        // Several rows give only a part of the message, so this looks for the text inside it.
        Assert.Contains(problem, error);
        // A failed read hands back an empty board, not null and not the rows read before the
        // mistake.
        Assert.Equal("8/8/8/8/8/8/8/8", board.PositionFEN());
        var thrown = Assert.Throws<FormatException>(() => BoardUtils.BoardFromFEN(fen));
        Assert.Equal(error, thrown.Message);
    }

    /// <summary>
    /// Runs a private static parameterless method of BoardUtils, hence null for both the target and
    /// the arguments.
    /// </summary>
    private static Board Invoke(string method)
    {
        return (Board)typeof(BoardUtils).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null)!;
    }
}
