/*
 * Checks the text helpers for FEN fields, square names, UCI moves and splitting strings, mostly on
 * literal inputs. FENUtils puts a FEN together and reads single fields back, ANUtils converts
 * between square names and zero-based indices, and GameUtils.Split cuts a move into its squares.
 * The cases also fix what happens with upper case, missing fields and text that is too short.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Utils;

public class NotationTests
{
    private const string AFTER_E4 = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1";

    [Fact]
    public void ComposesGameFENs()
    {
        const string placement = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR";
        Assert.Equal(placement + " w KQkq - 0 1", FENUtils.GameFEN(placement, PieceColor.White, "KQkq", "-", 0, 1));
        // The ready-made start FEN must equal the one composed from its fields; the version for
        // Black differs only in the side to move.
        Assert.Equal(FENUtils.StartPosFen(PieceColor.White), FENUtils.GameFEN(placement, PieceColor.White, "KQkq", "-", 0, 1));
        Assert.Equal(placement + " b KQkq - 0 1", FENUtils.StartPosFen(PieceColor.Black));
        Assert.Equal("8/8/8/8/8/8/8/8 b Kq e6 74 120", FENUtils.GameFEN("8/8/8/8/8/8/8/8", PieceColor.Black, "Kq", "e6", 74, 120));
    }

    [Fact]
    public void ReadsFENFields()
    {
        Assert.Equal(PieceColor.Black, FENUtils.ActivePieceColor(AFTER_E4));
        Assert.Equal("KQkq", FENUtils.CastlingAvailability(AFTER_E4));
        Assert.Equal("e3", FENUtils.EnPassantSquare(AFTER_E4));
        Assert.Equal(0, FENUtils.HalfmoveClock(AFTER_E4));
        Assert.Equal(73, FENUtils.HalfmoveClock("8/8/8/8/8/8/8/8 w - - 73 90"));
        // A dash in the FEN is read as null, though GameFEN is given the dash itself.
        Assert.Null(FENUtils.EnPassantSquare("8/8/8/8/8/8/8/8 w - - 0 1"));
    }

    /// <summary>
    /// The letter x reads as Black here without an error, while BoardUtils.TryBoardFromFEN refuses
    /// the same field.
    /// </summary>
    [Theory]
    [InlineData("w", PieceColor.White)]
    [InlineData("W", PieceColor.White)]
    [InlineData("b", PieceColor.Black)]
    [InlineData("x", PieceColor.Black)]
    public void ActiveColourIgnoresCase(string field, PieceColor color)
    {
        Assert.Equal(color, FENUtils.ActivePieceColor($"8/8/8/8/8/8/8/8 {field} - - 0 1"));
    }

    /// <summary>
    /// Each letter gives the square its king lands on: K is g1, Q is c1, k is g8 and q is c8. They
    /// are joined without a separator, and a dash gives null, not an empty string.
    /// </summary>
    [Theory]
    [InlineData("-", null)]
    [InlineData("KQkq", "g1c1g8c8")]
    [InlineData("Kq", "g1c8")]
    [InlineData("k", "g8")]
    [InlineData("Qk", "c1g8")]
    public void CastlingSquares(string availability, string? squares)
    {
        Assert.Equal(squares, FENUtils.CastlingSquares(availability));
    }

    /// <summary>
    /// In the third FEN the double space adds an empty field and moves the rest along by one. The
    /// castling and en passant readers accept what they find, and the halfmove clock is the first
    /// to fail, because it meets the dash.
    /// </summary>
    [Theory]
    [InlineData("8/8/8/8/8/8/8/8 w KQkq", "en passant square")]
    [InlineData("8/8/8/8/8/8/8/8", "active colour")]
    [InlineData("8/8/8/8/8/8/8/8 w  KQkq - 0 1", "halfmove clock")]
    public void MissingFieldsAreNamed(string fen, string fieldName)
    {
        // The readers run in field order and the first to throw ends the block, so each row names
        // the first field that cannot be read.
        var error = Assert.Throws<FormatException>(() =>
        {
            FENUtils.ActivePieceColor(fen);
            FENUtils.CastlingAvailability(fen);
            FENUtils.EnPassantSquare(fen);
            FENUtils.HalfmoveClock(fen);
        });
        Assert.Contains(fieldName, error.Message);
        Assert.Contains(fen, error.Message);
    }

    [Fact]
    public void SquareTexts()
    {
        Assert.Equal('E', ANUtils.ANColumn("e4"));
        Assert.Equal('E', ANUtils.ANColumn("E4"));
        Assert.Equal(4, ANUtils.ANRow("e4"));
        // A row character that is not a digit gives -1, but a missing one throws, as the text "e"
        // shows below.
        Assert.Equal(-1, ANUtils.ANRow("ex"));
        Assert.Equal(0, ANUtils.ColumnIndex('a'));
        Assert.Equal(0, ANUtils.ColumnIndex('A'));
        Assert.Equal(2, ANUtils.ColumnIndex('c'));
        Assert.Equal(7, ANUtils.ColumnIndex('h'));
        Assert.Equal(0, ANUtils.RowIndex('1'));
        Assert.Equal(7, ANUtils.RowIndex('8'));
        Assert.Equal("h1", ANUtils.Square('H', 1));
        Assert.Equal("e4", ANUtils.Square('e', 4));
        // Assert.Throws wants this exact type, so a subclass such as ArgumentOutOfRangeException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => ANUtils.ColumnIndex('i'));
        Assert.Throws<FormatException>(() => ANUtils.ANRow("e"));
        Assert.Throws<FormatException>(() => ANUtils.ANColumn(""));
    }

    /// <summary>
    /// Square takes the row first and then the column, both from zero: (6, 4) is e7. The result is
    /// in lower case as UCI has it, whatever the case of the squares or the promotion letter, and a
    /// null promotion adds nothing.
    /// </summary>
    [Fact]
    public void MoveTexts()
    {
        Assert.Equal("e7e8q", ANUtils.MoveString(new Square(6, 4), new Square(7, 4), "q"));
        Assert.Equal("e7e8q", ANUtils.MoveString(new Square(6, 4), new Square(7, 4), "Q"));
        Assert.Equal("e7e8", ANUtils.MoveString(new Square(6, 4), new Square(7, 4), null));
        Assert.Equal("e2e4", ANUtils.MoveString(new Square(1, 4), new Square(3, 4)));
        Assert.Equal("h1f1", ANUtils.MoveString("h1", "f1"));
        Assert.Equal("h1f1", ANUtils.MoveString("H1", "F1"));
    }

    /// <summary>
    /// Only full pieces are returned: "abcdefg" in threes gives "abc" and "def" and loses the "g".
    /// For "e7e8q" in twos the promotion letter is lost the same way, so a caller that needs it
    /// must read it from the move itself.
    /// </summary>
    [Theory]
    [InlineData("e2e4", 2, new[] { "e2", "e4" })]
    [InlineData("e7e8q", 2, new[] { "e7", "e8" })]
    [InlineData("h1f1", 2, new[] { "h1", "f1" })]
    [InlineData("e", 2, new string[0])]
    [InlineData("", 2, new string[0])]
    [InlineData("abcdefg", 3, new[] { "abc", "def" })]
    public void SplitDropsTheShortRemainder(string text, int size, string[] pieces)
    {
        Assert.Equal(pieces, GameUtils.Split(text, size));
    }
}
