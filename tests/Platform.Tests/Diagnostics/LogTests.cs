using Platform;
using Platform.Headless;

namespace Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Lines_reach_memory_and_the_log_file_with_their_level_and_the_switch_silences_them()
    {
        var dir = Directory.CreateTempSubdirectory("log").FullName;
        var file = Path.Combine(dir, "logs", "game.log");
        try
        {
            using (var game = new HeadlessGame(logFilePath: file))
            {
                game.StartWith(() => { });
                Log.Info("MenuManager: ShowGreetingMenu");
                Log.Warning("Illegal move: Pawn cannot move");
                Log.Enabled = false;
                Log.Info("hidden");
                Log.Enabled = true;
                var fromEngineThread = new Thread(() => game.Host.Log.Write(LogLevel.Error, "engine died"));
                fromEngineThread.Start();
                fromEngineThread.Join();

                Assert.Equal(
                    new[] { (LogLevel.Info, "MenuManager: ShowGreetingMenu"), (LogLevel.Warning, "Illegal move: Pawn cannot move"), (LogLevel.Error, "engine died") },
                    game.Log.Select(l => (l.Level, l.Message)));
            }
            var written = File.ReadAllLines(file);
            Assert.Equal(3, written.Length);
            Assert.EndsWith("INFO  MenuManager: ShowGreetingMenu", written[0]);
            Assert.EndsWith("WARN  Illegal move: Pawn cannot move", written[1]);
            Assert.EndsWith("ERROR engine died", written[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_thread_started_by_game_code_logs_to_the_host_that_started_it()
    {
        using var other = new HeadlessGame(); // two hosts alive: no falling back to the only one
        using var game = new HeadlessGame();
        game.StartWith(() => { });
        var reader = new Thread(() => Log.Info("Received from the engine thread"));
        reader.Start();
        reader.Join();
        Assert.True(game.LogContains("Received from the engine thread"));
        Assert.False(other.LogContains("Received from the engine thread"));
    }

    [Fact]
    public void An_unwritable_log_file_becomes_a_warning_not_a_crash()
    {
        var dir = Directory.CreateTempSubdirectory("log").FullName;
        try
        {
            var blocker = Path.Combine(dir, "file");
            File.WriteAllText(blocker, "");
            using var game = new HeadlessGame(logFilePath: Path.Combine(blocker, "game.log"));
            game.StartWith(() => { });
            Log.Info("still logging");
            Assert.True(game.LogContains("Log file not writable", LogLevel.Warning));
            Assert.True(game.LogContains("still logging"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
