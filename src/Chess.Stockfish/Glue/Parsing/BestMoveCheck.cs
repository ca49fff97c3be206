/*
 * Judges an engine's move against a FEN by parsing the position, settling the "(none)" answer,
 * checking the notation and only then asking the board. The first step that fails sets the reason;
 * a true result leaves it empty.
 */
using System.Text.RegularExpressions;

namespace Chess.Stockfish.Glue.Parsing;

/// <summary>Whether a best move the engine reported can be played in the position it searched.</summary>
public static partial class BestMoveCheck
{
    public const string NO_MOVE = "(none)";

    public static bool IsLegal(string fen, string move, out string reason)
    {
        reason = string.Empty;
        if (!ConfirmedPosition.TryParse(fen, out var position, out var error))
        {
            // Not the engine's fault here: the position was checked when it was confirmed.
            reason = "the searched position does not parse: " + error;
            return false;
        }
        var board = position.Board();
        bool anyMove = board.HasAnyLegalMove(position.ActiveColor, position.Castling, position.EnPassant);
        // "(none)" is right only when the side to move has no legal move, as in checkmate or
        // stalemate.
        if (move == NO_MOVE)
        {
            reason = anyMove ? "\"(none)\" although the side to move has legal moves" : string.Empty;
            return !anyMove;
        }
        if (!CoordinateMove().IsMatch(move))
        {
            reason = "\"" + move + "\" is not a move in coordinate notation";
            return false;
        }
        // The pattern has already guaranteed at least four characters, so these slices cannot
        // throw: "e7e8q" gives "e7" and "e8".
        var verdict = board.IsLegalMove(move[..2], move[2..4], position.ActiveColor, position.Castling, position.EnPassant);
        if (!verdict.IsLegal)
        {
            reason = "\"" + move + "\" is not legal in " + fen + ": " + verdict.Description;
        }
        return verdict.IsLegal;
    }

    [GeneratedRegex("^[a-h][1-8][a-h][1-8][qrbn]?$")]
    private static partial Regex CoordinateMove();
}
