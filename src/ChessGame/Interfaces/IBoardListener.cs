using Chess.Core.Model;
using Data;

// What the board controller reports to the game controller.
public interface IBoardListener
{
    void OnMoveSuccess();
    void OnMoveFailed(string causeMsg);
    void OnRequestPromotion();
    // activeColor is the side to move: the loser of a checkmate.
    void OnGameEnd(EndGameType endGameType, PieceColor activeColor);
}
