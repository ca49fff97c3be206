using Platform;

// The base of the match popups: a show and a hide animation, each reporting its end.
public class AnimPopup : Component
{
    public const string POPUP_SHOW = "PopupShow";
    public const string POPUP_HIDE = "PopupHide";

    public event Action? OnPopupShownListener;
    public event Action? OnPopupHideListener;

    private Animator? animator;

    // True from Show until the hide animation has ended.
    public bool IsOpen { get; private set; }

    private Animator PopupAnimator => animator ??= GetComponent<Animator>()!;

    public void Show()
    {
        IsOpen = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        PopupAnimator.Play(POPUP_SHOW);
    }

    // Called by the end of the show animation.
    public void OnShown() => OnPopupShownListener?.Invoke();

    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy) return;
        PopupAnimator.Play(POPUP_HIDE);
    }

    // Called by the end of the hide animation.
    public void OnHide()
    {
        IsOpen = false;
        OnPopupHideListener?.Invoke();
        // A hidden popup takes no presses.
        if (!GameObject.IsDestroyed && !IsOpen) GameObject.SetActive(false);
    }
}
