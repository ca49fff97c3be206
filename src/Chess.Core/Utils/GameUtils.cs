using Chess.Core.Model;

// Colour conversions and text helpers shared by the game.
public static partial class GameUtils
{
    // Any letter but 'W' (either case) counts as Black.
    public static PieceColor GetColor(char pieceColor)
    {
        return char.ToUpperInvariant(pieceColor) == 'W' ? PieceColor.White : PieceColor.Black;
    }

    public static bool IsSameColor(PieceColor pieceColor, char color)
    {
        char letter = char.ToUpperInvariant(color);
        return pieceColor switch
        {
            PieceColor.White => letter == 'W',
            PieceColor.Black => letter == 'B',
            _ => false,
        };
    }

    public static PieceColor GetOpponentColor(PieceColor color)
    {
        return color == PieceColor.White ? PieceColor.Black : PieceColor.White;
    }

    // Consecutive pieces of chunkSize characters; a shorter remainder is dropped ("e7e8q" -> "e7", "e8").
    public static IEnumerable<string> Split(string str, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        return SplitIterator(str, chunkSize);
    }

    private static IEnumerable<string> SplitIterator(string str, int chunkSize)
    {
        for (int start = 0; start + chunkSize <= str.Length; start += chunkSize)
        {
            yield return str.Substring(start, chunkSize);
        }
    }
}
