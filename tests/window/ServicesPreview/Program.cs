// The stand-in services in the real window, over the real game scene of a development build: the
// consent form, the banner strip, and an interstitial with its close control. It prints a line when
// each is on screen ("SHOW name" or "CLICK name x y" with window pixels to press) and waits: the
// driving script takes the screenshots and presses with the real pointer.
// Usage: ServicesPreview --data-dir DIR
using Platform;
using Platform.Backend;
using Platform.Raylib;
using ServicesPreview;

string? dataDir = null;
for (int i = 0; i + 1 < args.Length; i += 2)
    if (args[i] == "--data-dir") dataDir = args[i + 1];
if (dataDir == null)
{
    Console.Error.WriteLine("Usage: ServicesPreview --data-dir DIR");
    return 2;
}

try
{
    // The game's own window class: the window tests find the game's window by it.
    using var backend = new RaylibBackend("Chess", 540, 960, openAudio: false, windowClass: GameVersion.PROGRAM);
    using var host = new Host(backend, new HostOptions
    {
        Development = true,
        Folders = Platform.DataFolders.Resolve("chess", dataDir),
        LogFilePath = Path.Combine(dataDir, "logs", "game.log"),
        WriteLogToConsole = false,
    });
    GameSceneBuilder.Register(host, () => new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = Data.PlayerType.Human, TimeLimitSeconds = -1 },
    });
    MenuScene.Register(host, new GameData());
    host.Start(GameSceneBuilder.SCENE_NAME);
    var director = new GameObject("PreviewDirector").AddComponent<PreviewDirector>();
    GameObject.DontDestroyOnLoad(director.GameObject);
    host.Run();
    return director.Succeeded ? 0 : 1;
}
catch (Exception e) when (e is WindowUnavailableException or FontNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
