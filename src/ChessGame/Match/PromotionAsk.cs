using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// A pawn reaching the last rank: the computer's move and a typed one ("e7e8q") name their piece, a
/// player chooses it in the popup of their colour.
/// </summary>
public sealed class PromotionAsk(BoardManager board, TurnFlow turn, MatchSides sides, ClockReferee clocks,
    Template whiteTemplate, Template blackTemplate, Transform parent)
{
    public void Ask()
    {
        var color = board.ActiveColor;
        if (sides.IsComputer(color) || turn.Move.Length == 5)
        {
            Promote(turn.Move[^1]);
            return;
        }
        var template = color == PieceColor.White ? whiteTemplate : blackTemplate;
        var popup = GameObject.Instantiate(template, parent).GetComponent<PopupPromotion>()!;
        popup.PromotionListener += Promote;
        popup.OnPopupHideListener += () => GameObject.Destroy(popup.GameObject);
        popup.Show();
    }

    public void Promote(char pieceType)
    {
        // A player's promotion is made when the piece is chosen; the choosing is on their own clock.
        var mover = board.ActiveColor;
        if (sides.IsHuman(mover) && !turn.Finished) clocks.MoveMade(mover);
        board.PromotePawn(turn.Move.Substring(2, 2), pieceType);
    }
}
