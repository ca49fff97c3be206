using Platform;

/// <summary>A short notice: in the side panel, or in portrait on the line under the board for a few seconds.</summary>
public sealed class MatchNotices(MatchLayout layout, SidePanel? panel, Label? portraitLine)
{
    private const float NOTICE_SECONDS = 4f;
    private float portraitNoticeUntil;

    public void Show(string text) => Show(text, NOTICE_SECONDS);

    /// <summary>A notice for so many seconds; none (0) takes the one shown away.</summary>
    public void Show(string text, float seconds)
    {
        if (layout.Landscape && panel != null)
        {
            panel.ShowNotice(text, seconds);
            return;
        }
        if (portraitLine == null) return;
        portraitLine.Text = text;
        portraitLine.Enabled = seconds > 0;
        portraitNoticeUntil = (float)Time.UnscaledTime + seconds;
        // A still window sleeps: wake it to take the notice away.
        if (seconds > 0) Host.RequireCurrent().WakeIn(seconds);
    }

    /// <summary>Each frame: the portrait notice goes when its time is up.</summary>
    public void Expire()
    {
        if (portraitLine != null && portraitLine.Enabled && Time.UnscaledTime >= portraitNoticeUntil) portraitLine.Enabled = false;
    }
}
