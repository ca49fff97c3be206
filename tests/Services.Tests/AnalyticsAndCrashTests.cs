/*
 * Checks what the runtime writes below its data folder, analytics events and crash reports, and
 * how it behaves when no folder is given. The tests point a runtime at a TempFolder, call Record
 * and read the resulting files directly, with no clock, because both kinds of record are on disk
 * when the call returns. A second runtime over the same folder plays the part of the next run of
 * the program.
 */
using System.Text.Json;
using Services.Analytics;
using Services.Crash;

namespace Services.Tests;

/// <summary>
/// A uniquely named folder that is deleted with its contents on Dispose. Declare it with using
/// before the runtime that writes to it, so that it outlives the test's checks.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("services-tests-").FullName;
    public void Dispose()
    {
        // An IOException, for instance from a file still open, is swallowed so that cleanup
        // neither fails a passing test nor hides the exception of a failing one. Other exception
        // types still get out.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public class AnalyticsRecorderTests
{
    private readonly List<string> log = new();

    [Fact]
    public void Each_event_is_one_json_line_with_its_parameters_in_order()
    {
        using var dir = new TempFolder();
        var runtime = Runtimes.New(log, dataFolder: dir.Path);
        runtime.Analytics.Record("game_start", new[] { new EventParameter("opponent", "Com_Normal"), new EventParameter("time_limit", "10:00") });
        runtime.Analytics.Record("app_launch", new[] { new EventParameter("launch_count", "0_25") });
        // The quote would break the JSON line if written unescaped, and the accented letter shows
        // that non-ASCII text survives the round trip. The empty list covers an event with no
        // parameters.
        runtime.Analytics.Record("quote\"d \u00e9", Array.Empty<EventParameter>());

        // Read as a JSON-lines reader does, byte for byte: no byte-order mark before the first line.
        var bytes = File.ReadAllBytes(System.IO.Path.Combine(dir.Path, "analytics", "events.jsonl"));
        Assert.Equal((byte)'{', bytes[0]);
        // Empty entries are dropped, so the newline after the last event does not count as a
        // fourth line.
        var lines = new System.Text.UTF8Encoding(false).GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_start", first.RootElement.GetProperty("name").GetString());
        // Parameters are an array of name and value pairs, not an object, and the joined strings
        // are compared in sequence, so a changed order fails.
        var ps = first.RootElement.GetProperty("params").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString() + "=" + p.GetProperty("value").GetString()).ToArray();
        Assert.Equal(new[] { "opponent=Com_Normal", "time_limit=10:00" }, ps);
        var time = first.RootElement.GetProperty("time").GetDateTime();
        // The lower bound of -1 leaves room for a recorded time slightly ahead of the current one.
        // Converting to UTC first keeps the machine's time zone out of the difference.
        Assert.InRange((DateTime.UtcNow - time.ToUniversalTime()).TotalMinutes, -1, 1);
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("quote\"d \u00e9", third.RootElement.GetProperty("name").GetString());
        Assert.Equal(0, third.RootElement.GetProperty("params").GetArrayLength());
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written_and_an_unwritable_one_throws()
    {
        var runtime = Runtimes.New(log);
        runtime.Analytics.Record("x", Array.Empty<EventParameter>());
        Assert.Null(runtime.Analytics.FilePath);

        using var dir = new TempFolder();
        var blocker = System.IO.Path.Combine(dir.Path, "file");
        File.WriteAllText(blocker, "");
        // Building the runtime succeeds and the failure appears at Record, which passes it to the
        // caller. ThrowsAny accepts types derived from IOException, as the exact one can depend on
        // the platform.
        var broken = Runtimes.New(log, dataFolder: blocker);   // a file where the folder should be
        Assert.ThrowsAny<IOException>(() => broken.Analytics.Record("x", Array.Empty<EventParameter>()));
    }
}

public class CrashStateTests
{
    private readonly List<string> log = new();

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissingDependency)]
    public async Task The_dependency_check_completes_later_with_the_configured_status(DependencyStatus status)
    {
        var runtime = Runtimes.New(log, new StandInOptions { Dependencies = status });
        var task = runtime.Crash.CheckAndFixDependenciesAsync();
        // Capturing is on as soon as the call returns, before the task is awaited.
        Assert.True(runtime.Crash.IsCapturing);
        // No loop is pumped here, so the task must complete without one. The 30 s are real time
        // and turn a hang into a failure.
        Assert.Equal(status, await task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_recorded_crash_is_a_report_file_and_the_next_run_says_where_once()
    {
        using var dir = new TempFolder();
        var runtime = Runtimes.New(log, dataFolder: dir.Path);
        // Record takes its recent log lines from this delegate, so it must be set before the crash
        // is recorded.
        runtime.RecentLog = () => new[] { "INFO  MenuManager: Proceed" };
        Exception thrown;
        // The exception is thrown and caught because one that is merely constructed has no stack
        // trace for the report to contain.
        try { throw new InvalidOperationException("Crashlytics - CrashTest exception."); }
        catch (Exception e) { thrown = e; }
        var path = runtime.Crash.Record(thrown, fatal: true, where: "unhandled");

        Assert.NotNull(path);
        Assert.StartsWith(System.IO.Path.Combine(dir.Path, "crash-reports"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Fatal: yes", text);
        Assert.Contains("System.InvalidOperationException: Crashlytics - CrashTest exception.", text);
        Assert.Contains("at Services.Tests.CrashStateTests", text);   // the stack trace
        Assert.Contains("MenuManager: Proceed", text);
        // A finished report leaves no temporary file beside it.
        Assert.Empty(Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, "*.tmp"));

        var nextLog = new List<string>();
        var next = Runtimes.New(nextLog, dataFolder: dir.Path);
        next.Crash.StartCapture();
        // The sink writes the level, a colon and the message, so the prefix checks that the notice
        // is a warning. It must name the full path of the report.
        Assert.Contains(nextLog, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains(path!));

        var laterLog = new List<string>();
        Runtimes.New(laterLog, dataFolder: dir.Path).Crash.StartCapture();
        Assert.DoesNotContain(laterLog, l => l.Contains(path!));     // told once
    }

    [Fact]
    public void Without_a_data_folder_a_crash_is_not_written_and_nothing_fails()
    {
        var runtime = Runtimes.New(log);
        // With no data folder, starting capture must not throw, and Record signals that nothing
        // was written by returning null.
        runtime.Crash.StartCapture();
        Assert.Null(runtime.Crash.Record(new Exception("x"), false, null));
    }
}
