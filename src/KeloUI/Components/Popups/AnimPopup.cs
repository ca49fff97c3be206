using Platform;

namespace KeloUI.Popups;

/// <summary>
/// The base of every popup: "PopupShow" and "PopupHide" on the object's animator, each reporting
/// its end. Only an animation that runs to its end raises its notification; a later call cuts it short.
/// </summary>
public class AnimPopup : Component
{
    public const string SHOW_STATE = "PopupShow";
    public const string HIDE_STATE = "PopupHide";

    public event Action? OnPopupShownListener;
    public event Action? OnPopupHideListener;

    protected Animator? animator;

    // Looked up at first use too: a layout may add the animator after the popup.
    private Animator? PopupAnimator => animator ??= GetComponent<Animator>();

    protected override void Awake() => animator = GetComponent<Animator>();

    public virtual void Show() => Play(SHOW_STATE);

    public virtual void Hide() => Play(HIDE_STATE);

    /// <summary>Placed at the end of the show animation.</summary>
    public virtual void OnShown() => OnPopupShownListener?.Invoke();

    /// <summary>Placed at the end of the hide animation.</summary>
    public virtual void OnHide() => OnPopupHideListener?.Invoke();

    private void Play(string state)
    {
        if (PopupAnimator is { } popupAnimator) popupAnimator.Play(state);
        else Log.Warning($"{GetType().Name} on {Name}: no animator for {state}");
    }

    /// <summary>
    /// The house look of a popup's two animations: show scales 0.85 to 1 (out-back) and fades in over
    /// 0.25 s; hide scales to 0.9 and fades out over 0.18 s. Each end calls the popup.
    /// </summary>
    public static void AddStates(Animator animator, AnimPopup popup)
    {
        animator.AddState(SHOW_STATE,
            AnimationTrack.Scale(0.85f, 1f, 0.25f, Ease.OutBack),
            AnimationTrack.Alpha(0f, 1f, 0.25f)).EndEvent = popup.OnShown;
        animator.AddState(HIDE_STATE,
            AnimationTrack.Scale(1f, 0.9f, 0.18f),
            AnimationTrack.Alpha(1f, 0f, 0.18f)).EndEvent = popup.OnHide;
    }
}
