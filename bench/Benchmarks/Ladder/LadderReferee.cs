using Chess.Core.Model;
using Data;

namespace Benchmarks.Ladder;

/// <summary>The end of a game by the rules core, as the board controller decides it after each move.</summary>
public static class LadderReferee
{
    public readonly record struct End(EndGameType Type, double WhiteScore);

    /// <summary>Null while the game goes on in the position fen.</summary>
    public static End? Judge(string fen)
    {
        var board = BoardUtils.BoardFromFEN(fen);
        var toMove = FENUtils.ActivePieceColor(fen);
        if (!board.HasAnyLegalMove(toMove, FENUtils.CastlingAvailability(fen), FENUtils.EnPassantSquare(fen)))
        {
            return board.IsKingChecked(toMove)
                ? new End(EndGameType.Checkmate, toMove == PieceColor.White ? 0 : 1)
                : new End(EndGameType.Stalemate, 0.5);
        }
        if (board.IsInsufficientMaterial())
        {
            return new End(EndGameType.InsufficientMaterial, 0.5);
        }
        return FENUtils.HalfmoveClock(fen) >= ChessConstants.RULE_75_MOVES ? new End(EndGameType.Rule75Move, 0.5) : null;
    }
}
