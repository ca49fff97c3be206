using Platform;

namespace KeloUI.Popups;

/// <summary>A pause popup that freezes game time once it is shown; each button lets time flow again before it reports.</summary>
public class PopupGamePause : AnimPopup
{
    public event Action? OnBtnRestartClickListener;
    public event Action? OnBtnResumeClickListener;
    public event Action? OnBtnHomeClickListener;

    public Label? txtBtnResume;
    public Label? txtBtnRestart;
    public Label? txtBtnQuit;

    protected override void Awake()
    {
        base.Awake();
        OnPopupShownListener += FreezeTime;
    }

    public void OnBtnRestartClicked()
    {
        UnFreezeTime();
        OnBtnRestartClickListener?.Invoke();
    }

    public void OnBtnResumeClicked()
    {
        UnFreezeTime();
        OnBtnResumeClickListener?.Invoke();
    }

    public void OnBtnHomeClicked()
    {
        UnFreezeTime();
        OnBtnHomeClickListener?.Invoke();
    }

    private void FreezeTime()
    {
        Log.Info("Freeze time");
        Time.TimeScale = 0f;
    }

    private void UnFreezeTime()
    {
        Log.Info("UnFreezeTime time");
        Time.TimeScale = 1f;
    }
}
