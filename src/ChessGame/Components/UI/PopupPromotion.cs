// The promotion choice: four piece buttons, each bound to its letter ("q", "r", "b", "n").
public class PopupPromotion : AnimPopup
{
    public event Action<char>? PromotionListener;

    public void OnSelectPromotion(string pieceType)
    {
        PromotionListener?.Invoke(pieceType[0]);
        Hide();
    }
}
