// A popup that asks one question: its buttons raise OnChoice with their index, then it hides.
public class PopupChoice : AnimPopup
{
    public event Action<int>? OnChoice;

    public void OnChoiceClicked(int index)
    {
        Hide();
        OnChoice?.Invoke(index);
    }
}
