using Chess.Stockfish.Glue;
using Data;
using Platform;

// Tells the player in the window when no engine runs and the computer has a side to play. A
// two-player game runs on the game record alone, so there the engine's absence is only logged.
public class EngineNotice : Component
{
    public const string INSTALL_COMMAND = "sudo apt-get install stockfish";

    public GameObject Panel = null!;
    public Label[] Lines = Array.Empty<Label>();
    public GameData GameData = new();

    // Where the engine's state comes from; tests give their own.
    public Func<(bool Running, string Message)> Status = () =>
        (StockfishNative.EngineStatus == EngineStatus.Running, StockfishNative.EngineStatusMessage);

    private float nextCheck;
    private bool loggedForTwoPlayers;

    public bool IsShowing => Panel.ActiveSelf;

    protected override void Awake() => Panel.SetActive(false);

    protected override void Update()
    {
        // The engine's state is cheap to read, but a second is soon enough for a message.
        nextCheck -= Time.UnscaledDeltaTime;
        if (nextCheck > 0) return;
        nextCheck = 0.5f;
        var (running, message) = Status();
        if (running)
        {
            if (Panel.ActiveSelf) Panel.SetActive(false);
            return;
        }
        if (Panel.ActiveSelf) return;
        if (GameData.WhitePlayer == PlayerType.Human && GameData.BlackPlayer == PlayerType.Human)
        {
            if (!loggedForTwoPlayers) Log.Warning("Chess engine unavailable, the two-player game goes on without it: " + message);
            loggedForTwoPlayers = true;
            return;
        }
        Log.Error("Chess engine unavailable: " + message);
        Show();
    }

    private void Show()
    {
        var texts = new[]
        {
            Localization.GetText("engine_missing_title"),
            Localization.GetText("engine_missing_computer"),
            Localization.GetText("engine_missing_install"),
            INSTALL_COMMAND,
            Localization.GetText("engine_missing_restart"),
        };
        for (int i = 0; i < Lines.Length; i++) Lines[i].Text = i < texts.Length ? texts[i] : "";
        Panel.SetActive(true);
    }
}
