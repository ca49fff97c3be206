using Platform;

// What a second start on the same data folder handed over: the window comes to the front, and a file
// opens as one chosen in the window does (DocumentDesk.OpenFile): a game the player is playing is
// replaced only after asking (it stays saved all the same); declined, the file is dropped.
public sealed class HandOverReceiver : Component
{
    public SingleInstance Instance = null!;
    private string? waiting;

    // Kept across scenes, on the host the game runs on.
    public static void Install(SingleInstance instance)
    {
        var keeper = new GameObject("HandOver");
        DontDestroyOnLoad(keeper);
        var receiver = keeper.AddComponent<HandOverReceiver>();
        receiver.Instance = instance;
    }

    protected override void Update()
    {
        while (Instance.TryTakeRequest(out var file))
        {
            Host.RequireCurrent().Backend.Raise();
            if (file != null) waiting = file;
        }
        // Between scenes there is no desk: the file waits for the next one.
        if (waiting == null || DocumentDesk.Current is not { } documents) return;
        var path = waiting;
        waiting = null;
        Log.Info("Opening " + path + ", handed over by a second start");
        documents.OpenFile(path);
    }
}
