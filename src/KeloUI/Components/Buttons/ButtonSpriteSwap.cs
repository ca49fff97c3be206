using System.Collections;
using Platform;

namespace KeloUI;

/// <summary>The pictures a button shows in its states besides the normal one; none keeps the normal picture.</summary>
public sealed record ButtonStatePictures(Picture? Pressed = null, Picture? Highlighted = null, Picture? Selected = null, Picture? Disabled = null);

/// <summary>
/// A button that shows its pressed picture while held, plays its click at once and raises OnPressed
/// 0.1 s of game time later (the wait stands still while time is frozen).
/// </summary>
public class ButtonSpriteSwap : Component, IPointerHandler
{
    private static readonly WaitForSeconds PressDelay = new(0.1f);

    public event Action? OnPressed;

    public Image? mImage;
    public Button? mButton;
    public AudioSource? audioSource;

    public ButtonStatePictures StatePictures { get; private set; } = new();

    protected override void Awake()
    {
        mImage = GetComponent<Image>();
        mButton = GetComponent<Button>();
        audioSource = GetComponent<AudioSource>();
        if (mButton != null) mButton.OnClick += OnButtonBeginPress;
    }

    private void OnButtonBeginPress()
    {
        audioSource?.Play();
        StartCoroutine(TriggerButtonEvent());
    }

    private IEnumerator TriggerButtonEvent()
    {
        yield return PressDelay;
        OnPressed?.Invoke();
    }

    public void SetNormalSprite(Picture sprite)
    {
        if (mImage == null) return;
        mImage.Picture = sprite;
        mImage.SetNativeSize();
    }

    public void SetPressedSprite(Picture sprite) => StatePictures = new ButtonStatePictures(Pressed: sprite);

    public void OnPointerDown()
    {
        if (mImage != null && mButton is { IsInteractable: true } && StatePictures.Pressed != null)
            mImage.OverridePicture = StatePictures.Pressed;
    }

    public void OnPointerUp()
    {
        if (mImage != null) mImage.OverridePicture = null;
    }
}
