// The pause popup; its receivers decide whether it hides.
public class PopupGamePause : AnimPopup
{
    public event Action? OnBtnRestartClickListener;
    public event Action? OnBtnResumeClickListener;
    public event Action? OnBtnHomeClickListener;
    /// <summary>The match actions of the side panel, by their button names, for the portrait layout.</summary>
    public event Action<string>? OnActionClickListener;

    public void OnBtnRestartClicked() => OnBtnRestartClickListener?.Invoke();
    public void OnBtnResumeClicked() => OnBtnResumeClickListener?.Invoke();
    public void OnBtnHomeClicked() => OnBtnHomeClickListener?.Invoke();
    public void OnActionClicked(string action) => OnActionClickListener?.Invoke(action);
}
