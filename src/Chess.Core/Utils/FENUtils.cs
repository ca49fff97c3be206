using System.Globalization;
using Chess.Core.Model;

// Field access on the game's six-field FEN text:
// 0 placement, 1 active colour, 2 castling, 3 en passant square, 4 halfmove clock, 5 fullmove number.
public static class FENUtils
{
    private const string START_PLACEMENT = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR";

    private static readonly string[] fieldNames =
        ["piece placement", "active colour", "castling availability", "en passant square", "halfmove clock", "fullmove number"];

    public static string StartPosFen(PieceColor startColor)
    {
        return START_PLACEMENT + " " + (startColor == PieceColor.Black ? "b" : "w") + " KQkq - 0 1";
    }

    public static string GameFEN(string positionFen, PieceColor activeColor, string castling, string enPassant, int halfMoveClock, int fullMoveNumber)
    {
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3} {4} {5}",
            positionFen, activeColor == PieceColor.Black ? 'b' : 'w', castling, enPassant, halfMoveClock, fullMoveNumber);
    }

    // "w" in either case is White; anything else Black.
    public static PieceColor ActivePieceColor(string fen)
    {
        return string.Equals(ActiveColor(fen), "w", StringComparison.OrdinalIgnoreCase) ? PieceColor.White : PieceColor.Black;
    }

    public static string CastlingAvailability(string fen)
    {
        return Field(fen, 2);
    }

    // Null when the FEN has "-".
    public static string? EnPassantSquare(string fen)
    {
        string square = Field(fen, 3);
        return square == ChessConstants.EN_PASSANT_NONE ? null : square;
    }

    public static int HalfmoveClock(string fen)
    {
        string clock = Field(fen, 4);
        if (!int.TryParse(clock, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            throw new FormatException($"FEN \"{Excerpt.Of(fen)}\": the halfmove clock \"{clock}\" is not a decimal number.");
        }
        return value;
    }

    // The king destinations that the availability permits: "KQkq" -> "g1c1g8c8"; null for "-".
    public static string? CastlingSquares(string castlingAvailability)
    {
        if (castlingAvailability == ChessConstants.CASTLING_NONE)
        {
            return null;
        }
        return castlingAvailability.Replace("K", "g1").Replace("Q", "c1").Replace("k", "g8").Replace("q", "c8");
    }

    private static string ActiveColor(string fen)
    {
        return Field(fen, 1);
    }

    // Split at every single space, as the engine writes it.
    private static string Field(string fen, int index)
    {
        if (fen is null)
        {
            throw new FormatException("FEN text is missing.");
        }
        string[] fields = fen.Split(' ');
        if (fields.Length <= index)
        {
            throw new FormatException($"FEN \"{Excerpt.Of(fen)}\" has no {fieldNames[index]} field (field {index}).");
        }
        return fields[index];
    }
}
