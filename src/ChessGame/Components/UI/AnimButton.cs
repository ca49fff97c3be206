using KeloUI;
using Platform;

// A button whose action waits for its press animation: the click starts "Press" and the click sound,
// the animation's end sets "ToNormal" and raises OnPressed. The press start is open to callers.
public class AnimButton : Component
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
        if (button != null) button.OnClick += OnButtonBeginPress;
    }

    public void OnButtonBeginPress()
    {
        animator?.Play(PressAnimation.PRESS_STATE);
        audioSource?.Play();
    }

    // Placed at the end of the "Press" animation.
    public void OnButtonAnimDone()
    {
        animator?.SetTrigger(PressAnimation.TO_NORMAL_TRIGGER);
        OnPressed?.Invoke();
    }
}
