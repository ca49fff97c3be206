using KeloCommon;
using Platform;

// The pause popup; its receivers decide whether it hides. However it hides (a button, Esc, a restart
// behind an ad), the pause's hold on game time goes with it.
public class PopupGamePause : AnimPopup
{
    public override void Hide()
    {
        TimeUtils.FreezeTime(false);
        base.Hide();
    }

    public event Action? OnBtnRestartClickListener;
    public event Action? OnBtnResumeClickListener;
    public event Action? OnBtnHomeClickListener;
    /// <summary>The match actions of the side panel, by their button names, for the portrait layout.</summary>
    public event Action<string>? OnActionClickListener;

    public void OnBtnRestartClicked() => OnBtnRestartClickListener?.Invoke();
    public void OnBtnResumeClicked() => OnBtnResumeClickListener?.Invoke();
    public void OnBtnHomeClicked() => OnBtnHomeClickListener?.Invoke();
    public void OnActionClicked(string action) => OnActionClickListener?.Invoke(action);

    private readonly Dictionary<string, (Button Button, Label Glyph)> actions = new();

    public void AddAction(string action, Button button, Label glyph) => actions[action] = (button, glyph);

    /// <summary>Offers an action or greys it out (no takeback at the first move).</summary>
    public void Offer(string action, bool offered)
    {
        if (!actions.TryGetValue(action, out var found)) return;
        SidePanel.ShowOffered(found.Button, found.Glyph, offered);
    }
}
