using Platform;

/// <summary>
/// The popups over the match: the pause popup, the question open (resign, new game, abandon) and the
/// end popup. While one is open the desk's keys and clicks are its own.
/// </summary>
public sealed class MatchPopups(PopupGamePause pause, Transform parent)
{
    public PopupGamePause Pause => pause;

    /// <summary>The question now open, so a second one does not stack on it.</summary>
    public PopupChoice? Choice { get; private set; }

    /// <summary>The end popup now open, so Esc and the pause control do not stack a second one.</summary>
    public PopupGameEnd? GameEnd { get; private set; }

    /// <summary>The pause popup, a question or the end popup is open.</summary>
    public bool AnyOpen => pause.IsOpen || Choice != null || GameEnd != null;

    /// <summary>The promotion choice is open: the move is half made.</summary>
    public static bool PromotionOpen => GameObject.FindObjectOfType<PopupPromotion>() != null;

    public void Ask(Template template, Action<int> onChoice)
    {
        var popup = GameObject.Instantiate(template, parent).GetComponent<PopupChoice>()!;
        Choice = popup;
        popup.OnChoice += onChoice;
        popup.OnPopupHideListener += () =>
        {
            if (Choice == popup) Choice = null;
            GameObject.Destroy(popup.GameObject);
        };
        popup.Show();
    }

    /// <summary>Opens the end popup from its template, to be filled in by the caller.</summary>
    public PopupGameEnd OpenGameEnd(Template template)
    {
        var popup = GameObject.Instantiate(template, parent).GetComponent<PopupGameEnd>()!;
        GameEnd = popup;
        popup.OnPopupHideListener += () =>
        {
            if (GameEnd == popup) GameEnd = null;
            GameObject.Destroy(popup.GameObject);
        };
        return popup;
    }
}
