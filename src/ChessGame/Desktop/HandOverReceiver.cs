using Platform;

// What a second start on the same data folder handed over: the window comes to the front, and a file
// opens as a file on the command line does. A game the player is playing is replaced only after asking
// (it stays saved all the same); declined, the file is dropped.
public sealed class HandOverReceiver : Component
{
    public SingleInstance Instance = null!;
    public GameOptions Options = null!;
    private string? waiting;
    private bool asking;

    // Kept across scenes, on the host the game runs on.
    public static void Install(SingleInstance instance, GameOptions options)
    {
        var keeper = new GameObject("HandOver");
        DontDestroyOnLoad(keeper);
        var receiver = keeper.AddComponent<HandOverReceiver>();
        receiver.Instance = instance;
        receiver.Options = options;
    }

    protected override void Update()
    {
        while (Instance.TryTakeRequest(out var file))
        {
            Host.RequireCurrent().Backend.Raise();
            if (file != null) waiting = file;
        }
        // The question stays until it is answered.
        if (asking) asking = GameObject.FindObjectOfType<GameManager>()?.OpenChoice != null;
        if (waiting == null || asking) return;
        var path = waiting;
        if (GameInProgress() is { } manager)
        {
            // Another question open: asked when it is answered.
            if (!manager.AskOpenFile(() => Open(path))) return;
            asking = true;
            waiting = null;
            return;
        }
        waiting = null;
        Open(path);
    }

    private void Open(string path)
    {
        if (!PgnFile.TryReadLastGame(path, out var game, out var error))
        {
            Log.Warning("A file handed over by a second start cannot be opened: " + error);
            return;
        }
        Log.Info("Opening " + path + ", handed over by a second start");
        Options.OpenLater(path, game);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
    }

    // The match where a move was made and that has not ended (an opened file's game untouched is none).
    private static GameManager? GameInProgress()
    {
        var manager = GameObject.FindObjectOfType<GameManager>();
        return manager != null && manager.End == null && manager.matchSaver is { MovedInThisGame: true } ? manager : null;
    }
}
