/*
 * Checks the log in memory and on disk: levels, the on/off switch, threads, refused file targets,
 * the bounded tail and file rotation. Some tests go through a HeadlessGame and the static Log,
 * others create a DebugLog directly where no game is needed. Tests that read the file back first
 * leave the using block, so that the log is closed and its lines are on disk. Those that use files
 * work in a temporary directory and delete it in a finally block.
 */
using System.Globalization;
using Platform;
using Platform.Headless;

namespace Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Lines_reach_memory_and_the_log_file_with_their_level_and_the_switch_silences_them()
    {
        var dir = Directory.CreateTempSubdirectory("log").FullName;
        // The "logs" folder is not created here, so the log has to create it before it can write.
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
                // Writes through the host's own log object and not the static Log, so this thread
                // needs no lookup of the current host.
                var fromEngineThread = new Thread(() => game.Host.Log.Write(LogLevel.Error, "engine died"));
                fromEngineThread.Start();
                // Joining before the check makes the third entry certain and fixes its place in
                // the order.
                fromEngineThread.Join();

                Assert.Equal(
                    new[] { (LogLevel.Info, "MenuManager: ShowGreetingMenu"), (LogLevel.Warning, "Illegal move: Pawn cannot move"), (LogLevel.Error, "engine died") },
                    game.Log.Select(l => (l.Level, l.Message)));
            }
            var written = File.ReadAllLines(file);
            Assert.Equal(3, written.Length);
            // Only the end of a line is compared, which leaves whatever stands before the level
            // open. INFO and WARN are padded to the five letters of ERROR.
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
        // The static Log is called on a thread that did not build the game, so it has to work out
        // which host that thread belongs to.
        var reader = new Thread(() => Log.Info("Received from the engine thread"));
        reader.Start();
        // Without the join the checks could run before the line was written.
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
            // A regular file stands where the path needs a directory, so game.log can be neither
            // created nor opened.
            var blocker = Path.Combine(dir, "file");
            File.WriteAllText(blocker, "");
            using var game = new HeadlessGame(logFilePath: Path.Combine(blocker, "game.log"));
            game.StartWith(() => { });
            Log.Info("still logging");
            Assert.True(game.LogContains("Log file not writable", LogLevel.Warning));
            // The file problem must not cost any lines: the entry is still found in memory.
            Assert.True(game.LogContains("still logging"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("link")]         // game.log made a link to someone's file
    [InlineData("dangling")]     // a link to a file that does not exist yet: not created through it either
    [InlineData("fifo")]
    public void A_log_file_that_is_a_link_or_not_a_regular_file_is_not_written_through(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("log").FullName;
        try
        {
            var file = Path.Combine(dir, "game.log");
            var victim = Path.Combine(dir, "victim");
            // The victim exists only in the "link" case. For "dangling" the link below points at a
            // name that has no file yet.
            if (kind == "link") File.WriteAllText(victim, "keep");
            // The else belongs to this condition, so both link cases create the symbolic link. The
            // fifo case runs the mkfifo command and therefore needs a Unix-like system. A plain
            // open of a fifo for writing would block until a reader came.
            if (kind == "fifo")
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file)) mkfifo.WaitForExit();
            else File.CreateSymbolicLink(file, victim);

            using (var log = new DebugLog(false, file))
            {
                log.Write(LogLevel.Info, "secret line");
                // A null path says that no file is in use, and FileProblem holds the reason.
                Assert.Null(log.FilePath);
                Assert.False(string.IsNullOrEmpty(log.FileProblem));
                Assert.True(log.Contains("Log file not writable", LogLevel.Warning));
                Assert.True(log.Contains("secret line")); // the game logs on, in memory and on the console
            }
            // In the "link" case the old content must be untouched. In the other two the victim
            // must still not exist, which the null stands for.
            Assert.Equal(kind == "link" ? "keep" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_log_keeps_a_bounded_tail_in_memory_and_rotates_its_file_keeping_the_last_few()
    {
        var dir = Directory.CreateTempSubdirectory("log").FullName;
        try
        {
            var file = Path.Combine(dir, "game.log");
            // Small limits so that 1000 lines overflow both the memory tail and the files.
            var limits = new LogLimits { TailLines = 100, FileBytes = 10_000, KeptFiles = 2 };
            using (var log = new DebugLog(false, file, limits))
            {
                for (var i = 0; i < 1000; i++) log.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 40));
                Assert.Equal(100, log.Lines.Count);
                Assert.StartsWith("line 0900", log.Lines[0].Message);
                Assert.Equal(file, log.FilePath);
            }
            Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            // The extra 200 bytes leave room for a file that passes its limit by the line that
            // filled it.
            foreach (var kept in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(kept).Length, 1, 10_000 + 200);
            Assert.EndsWith("line 0999 " + new string('x', 40), File.ReadAllLines(file)[^1]);
            // What is on disk runs on without a gap from the oldest kept file to the newest.
            var numbers = new[] { "game.log.2", "game.log.1", "game.log" }.SelectMany(f => File.ReadAllLines(Path.Combine(dir, f)))
                .Select(l => int.Parse(l.Split("line ")[1][..4], CultureInfo.InvariantCulture)).ToArray();
            // The range starts at whatever number the oldest kept file begins with. How many lines
            // fit in a file is left open; only a gap, a repeat or a wrong order fails.
            Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);

            // A file left too large by an earlier run is rotated before the first line.
            File.AppendAllText(file, new string('y', 20_000) + "\n");
            // A new log on the same path meets a file of more than 20,000 bytes, over twice the
            // limit.
            using (var log = new DebugLog(false, file, limits)) log.Write(LogLevel.Info, "fresh start");
            // Single fails unless the file holds exactly one line, so the oversized content must
            // have been moved away and not appended to.
            Assert.EndsWith("fresh start", Assert.Single(File.ReadAllLines(file)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
