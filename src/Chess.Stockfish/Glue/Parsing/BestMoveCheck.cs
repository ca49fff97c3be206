using System.Text.RegularExpressions;
using Chess.Core.Model;

namespace Chess.Stockfish.Glue.Parsing;

/// <summary>Whether a best move the engine reported can be played in the position it searched, by the game record's rules.</summary>
public static partial class BestMoveCheck
{
    public const string NO_MOVE = "(none)";

    public static bool IsLegal(string fen, string move, out string reason)
    {
        reason = string.Empty;
        if (!GameRecord.TryFromFen(fen, out var game, out var error))
        {
            // Not the engine's fault here: the position was checked when it was set up.
            reason = "the searched position does not parse: " + error;
            return false;
        }
        if (move == NO_MOVE)
        {
            var anyMove = game.LegalMoves().Count > 0;
            reason = anyMove ? "\"(none)\" although the side to move has legal moves" : string.Empty;
            return !anyMove;
        }
        if (!CoordinateMove().IsMatch(move))
        {
            reason = "\"" + move + "\" is not a move in coordinate notation";
            return false;
        }
        var attempt = game.Apply(move);
        if (!attempt.IsLegal)
        {
            reason = "\"" + move + "\" is not legal in " + fen + ": " + attempt.Refusal;
        }
        return attempt.IsLegal;
    }

    [GeneratedRegex("^[a-h][1-8][a-h][1-8][qrbn]?$")]
    private static partial Regex CoordinateMove();
}
