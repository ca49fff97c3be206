using Platform;

// What a second start on the same data folder handed over: the window comes to the front, and a file
// opens as a file on the command line does. A game the player is playing is never replaced: while one
// runs, the file waits until the match is left or ends.
public sealed class HandOverReceiver : Component
{
    public SingleInstance Instance = null!;
    public GameOptions Options = null!;
    private string? waiting;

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
        if (waiting == null || GameInProgress()) return;
        var path = waiting;
        waiting = null;
        if (!PgnFile.TryReadLastGame(path, out var game, out var error))
        {
            Log.Warning("A file handed over by a second start cannot be opened: " + error);
            return;
        }
        Log.Info("Opening " + path + ", handed over by a second start");
        Options.OpenLater(path, game);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
    }

    // A match where a move was made and that has not ended (an opened file's game untouched is none).
    private static bool GameInProgress()
    {
        var manager = GameObject.FindObjectOfType<GameManager>();
        return manager != null && manager.End == null && manager.matchSaver is { MovedInThisGame: true };
    }
}
