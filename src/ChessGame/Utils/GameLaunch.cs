using Platform;

// What the game does with a host once the command line is read: the scenes, the first of them, and the
// notices a start can need (nowhere to save).
public static class GameLaunch
{
    // Sets the host up for the command line's options; returns the scene to start with.
    public static string Prepare(Host host, GameOptions options)
    {
        host.Log.Write(LogLevel.Info, host.Log.FilePath is { } logFile ? "Log file: " + logFile : "No log file: " + host.Log.FileProblem);
        // The match says so itself, where its layout leaves room (its saver's notice).
        if (host.Folders.Problem() is { } problem) StorageNotice.ShowInScenes(host, problem, GameSceneBuilder.SCENE_NAME);
        // Finished games an earlier run could not add to games.pgn (kept beside it) go there now.
        else new GameSaveStore(host.Folders.DataDir, host.Log.Write).AppendPendingGames();
        // The opening names are read beside the window's opening; the first named position comes a move later.
        OpeningNames.LoadInBackground();
        host.Log.Write(LogLevel.Info, LevelBook.InstalledNote);
        // The engine chosen in the settings plays, unless --engine names another for this run.
        OpponentEngine.Apply();
        GameSceneBuilder.Register(host, options.SceneSetup);
        MenuScene.Register(host, options.GameData);
        PracticeScene.Register(host);
        if (options.StartsMatch)
        {
            // A match from the command line starts as one from the menu does, its event included.
            EventAnalytics.EventGameStart(options.GameData);
            return GameSceneBuilder.SCENE_NAME;
        }
        // The engine loads while the greeting's bar fills; a match started from the command line loads it itself.
        GameSceneBuilder.WarmUpEngine(host.Log);
        return MenuScene.SCENE_NAME;
    }
}
