using Platform;
using Platform.Raylib;

// The game in its window: it opens at the main menu, or straight into a match the command line sets up.
var options = GameOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(GameOptions.USAGE);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(GameOptions.USAGE);
    return 0;
}

// Preferences, logs and data all in --data-dir when given, else in the XDG folders of the game.
var folders = Platform.DataFolders.Resolve(DataFolders.APP_FOLDER, options.DataDir);
RaylibBackend backend;
try
{
    backend = new RaylibBackend("Chess");
}
catch (Exception e) when (e is WindowUnavailableException or DllNotFoundException or InvalidOperationException)
{
    Console.Error.WriteLine("The game window cannot be opened: " + e.Message);
    Console.Error.WriteLine("A desktop session (X11 or Wayland) with OpenGL is needed; ./play.sh installs the libraries.");
    return 1;
}

using (backend)
using (var host = new Host(backend, new HostOptions
{
    AppName = DataFolders.APP_FOLDER,
    Folders = folders,
    LogFilePath = folders.LogFile,
    WriteLogToConsole = true,
    Development = options.Dev,
    Language = options.Language,
}))
{
    host.Log.Write(LogLevel.Info, "Log file: " + folders.LogFile);
    GameSceneBuilder.Register(host, options.SceneSetup);
    MenuScene.Register(host, options.GameData);
    host.Start(options.StartsMatch ? GameSceneBuilder.SCENE_NAME : MenuScene.SCENE_NAME);
    host.Run();
}
return 0;
