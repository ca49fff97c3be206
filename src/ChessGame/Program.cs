using Chess.Stockfish.Glue;
using Platform;
using Platform.Backend;
using Platform.Raylib;

// The game in its window: it opens at the main menu, or straight into a match the command line sets up.
var commandLine = new GameCommandLine();
var options = commandLine.Read(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(GameCommandLine.Complaint(error!));
    return 2;
}
if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}
if (options.ShowHelp)
{
    Console.WriteLine(commandLine.Usage());
    return 0;
}
var hostOptions = HostOptions.ForLaunch(GameVersion.PROGRAM, options.Launch);
// One game per data folder: a second start hands its file to the running one and is done.
using var instance = SingleInstance.Claim(GameVersion.PROGRAM, hostOptions.Folders!.DataDir, options.GameFile, out var handedOver, out var notAlone);
if (handedOver) return 0;
if (notAlone != null) Console.Error.WriteLine($"{GameVersion.PROGRAM}: runs on its own: {notAlone}");
// Before the log opens: it may be one of the files that move.
var moved = EarlierLayout.MoveFiles(hostOptions.Folders!);
OpponentEngine.FromCommandLine = options.Engine;
NativeGlue.Configure(OpponentEngine.Settings(options.Engine));
GameEngines.Install();

// The first scene's pictures are rasterised on worker threads while the window opens.
var art = new SceneArt();
var firstPictures = options.StartsMatch ? art.Pictures.MatchPictures() : MenuScene.GreetingPictures(art.Pictures);

RaylibBackend backend;
try
{
    backend = new RaylibBackend(WindowTitles.GAME, hidden: true, preload: firstPictures,
        windowClass: GameVersion.PROGRAM, icons: WindowTitles.IconFiles(AppContext.BaseDirectory));
}
catch (FontNotFoundException e)
{
    Console.Error.WriteLine("The game's font is missing: " + e.Message);
    return 1;
}
catch (Exception e) when (e is WindowUnavailableException or DllNotFoundException or InvalidOperationException)
{
    Console.Error.WriteLine(e is WindowUnavailableException ? e.Message : "The game window cannot be opened: " + e.Message);
    Console.Error.WriteLine("A desktop session (X11 or Wayland) with OpenGL is needed; ./play.sh installs the libraries.");
    return 1;
}

// Registered before the crash reporter's own handler: the game in progress is saved before the report.
AppDomain.CurrentDomain.UnhandledException += (_, _) => MatchSaver.SaveBeforeUnhandledCrash();

// The window system gone mid-game: the game is kept before the process ends.
backend.WindowLost = () =>
{
    if (!MatchSaver.SaveBeforeTheEnd("the window was lost")) return;
    Log.Error("The window was lost; the game in progress is saved.");
    Console.Error.WriteLine("The game in progress is saved: Continue opens it at the next start.");
};

using (backend)
using (var host = new Host(backend, hostOptions))
{
    foreach (var (level, text) in moved) host.Log.Write(level, text);
    if (instance != null)
    {
        instance.OnRequest += backend.Wake;
        HandOverReceiver.Install(instance);
    }
    SceneArt.Adopt(art);
    var firstScene = GameLaunch.Prepare(host, options);
    WindowPlacement.Restore(backend, host.Preferences, host.Log);
    host.Start(firstScene);
    host.Run();
    WindowPlacement.Save(backend, host.Preferences);
}
return 0;
