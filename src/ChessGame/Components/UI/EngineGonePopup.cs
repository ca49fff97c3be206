using System.Globalization;
using Platform;
using Platform.Backend;

// The question before a saved game whose engine is gone goes on: "Continue with <current engine>", or
// "Cancel", which keeps the game saved and stays in the menu. Enter continues, Esc cancels.
public sealed class EngineGonePopup : Component
{
    public Label Title = null!;
    public Label ContinueCaption = null!;

    private Action? onContinue;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Ask(string goneEngine, string currentEngine, Action continueWithCurrent)
    {
        Title.Text = string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_gone_title"), goneEngine);
        ContinueCaption.Text = string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_continue_with"), currentEngine);
        onContinue = continueWithCurrent;
        GameObject.SetActive(true);
        Log.Info("Asked: " + Title.Text + " [" + ContinueCaption.Text + "] [" + Localization.GetText("btn_cancel") + "]");
    }

    public void Continue()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Log.Info("Answered: " + ContinueCaption.Text);
        onContinue?.Invoke();
    }

    public void Cancel()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Log.Info("Answered: " + Localization.GetText("btn_cancel") + " (the game stays saved)");
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Enter)) Continue();
        else if (Input.KeyPressed(Key.Escape)) Cancel();
    }
}
