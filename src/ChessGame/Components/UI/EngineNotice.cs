using System.Globalization;
using System.Numerics;
using Chess.Stockfish.Glue;
using Data;
using Platform;

// Tells the player in the window when the engine does not serve: a short strip while it is slow,
// hung, restarting or lying (the match goes on by itself once it answers), a panel with Retry and
// Menu when it kept failing, and a panel naming the reason, with Menu, when no engine runs at all
// and the computer has a side to play (Menu keeps the game: it is saved for Continue). A two-player
// game runs on the game record alone, so there the engine's absence is only logged.
public class EngineNotice : Component
{
    // The panel's fourth line holds a command to type (in the code face) or a reason (a sentence in the
    // body face, broken in two when long, so it stays large enough to read).
    public const int DETAIL_LINE = 3;
    public const float COMMAND_SIZE = 38f;
    public const float REASON_SIZE = 32f;
    private const int REASON_LINE_CHARS = 44;
    /// <summary>Retry and Menu stand this far left and right of the panel's middle; Menu alone stands in the middle.</summary>
    public const float BUTTON_OFFSET = 215f;

    public GameObject Panel = null!;
    public Label[] Lines = Array.Empty<Label>();
    public GameObject Strip = null!;
    public Label StripText = null!;
    public GameObject RetryButton = null!;
    public RectTransform MenuButton = null!;
    public EngineBehavior Engine = null!;
    public GameData GameData = new();

    // The notice's own wish to leave the match (its Menu button).
    public event Action? OnBtnMenuClickListener;

    private float nextCheck;
    // An answer is owed or a notice is up: looked at again soon, even on a still screen.
    private bool watching;
    private string shown = "";
    private bool loggedForTwoPlayers;

    public bool IsShowing => Panel.ActiveSelf;
    public bool StripShowing => Strip.ActiveSelf;
    public bool RetryShowing => Panel.ActiveSelf && RetryButton.ActiveSelf;
    public bool MenuShowing => Panel.ActiveSelf && MenuButton.GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        Panel.SetActive(false);
        Strip.SetActive(false);
    }

    protected override void Update()
    {
        // Real time: the notice also speaks while the game is paused. Four times a second is soon enough.
        nextCheck -= Time.UnscaledDeltaTime;
        if (nextCheck > 0)
        {
            if (watching) GameObject.Host.WakeIn(nextCheck);
            return;
        }
        nextCheck = 0.25f;
        var health = Engine.Health;
        var kind = Engine.Trouble;
        watching = kind != EngineTroubleKind.None || health.Silence > TimeSpan.Zero || Engine.AwaitingAnswer;
        if (watching) GameObject.Host.WakeIn(nextCheck);
        switch (kind)
        {
            case EngineTroubleKind.None:
                Hide();
                break;
            case EngineTroubleKind.Silent:
                ShowStrip(Localization.GetText("engine_silent"));
                break;
            case EngineTroubleKind.Retrying:
                ShowStrip(Localization.GetText("engine_retrying"));
                break;
            case EngineTroubleKind.IllegalMove:
                ShowStrip(string.Format(CultureInfo.InvariantCulture, Localization.GetText("engine_illegal"), health.Detail));
                break;
            case EngineTroubleKind.GaveUp:
                ShowPanel(health.Detail, retry: true, command: false,
                    Localization.GetText("engine_gave_up_title"),
                    Localization.GetText("engine_gave_up_hint"),
                    "",
                    health.Detail,
                    "");
                break;
            case EngineTroubleKind.Unavailable:
                ShowUnavailable(health);
                break;
        }
    }

    public void OnBtnRetryClicked()
    {
        Hide();
        Engine.RetryEngine();
    }

    public void OnBtnMenuClicked() => OnBtnMenuClickListener?.Invoke();

    private void ShowUnavailable(EngineHealth health)
    {
        if (GameData.WhitePlayer == PlayerType.Human && GameData.BlackPlayer == PlayerType.Human)
        {
            if (!loggedForTwoPlayers) Log.Warning("Chess engine unavailable, the two-player game goes on without it: " + health.Message);
            loggedForTwoPlayers = true;
            Hide();
            return;
        }
        var players = Localization.GetText("engine_missing_computer");
        // Installing helps only when no engine was found at all; otherwise the path and its fault are named.
        if (health.Status == EngineStatus.NotFound)
            ShowPanel(health.Message, retry: false, command: true, Localization.GetText("engine_missing_title"), players,
                Localization.GetText("engine_missing_install"), EngineGlue.INSTALL_COMMAND, Localization.GetText("engine_missing_restart"));
        else
            ShowPanel(health.Message, retry: false, command: false, Localization.GetText("engine_missing_title"), players,
                Localization.GetText("engine_cannot_use"), health.Message, Localization.GetText("engine_failed_hint"));
    }

    private void ShowStrip(string text)
    {
        Panel.SetActive(false);
        if (Strip.ActiveSelf && StripText.Text == text) return;
        StripText.Text = text;
        Strip.SetActive(true);
        Said("Engine notice: " + text);
    }

    private void ShowPanel(string reason, bool retry, bool command, params string[] texts)
    {
        Strip.SetActive(false);
        RetryButton.SetActive(retry);
        MenuButton.AnchoredPosition = new Vector2(retry ? BUTTON_OFFSET : 0, 0);
        for (int i = 0; i < Lines.Length; i++) Lines[i].Text = i < texts.Length ? texts[i] : "";
        if (Lines.Length > DETAIL_LINE)
        {
            var detail = Lines[DETAIL_LINE];
            detail.Font = command ? FontFace.MonoBold : FontFace.SansBold;
            detail.FontSize = command ? COMMAND_SIZE : REASON_SIZE;
            if (!command) detail.Text = InTwoLines(detail.Text);
        }
        if (Panel.ActiveSelf) return;
        Panel.SetActive(true);
        if (retry) Said("Engine notice: " + texts[0] + " " + reason);
        else
        {
            Log.Error("Chess engine unavailable: " + reason);
            shown = reason;
        }
    }

    /// <summary>A long reason broken once: after its first colon when that falls near the middle, else at
    /// the space nearest the middle.</summary>
    public static string InTwoLines(string reason)
    {
        if (reason.Length <= REASON_LINE_CHARS) return reason;
        int middle = reason.Length / 2;
        int colon = reason.IndexOf(": ", StringComparison.Ordinal);
        if (colon > 0 && Math.Abs(colon + 1 - middle) <= reason.Length / 4)
            return reason[..(colon + 1)] + "\n" + reason[(colon + 2)..];
        int before = reason.LastIndexOf(' ', middle);
        int after = reason.IndexOf(' ', middle);
        int at = before < 0 ? after : after < 0 ? before : middle - before <= after - middle ? before : after;
        return at < 0 ? reason : reason[..at] + "\n" + reason[(at + 1)..];
    }

    private void Hide()
    {
        if (Panel.ActiveSelf) Panel.SetActive(false);
        if (Strip.ActiveSelf) Strip.SetActive(false);
        shown = "";
    }

    // Each notice once in the log, not four times a second.
    private void Said(string line)
    {
        if (line == shown) return;
        shown = line;
        Log.Warning(line);
    }
}
