// A yes-or-no question over the match (a new game in the middle of one); its receivers decide whether it hides.
public class PopupConfirm : AnimPopup
{
    public event Action? OnBtnConfirmClickListener;
    public event Action? OnBtnCancelClickListener;

    public void OnBtnConfirmClicked() => OnBtnConfirmClickListener?.Invoke();
    public void OnBtnCancelClicked() => OnBtnCancelClickListener?.Invoke();
}
