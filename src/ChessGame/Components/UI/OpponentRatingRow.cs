using Platform;

// The row under the computer-level list when the opponent is a rating: the custom rating between its
// − and + buttons, or the player's own rating that "Match my rating" plays at.
public class OpponentRatingRow : Component
{
    public Label? Value;
    public Button? Minus;
    public Button? Plus;

    /// <summary>Steps of the custom rating asked for: −1 or +1.</summary>
    public event Action<int>? OnStep;

    /// <summary>The buttons' clicks: −1 or +1 step.</summary>
    public void Step(int steps) => OnStep?.Invoke(steps);

    public void ShowCustom(int rating)
    {
        GameObject.SetActive(true);
        SetText(Localization.GetText("label_custom_rating"), rating);
        Minus?.GameObject.SetActive(true);
        Plus?.GameObject.SetActive(true);
        if (Minus != null) Minus.Interactable = rating > ComputerLevel.CUSTOM_MIN;
        if (Plus != null) Plus.Interactable = rating < ComputerLevel.CUSTOM_MAX;
    }

    public void ShowMatching(int rating)
    {
        GameObject.SetActive(true);
        SetText(Localization.GetText("label_matching_rating"), rating);
        Minus?.GameObject.SetActive(false);
        Plus?.GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    private void SetText(string format, int rating)
    {
        if (Value != null) Value.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, rating);
    }
}
