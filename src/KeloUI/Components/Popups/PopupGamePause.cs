using KeloCommon;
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

    private static void FreezeTime() => TimeUtils.FreezeTime();

    private static void UnFreezeTime() => TimeUtils.UnFreezeTime();
}
