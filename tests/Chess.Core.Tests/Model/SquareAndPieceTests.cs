/*
 * Checks the small value types and lookups that the board code rests on: square notation and
 * equality, the starting state of new pieces, the column tables and the colour helpers. Rows and
 * columns of a Square count from 0, while notation and the Columns table count from 1, and several
 * tests pin down that difference.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Model;

public class SquareAndPieceTests
{
    /// <summary>
    /// The column picks the letter and the row gets one added: row 7, column 4 reads E8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "A1", 'A', 1)]
    [InlineData(7, 4, "E8", 'E', 8)]
    [InlineData(1, 4, "E2", 'E', 2)]
    [InlineData(3, 7, "H4", 'H', 4)]
    public void SquareNotation(int row, int column, string notation, char columnLetter, int rowNumber)
    {
        var square = new Square(row, column);
        Assert.Equal(notation, square.Notation());
        Assert.Equal(notation, square.ToString());
        Assert.Equal(columnLetter, square.ColumnNotation());
        Assert.Equal(rowNumber, square.RowNotation());
    }

    [Fact]
    public void SquareEqualityAgreesWithHash()
    {
        Assert.Equal(new Square(-1, -1), Square.UNKNOWN);
        Assert.Equal(-1, Square.UNKNOWN.row);
        Assert.Equal(-1, Square.UNKNOWN.column);
        // Row and column are not interchangeable: swapping them gives a different square.
        Assert.NotEqual(new Square(2, 5), new Square(5, 2));
        Assert.Equal(new Square(2, 5), new Square(2, 5));
        Assert.Equal(new Square(2, 5).GetHashCode(), new Square(2, 5).GetHashCode());
        Assert.False(new Square(2, 5).Equals((object)"C6"));
        Assert.False(new Square(0, 0).Equals((object?)null));

        // Used as a map key: all 64 on-board squares are distinct keys, UNKNOWN is none of them.
        var map = new Dictionary<Square, int>();
        for (int row = 0; row < 8; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                // Add throws on a key it already holds, so two squares that compared equal would
                // fail here.
                map.Add(new Square(row, column), row * 8 + column);
            }
        }
        Assert.Equal(64, map.Count);
        Assert.Equal(8 * 3 + 6, map[new Square(3, 6)]);
        Assert.False(map.ContainsKey(Square.UNKNOWN));
    }

    /// <summary>
    /// Pieces are created by reflection through a constructor that takes just the colour. Letter
    /// stays upper case for Black too; the colour shows only in Color and as the first character of
    /// ToString, as in "BN".
    /// </summary>
    [Theory]
    [InlineData(typeof(Pawn), PieceColor.White, "P", "WP", 8)]
    [InlineData(typeof(Knight), PieceColor.Black, "N", "BN", 8)]
    [InlineData(typeof(Bishop), PieceColor.White, "B", "WB", 2)]
    [InlineData(typeof(Rook), PieceColor.Black, "R", "BR", 2)]
    [InlineData(typeof(Queen), PieceColor.White, "Q", "WQ", 4)]
    [InlineData(typeof(King), PieceColor.White, "K", "WK", 8)]
    public void PieceCreation(Type kind, PieceColor color, string letter, string text, int ruleCount)
    {
        var piece = (Piece)Activator.CreateInstance(kind, color)!;
        Assert.Equal(color == PieceColor.Black ? 'B' : 'W', piece.Color);
        Assert.Equal(letter, piece.Letter);
        Assert.Equal(text, piece.ToString());
        Assert.Equal(kind.Name, piece.KindName);
        Assert.True(piece.IsAlive);
        Assert.Equal(ruleCount, piece.RuleList.Count);
    }

    /// <summary>
    /// Letters is indexed from 0 and Columns gives numbers from 1, so E is at index 4 but has
    /// column 5. Columns knows upper-case letters only; callers must convert first.
    /// </summary>
    [Fact]
    public void ColumnTables()
    {
        Assert.Equal("ABCDEFGH", new string(Board.Letters.ToArray()));
        Assert.Equal('E', Board.Letters[4]);
        Assert.Equal(5, Board.Columns['E']);
        Assert.Equal(1, Board.Columns['A']);
        Assert.Equal(8, Board.Columns['H']);
        Assert.False(Board.Columns.ContainsKey('e'));
        Assert.Equal(8, Board.Columns.Count);
    }

    /// <summary>
    /// W in either case is White and the other letters tried are Black, even x, so this lookup does
    /// not validate its input.
    /// </summary>
    [Theory]
    [InlineData('w', PieceColor.White)]
    [InlineData('W', PieceColor.White)]
    [InlineData('B', PieceColor.Black)]
    [InlineData('b', PieceColor.Black)]
    [InlineData('x', PieceColor.Black)]
    public void GetColorOfLetter(char letter, PieceColor color)
    {
        Assert.Equal(color, GameUtils.GetColor(letter));
    }

    /// <summary>
    /// Stricter than GetColor: x matches neither colour here, although GetColor answers Black for
    /// it. Replacing one with the other would change the result for unknown letters.
    /// </summary>
    [Theory]
    [InlineData(PieceColor.Black, 'b', true)]
    [InlineData(PieceColor.Black, 'B', true)]
    [InlineData(PieceColor.White, 'w', true)]
    [InlineData(PieceColor.White, 'B', false)]
    [InlineData(PieceColor.Black, 'W', false)]
    [InlineData(PieceColor.Black, 'x', false)]
    [InlineData(PieceColor.White, 'x', false)]
    public void IsSameColorOfLetter(PieceColor color, char letter, bool same)
    {
        Assert.Equal(same, GameUtils.IsSameColor(color, letter));
    }

    [Fact]
    public void OpponentColor()
    {
        Assert.Equal(PieceColor.White, GameUtils.GetOpponentColor(PieceColor.Black));
        Assert.Equal(PieceColor.Black, GameUtils.GetOpponentColor(PieceColor.White));
    }
}
