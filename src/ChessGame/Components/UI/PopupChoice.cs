using Platform;
using Platform.Backend;

// A popup that asks one question: its buttons raise OnChoice with their index, then it hides. Enter
// answers with the accent button, Esc with the answer that changes nothing (where there is one); a
// question whose other answer loses something has that safe answer as its accent too.
public class PopupChoice : AnimPopup
{
    public event Action<int>? OnChoice;

    /// <summary>The accent button's index, and the index of the answer that changes nothing (-1: none).</summary>
    public int DefaultIndex, CancelIndex = -1;

    private bool answered;

    public void OnChoiceClicked(int index)
    {
        // One answer: a click and a key in the same moment, or a click while it hides, count once.
        if (answered) return;
        answered = true;
        Hide();
        OnChoice?.Invoke(index);
    }

    protected override void Update()
    {
        if (answered) return;
        if (Input.KeyPressed(Key.Enter)) OnChoiceClicked(DefaultIndex);
        else if (Input.KeyPressed(Key.Escape) && CancelIndex >= 0) OnChoiceClicked(CancelIndex);
    }
}
