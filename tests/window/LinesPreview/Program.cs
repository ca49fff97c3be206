// The engine lines panel and the evaluation bar in the real window, over the real game scene, with
// the real analysis engine: they stand where an analysis desk puts them (in landscape over the side
// panel, in portrait under the board). It prints a line when something is on screen ("SHOW name", or
// "CLICK name x y" with window pixels to press) and waits; the driving script takes the screenshots
// and presses with the real pointer. Usage: LinesPreview --data-dir DIR [--width W --height H] [--lang CODE] [--lang CODE]
using System.Globalization;
using Chess.Core.Model;
using LinesPreview;
using Platform;
using Platform.Backend;
using Platform.Raylib;

string? dataDir = null;
int width = 1280, height = 800;
string? language = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--data-dir": dataDir = args[i + 1]; break;
        case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--lang": language = args[i + 1]; break;
    }
}
if (dataDir == null)
{
    Console.Error.WriteLine("Usage: LinesPreview --data-dir DIR [--width W --height H] [--lang CODE]");
    return 2;
}

try
{
    // The game's own window class: the window tests find the game's window by it.
    using var backend = new RaylibBackend("Chess", width, height, openAudio: false, windowClass: GameVersion.PROGRAM);
    using var host = new Host(backend, new HostOptions
    {
        Folders = DataFolders.Resolve("chess", dataDir),
        LogFilePath = Path.Combine(dataDir, "logs", "game.log"),
        WriteLogToConsole = false,
        Language = language,
    });
    // A Ruy Lopez after ten moves: a middlegame with several good lines.
    var game = GameRecord.NewGame();
    foreach (var move in PreviewDirector.OPENING) game.Apply(move);
    GameSceneBuilder.Register(host, () => new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = Data.PlayerType.Human, TimeLimitSeconds = -1 },
        OpeningGame = game,
    });
    MenuScene.Register(host, new GameData());
    host.Start(GameSceneBuilder.SCENE_NAME);
    PreviewDirector.ShotsFolder = Path.Combine(dataDir, "shots");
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
