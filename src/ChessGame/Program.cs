using Platform;
using Platform.Backend;
using Platform.Raylib;

// The game in its window: it opens at the main menu, or straight into a match the command line sets up.
var hostOptions = HostOptions.FromCommandLine("chess-game", args, out var launch);
var options = GameOptions.Parse(launch.Rest, launch.Development, out var error);
if (options == null || launch.Problems.Count > 0)
{
    Console.Error.WriteLine(error ?? string.Join("; ", launch.Problems));
    Console.Error.WriteLine(GameOptions.USAGE);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(GameOptions.USAGE);
    return 0;
}

RaylibBackend backend;
try
{
    backend = new RaylibBackend("Chess");
}
catch (FontNotFoundException e)
{
    Console.Error.WriteLine("The game's font is missing: " + e.Message);
    return 1;
}
catch (Exception e) when (e is WindowUnavailableException or DllNotFoundException or InvalidOperationException)
{
    Console.Error.WriteLine("The game window cannot be opened: " + e.Message);
    Console.Error.WriteLine("A desktop session (X11 or Wayland) with OpenGL is needed; ./play.sh installs the libraries.");
    return 1;
}

// Registered before the crash reporter's own handler: the game in progress is saved before the report.
AppDomain.CurrentDomain.UnhandledException += (_, _) => MatchSaver.SaveBeforeUnhandledCrash();

using (backend)
using (var host = new Host(backend, hostOptions))
{
    host.Log.Write(LogLevel.Info, "Log file: " + hostOptions.LogFilePath);
    GameSceneBuilder.Register(host, options.SceneSetup);
    MenuScene.Register(host, options.GameData);
    // The engine loads while the greeting's bar fills; a match started from the command line loads it itself.
    if (!options.StartsMatch) GameSceneBuilder.WarmUpEngine(host.Log);
    host.Start(options.StartsMatch ? GameSceneBuilder.SCENE_NAME : MenuScene.SCENE_NAME);
    host.Run();
}
return 0;
