using KeloCommon;
using Platform;

namespace KeloUI.Popups;

/// <summary>A pause popup that freezes game time once it is shown; each button, and any hide, lets time flow again before it reports.</summary>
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

    /// <summary>Hidden by any way (a button, Esc, a restart behind an ad), the pause's hold on time goes too.</summary>
    public override void Hide()
    {
        UnFreezeTime();
        base.Hide();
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
