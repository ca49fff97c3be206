/*
 * Starts the program from command line arguments and checks which scene opens, what is logged and
 * whether a notice about unsaved data is shown. Launch parses the arguments, lets GameLaunch
 * prepare the host and starts the game with the result; the tests then read the log and the last
 * frame. One test uses a data path that cannot be a folder, the other a writable one.
 */
using ChessGame.Tests.Match;
using Platform;
using Platform.Headless;
using Services;

namespace ChessGame.Tests.Services;

// Starts as the program makes them, from the command line's options, on the headless host.
public sealed class StartUpTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("startup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The services are replaced before Prepare runs, so the start uses fresh ones. The arguments
    /// must be valid, since a null from Parse is not handled here.
    /// </summary>
    private static HeadlessGame Launch(string dataDir, string? logFile, params string[] args)
    {
        var game = new HeadlessGame(540, 960, 0.05f, dataDir: dataDir, logFilePath: logFile);
        ServiceRuntime.Current = new ServiceRuntime();
        game.Start(GameLaunch.Prepare(game.Host, GameOptions.Parse(args, out _)!));
        game.RunSeconds(1);
        return game;
    }

    private static string? Notice(HeadlessGame game) => game.LastFrame.TextOf(StorageNotice.TEXT_NAME)?.Text;

    [Fact]
    public void A_data_folder_that_is_a_file_plays_on_with_a_notice_in_each_scene_and_names_no_log_file()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // The log path lies below a plain file, so its folder cannot be created either and the log
        // file fails together with the data folder.
        using var game = Launch(file, Path.Combine(file, "logs", "game.log"), "--opponent", "human");

        Assert.Equal(GameSceneBuilder.SCENE_NAME, Scenes.ActiveName);
        // The match shows its own notice where its layout leaves room, and only that one.
        Assert.True(GameObject.FindObjectOfType<MatchSaver>()!.NoticeShowing);
        Assert.Null(Notice(game));
        Assert.True(game.LogContains("Nothing is being saved: " + file, LogLevel.Warning));
        Assert.True(game.LogContains("No log file: "));
        Assert.False(game.LogContains("Log file: "));

        Scenes.Load(MenuScene.SCENE_NAME);
        game.RunSeconds(1);
        Assert.Equal(MenuScene.SCENE_NAME, Scenes.ActiveName);
        Assert.Equal("Nothing is being saved: the data folder cannot be written to.", Notice(game));
    }

    [Fact]
    public void A_match_from_the_command_line_logs_its_start_as_one_from_the_menu_and_shows_no_notice()
    {
        var log = Path.Combine(dir, "logs", "game.log");
        // The numbers are choices and not amounts: level 2 comes out as Com_Hard, and time 3 as
        // ten minutes.
        using var game = Launch(dir, log, "--opponent", "computer", "--level", "2", "--time", "3");

        Assert.Equal(GameSceneBuilder.SCENE_NAME, Scenes.ActiveName);
        Assert.True(game.LogContains("EventAnalytics: LogEvent [game_start] [opponent: Com_Hard] [time_limit: 10:00]"));
        Assert.Contains("\"game_start\"", File.ReadAllText(Path.Combine(dir, "analytics", "events.jsonl")));
        Assert.True(game.LogContains("Log file: " + log));
        Assert.Null(Notice(game));
    }
}
