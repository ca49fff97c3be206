using Platform;

namespace KeloCommon;

/// <summary>An on/off button that shows its state by a picture laid over its image.</summary>
public class ButtonToggle : Component
{
    public Image? TargetSwapImage;
    public Picture? spriteOn;
    public Picture? spriteOff;
    public readonly BoolEvent OnStateChanged = new();
    public bool isOn;

    protected override void Start() => UpdateButtonState();

    public void SwitchState() => SetState(!isOn);

    /// <summary>Sets the state and raises OnStateChanged, also when the state does not change.</summary>
    public void SetState(bool isOn)
    {
        this.isOn = isOn;
        UpdateButtonState();
        OnStateChanged.Invoke(isOn);
    }

    private void UpdateButtonState()
    {
        if (TargetSwapImage != null) TargetSwapImage.OverridePicture = isOn ? spriteOn : spriteOff;
    }
}
