/*
 * Identifies one board cell by value, so two squares with equal indices compare equal and hash
 * alike. Text forms are derived on demand from the indices through Board.Letters, whose file
 * letters are upper-case.
 */
using System.Globalization;
namespace Chess.Core.Model;

// A board cell by 0-based indices: row 0 is rank 1, column 0 is file a.
public readonly struct Square : IEquatable<Square>
{
    /// <summary>
    /// Lies off the board on both axes. It differs from default(Square), whose indices 0 and 0 mean
    /// A1.
    /// </summary>
    public static readonly Square UNKNOWN = new(-1, -1);

    public readonly int row;
    public readonly int column;

    public Square(int row, int column)
    {
        this.row = row;
        this.column = column;
    }

    // Defined for on-board squares only.
    public string Notation()
    {
        // Row 3, column 4 gives "E4": Letters[4] is 'E', and the 0-based row gains one.
        return string.Concat(ColumnNotation().ToString(CultureInfo.InvariantCulture), RowNotation().ToString(CultureInfo.InvariantCulture));
    }

    public char ColumnNotation()
    {
        return Board.Letters[column];
    }

    public int RowNotation()
    {
        return row + 1;
    }

    public override string ToString()
    {
        return Notation();
    }

    public bool Equals(Square other)
    {
        return row == other.row && column == other.column;
    }

    public override bool Equals(object? obj)
    {
        return obj is Square other && Equals(other);
    }

    public override int GetHashCode()
    {
        return HashCode.Combine(row, column);
    }

    public static bool operator ==(Square left, Square right) => left.Equals(right);

    public static bool operator !=(Square left, Square right) => !left.Equals(right);
}
