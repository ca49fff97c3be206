using Platform.Backend;

namespace Platform;

/// <summary>One entry of a drop-down list.</summary>
public sealed record DropdownOption(string Text, Picture? Picture = null);

/// <summary>
/// A drop-down list: a click opens the list of options under (or, without room, above) the control,
/// drawn over everything; a click on an option chooses it and closes the list, a press anywhere else
/// only closes it. Choosing another option raises OnValueChanged with its index.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;

    public List<DropdownOption> Options { get; } = new();

    public event Action<int>? OnValueChanged;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? Caption { get; set; }

    public bool IsOpen { get; private set; }

    // The open list's look (reference pixels).
    public float ItemHeight { get; set; } = 96f;
    public Color ListColor { get; set; } = Color.FromHex("#33302C");
    public Color ItemTextColor { get; set; } = Color.FromHex("#E8E6E3");
    public Color SelectedItemColor { get; set; } = Color.FromHex("#4A4640");
    public Color EdgeColor { get; set; } = Color.FromHex("#4A4640");
    public FontFace Font { get; set; } = FontFace.Sans;
    public float FontSize { get; set; } = 40f;

    /// <summary>The chosen index; setting another one raises OnValueChanged.</summary>
    public int Value
    {
        get => value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == this.value) { RefreshShownValue(); return; }
            this.value = clamped;
            RefreshShownValue();
            OnValueChanged?.Invoke(clamped);
        }
    }

    public void SetValueWithoutNotify(int index)
    {
        value = Clamp(index);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (Caption != null) Caption.Text = value >= 0 && value < Options.Count ? Options[value].Text : "";
    }

    private int Clamp(int index) => Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);

    protected internal override void Awake() => RefreshShownValue();

    protected internal override void OnDisable() => IsOpen = false;

    public override void OnPointerClick()
    {
        if (IsInteractable && Options.Count > 0) Open();
    }

    public void Open()
    {
        if (!IsActiveAndEnabled) return;
        IsOpen = true;
        GameObject.Host.Interface.OnDropdownOpened(this);
    }

    public void Close() => IsOpen = false;

    /// <summary>The rows of the open list on the canvas (reference pixels, Y up), top row first.</summary>
    internal RectF RowRect(int index, RectF control, float canvasHeight)
    {
        var h = ItemHeight;
        var below = control.Y - Options.Count * h >= 0 || control.YMax + Options.Count * h > canvasHeight;
        return below
            ? new RectF(control.X, control.Y - (index + 1) * h, control.Width, h)
            : new RectF(control.X, control.YMax + (Options.Count - 1 - index) * h, control.Width, h);
    }

    internal void Choose(int index)
    {
        Close();
        Value = index;
    }
}
