using KeloCommon;
using Platform;
using Platform.Backend;

// The match's keys: Esc pauses and resumes, N asks before starting a new game, M turns the sound off
// and on (kept like the settings' switch).
public class MatchKeys : Component
{
    public const float TOAST_SECONDS = 1.2f;

    public GameManager gameManager = null!;
    public PopupConfirm newGameConfirm = null!;
    public Label soundToast = null!;

    private Tween? toastFade;

    protected override void Awake()
    {
        newGameConfirm.OnBtnConfirmClickListener += () =>
        {
            CloseConfirm();
            gameManager.RestartGame();
        };
        newGameConfirm.OnBtnCancelClickListener += CloseConfirm;
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Escape))
        {
            if (newGameConfirm.IsOpen) CloseConfirm();
            else gameManager.OnEscape();
        }
        if (Input.KeyPressed(Key.N)) AskForNewGame();
        if (Input.KeyPressed(Key.M)) ToggleSound();
    }

    // A finished game restarts at once; one under way asks first, with its clocks held meanwhile.
    public void AskForNewGame()
    {
        if (newGameConfirm.IsOpen || gameManager.PopupGamePause.IsOpen || GameObject.FindObjectOfType<PopupPromotion>() != null) return;
        if (gameManager.GameState == GameStateEnum.FINISHED)
        {
            gameManager.RestartGame();
            return;
        }
        gameManager.FreezeTime();
        newGameConfirm.Show();
    }

    private void CloseConfirm()
    {
        gameManager.UnFreezeTime();
        newGameConfirm.Hide();
    }

    public void ToggleSound()
    {
        bool on = Audio.Paused;
        Audio.Paused = !on;
        Preferences.SetInt(SettingsManager.SETTING_SOUND, on ? 1 : 0);
        Preferences.Save();
        soundToast.Text = Localization.GetText("setting_sound") + ": " + Localization.GetText(on ? "sound_on" : "sound_off");
        soundToast.Color = soundToast.Color.WithAlpha(1f);
        toastFade?.Kill();
        // Real time: the toast fades also while the game is paused.
        toastFade = Tweens.Sequence(GameObject).AppendInterval(TOAST_SECONDS).Append(Tweens.Fade(soundToast, 0f, 0.3f)).SetRealTime();
    }
}
