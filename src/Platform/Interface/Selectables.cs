namespace Platform;

/// <summary>
/// Gets the pointer's press, release and click (press and release on the same element) on its object.
/// The interface hands each to the handlers on the nearest object, from the element hit upwards, that has any.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown() { }
    void OnPointerUp() { }
    void OnPointerClick() { }
}

/// <summary>A control the pointer can use; hovering brightens its graphic a little.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    public const float HOVER_BRIGHTNESS = 1.08f;

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is over this control and nothing covers it (from the last frame).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerClick() { }
}

/// <summary>A push button: OnClick is raised when the pointer is pressed and released on it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Receivers run in the order they subscribed.</summary>
    public event Action? OnClick;

    public override void OnPointerClick() => Click();

    /// <summary>Clicks it as the pointer would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick?.Invoke();
    }
}

/// <summary>An on/off switch: each click flips IsOn and raises OnValueChanged; Checkmark shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public event Action<bool>? OnValueChanged;

    /// <summary>Enabled while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    protected internal override void Awake() => SetIsOnWithoutNotify(isOn);

    public override void OnPointerClick()
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
