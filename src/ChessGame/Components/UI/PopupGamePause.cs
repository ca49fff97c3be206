// The pause popup; its receivers decide whether it hides.
public class PopupGamePause : AnimPopup
{
    public event Action? OnBtnRestartClickListener;
    public event Action? OnBtnResumeClickListener;
    public event Action? OnBtnHomeClickListener;

    public void OnBtnRestartClicked() => OnBtnRestartClickListener?.Invoke();
    public void OnBtnResumeClicked() => OnBtnResumeClickListener?.Invoke();
    public void OnBtnHomeClicked() => OnBtnHomeClickListener?.Invoke();
}
