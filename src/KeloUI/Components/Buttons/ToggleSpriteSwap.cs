using Platform;

namespace KeloUI;

/// <summary>Hides the toggle's background image while the toggle is on (alpha 0) and shows it while off (alpha 1).</summary>
public class ToggleSpriteSwap : Component
{
    public Image? imgTargetGraphic;

    protected override void Awake()
    {
        var toggle = GetComponent<Toggle>();
        // The toggle's target graphic is the one on its own object, the one its hover brightens.
        imgTargetGraphic = toggle?.GetComponent<Graphic>() as Image;
        if (toggle != null) toggle.OnValueChanged += OnValueChangeListener;
    }

    private void OnValueChangeListener(bool isOn)
    {
        if (imgTargetGraphic != null) imgTargetGraphic.Alpha = isOn ? 0f : 1f;
    }
}
