using System.Globalization;
using Chess.Core.Model;

// Square and move texts: a file letter and a rank digit ("e2"); moves are two squares and an
// optional promotion letter ("e7e8q"). Square texts are read in either case.
public static class ANUtils
{
    // The file letter, upper-cased ("e4" -> 'E').
    public static char ANColumn(string squareNotation)
    {
        RequireSquareText(squareNotation);
        return char.ToUpperInvariant(squareNotation[0]);
    }

    // The rank digit's value ("e4" -> 4); -1 when the second character is not a digit.
    public static int ANRow(string squareNotation)
    {
        RequireSquareText(squareNotation);
        return DigitValue(squareNotation[1]);
    }

    // 'a' and 'A' give 0, 'h' gives 7.
    public static int ColumnIndex(char anColumn)
    {
        char letter = char.ToUpperInvariant(anColumn);
        if (!Board.Columns.TryGetValue(letter, out int column))
        {
            throw new ArgumentException($"Column letter '{anColumn}' is not a file a..h.", nameof(anColumn));
        }
        return column - 1;
    }

    // '1' gives 0, '8' gives 7.
    public static int RowIndex(char anRow)
    {
        return DigitValue(anRow) - 1;
    }

    // ('E', 4) -> "e4".
    public static string Square(char anColumn, int anRow)
    {
        return string.Concat(char.ToLowerInvariant(anColumn).ToString(), anRow.ToString(CultureInfo.InvariantCulture));
    }

    public static string MoveString(Square fromSquare, Square toSquare, string? promotion)
    {
        return (fromSquare.Notation() + toSquare.Notation() + promotion).ToLowerInvariant();
    }

    public static string MoveString(Square fromSquare, Square toSquare)
    {
        return MoveString(fromSquare, toSquare, null);
    }

    public static string MoveString(string fromSquare, string toSquare)
    {
        return (fromSquare + toSquare).ToLowerInvariant();
    }

    private static int DigitValue(char digit)
    {
        return digit is >= '0' and <= '9' ? digit - '0' : -1;
    }

    private static void RequireSquareText(string squareNotation)
    {
        if (squareNotation is null || squareNotation.Length < 2)
        {
            throw new FormatException($"Square text \"{squareNotation}\" is not a file letter followed by a rank digit.");
        }
    }
}
