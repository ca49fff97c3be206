using Platform;

namespace KeloCommon;

/// <summary>Carries a list of panel groups for a screen's layout; it has no behaviour of its own.</summary>
public class ShowHidePanelGroup : Component
{
    public List<CanvasGroup> Panels = new();
}
