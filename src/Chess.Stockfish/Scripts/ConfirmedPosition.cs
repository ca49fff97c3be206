using Chess.Core.Model;

/// <summary>
/// A position as the engine confirmed it: the FEN text with the fields the game reads, taken apart
/// once when the reply arrives.
/// </summary>
public sealed record ConfirmedPosition(string Fen, PieceColor ActiveColor, string Castling, string? EnPassant, int HalfmoveClock)
{
    /// <summary>A whole six-field FEN that the rules core can build a board from; otherwise the reason.</summary>
    public static bool TryParse(string? fen, out ConfirmedPosition position, out string error)
    {
        position = null!;
        var text = fen?.Trim() ?? string.Empty;
        if (!BoardUtils.TryBoardFromFEN(text, out _, out error))
        {
            return false;
        }
        if (text.Split(' ').Length != 6)
        {
            error = "FEN \"" + text + "\" has only the piece placement; the engine's reply needs all six fields.";
            return false;
        }
        position = new ConfirmedPosition(text, FENUtils.ActivePieceColor(text), FENUtils.CastlingAvailability(text),
            FENUtils.EnPassantSquare(text), FENUtils.HalfmoveClock(text));
        return true;
    }

    /// <summary>The position a game record stands at; nothing to parse.</summary>
    public static ConfirmedPosition Of(GameRecord game) =>
        new(game.Fen, game.SideToMove, game.Castling, game.EnPassant, game.HalfmoveClock);

    /// <summary>For FEN texts the game built itself; a malformed one is a fault of the caller.</summary>
    public static ConfirmedPosition Parse(string fen) =>
        TryParse(fen, out var position, out var error) ? position : throw new FormatException(error);

    /// <summary>The rules model of this position.</summary>
    public Board Board() => BoardUtils.BoardFromFEN(Fen);
}
