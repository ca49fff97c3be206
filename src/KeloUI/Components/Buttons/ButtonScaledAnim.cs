using Platform;

namespace KeloUI;

/// <summary>
/// A button whose action waits for its press animation: a click starts "Press" and the click sound;
/// the animation's end sets "ToNormal" and raises OnPressed. A press cut short raises nothing.
/// </summary>
public class ButtonScaledAnim : Component
{
    public event Action? OnPressed;

    public Animator? animator;
    public Button? button;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        if (button != null) button.OnClick += BeginPress;
    }

    protected void BeginPress()
    {
        animator?.Play(PressAnimation.PRESS_STATE);
        audioSource?.Play();
    }

    /// <summary>Placed at the end of the "Press" animation.</summary>
    public void OnButtonAnimDone()
    {
        animator?.SetTrigger(PressAnimation.TO_NORMAL_TRIGGER);
        OnPressed?.Invoke();
    }
}
