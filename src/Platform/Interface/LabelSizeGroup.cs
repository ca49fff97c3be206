namespace Platform;

/// <summary>
/// Labels drawn in one size: each would shrink to fit its own box, the group takes the smallest of
/// those, so a row of buttons reads in one type and no label stands out smaller than its neighbour.
/// </summary>
public sealed class LabelSizeGroup
{
    private readonly List<Label> members = new();

    public IReadOnlyList<Label> Members => members;

    public LabelSizeGroup(params Label[] labels)
    {
        foreach (var label in labels) Add(label);
    }

    public void Add(Label label)
    {
        members.Add(label);
        label.SizeGroup = this;
    }

    /// <summary>The size a member is drawn in: the smallest fit of the group's members, scaled as that member.</summary>
    internal float SizeFor(Label label, float scale)
    {
        float share = 1f;
        foreach (var member in members)
        {
            if (!member.IsActiveAndEnabled || member.FontSize <= 0f) continue;
            var width = member.GetComponent<RectTransform>()?.ScreenRect.Width ?? 0f;
            share = MathF.Min(share, member.FittedSize(width, scale) / (member.FontSize * scale));
        }
        return label.FontSize * scale * share;
    }
}
