using System.Numerics;
using Platform;

namespace KeloUI;

/// <summary>
/// An on/off switch drawn as a knob on a track: on rests the knob against the right edge and shows the
/// "on" label, off against the left edge with the "off" label, as players know switches from every
/// desktop and phone. Clicks report the new state first.
/// </summary>
public class ToggleButtonSwitch : Component
{
    public RectTransform? mButton;
    public GameObject? mTextOn;
    public GameObject? mTextOff;
    public readonly BoolEvent OnValueChanged = new();
    public AudioSource? AudioSource;
    public bool isOn;

    protected override void Awake() => AudioSource = GetComponent<AudioSource>();

    /// <summary>Shows the state without a notification and without sound.</summary>
    public void InitState(bool isOn)
    {
        this.isOn = isOn;
        UpdateButtonState();
    }

    public void OnButtonClick()
    {
        isOn = !isOn;
        OnValueChanged.Invoke(isOn);
        UpdateButtonState();
        AudioSource?.Play();
    }

    private void UpdateButtonState()
    {
        if (mButton != null)
        {
            var x = isOn ? 1f : 0f;
            mButton.AnchorMin = new Vector2(x, 0.5f);
            mButton.AnchorMax = new Vector2(x, 0.5f);
            mButton.Pivot = new Vector2(x, 0.5f);
            mButton.AnchoredPosition = Vector2.Zero;
        }
        mTextOn?.SetActive(isOn);
        mTextOff?.SetActive(!isOn);
    }
}
