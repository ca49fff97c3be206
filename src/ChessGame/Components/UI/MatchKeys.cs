using KeloCommon;
using Platform;
using Platform.Backend;

// The match's keys: Esc pauses and resumes, M turns the sound off and on (kept like the settings'
// switch). The desk's keys (N, F, Ctrl+Z, arrows) are the controller's own.
public class MatchKeys : Component
{
    public const float TOAST_SECONDS = 1.2f;

    public GameManager gameManager = null!;
    public Label soundToast = null!;

    private Tween? toastFade;

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Escape)) gameManager.OnEscape();
        if (Input.KeyPressed(Key.M)) ToggleSound();
    }

    public void ToggleSound()
    {
        bool on = Audio.Paused;
        Audio.Paused = !on;
        Preferences.SetInt(SettingsManager.SETTING_SOUND, on ? 1 : 0);
        Preferences.Save();
        Toast(Localization.GetText("setting_sound") + ": " + Localization.GetText(on ? "sound_on" : "sound_off"), TOAST_SECONDS);
    }

    // A line over the help lines for a moment.
    public void Toast(string text, float seconds)
    {
        soundToast.Text = text;
        soundToast.ShrinkToFit = true;
        soundToast.Color = soundToast.Color.WithAlpha(1f);
        toastFade?.Kill();
        // Real time: the toast fades also while the game is paused.
        toastFade = Tweens.Sequence(GameObject).AppendInterval(seconds).Append(Tweens.Fade(soundToast, 0f, 0.3f)).SetRealTime();
    }
}
