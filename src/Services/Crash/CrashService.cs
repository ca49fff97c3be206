using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Platform;


namespace Services.Crash;

/// <summary>The result of the crash reporter's dependency check: available, or why not.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissingDependency,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>
/// The crash reporter. Its dependency check starts the capture: from then on an uncaught exception is
/// written as a crash report (a text file) to "crash-reports" in the data folder, and the first check
/// of the next run says in the debug log where the reports of earlier runs are. Nothing leaves the machine.
/// </summary>
public static class CrashService
{
    private static CrashState State => ServiceRuntime.Current.Crash;

    /// <summary>Checks the reporter's dependencies; completes on a background thread after a short delay.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => State.CheckAndFixDependenciesAsync();

    /// <summary>Capturing uncaught exceptions.</summary>
    public static bool IsCapturing => State.IsCapturing;

    /// <summary>Where the reports go, or none without a data folder.</summary>
    public static string? ReportsFolder => State.Folder;

    /// <summary>Writes a report of an exception; returns its path, or none when nothing could be written.</summary>
    public static string? Record(Exception exception, bool fatal, string? where = null) =>
        State.Record(exception, fatal, where);
}

internal sealed class CrashState(ServiceRuntime runtime)
{
    public const string FOLDER = "crash-reports";
    private const string REPORTED_INDEX = "reported.list";

    private static int processHandlersInstalled;
    private readonly object gate = new();

    public bool IsCapturing { get; private set; }

    public string? Folder => runtime.DataFolder is { } dir ? Path.Combine(dir, FOLDER) : null;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        runtime.Touch(); // the overlay hands the host's caught exceptions over
        StartCapture();
        var status = runtime.Options.Dependencies;
        return Task.Run(async () =>
        {
            await Task.Delay(50).ConfigureAwait(false);
            return status;
        });
    }

    /// <summary>Starts capturing (once per run) and reports the earlier runs' reports.</summary>
    public void StartCapture()
    {
        lock (gate)
        {
            if (IsCapturing) return;
            IsCapturing = true;
        }
        if (Interlocked.Exchange(ref processHandlersInstalled, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) ServiceRuntime.Current.Crash.RecordIfCapturing(ex, true, "unhandled");
            };
            TaskScheduler.UnobservedTaskException += (_, e) =>
                ServiceRuntime.Current.Crash.RecordIfCapturing(e.Exception, false, "unobserved task");
        }
        ReportEarlierRuns();
    }

    public string? RecordIfCapturing(Exception exception, bool fatal, string? where) =>
        IsCapturing ? Record(exception, fatal, where) : null;

    public string? Record(Exception exception, bool fatal, string? where)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var folder = Folder;
        if (folder == null) return null;
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(folder);
                var now = DateTime.UtcNow;
                string name = $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Environment.ProcessId}";
                string path = Path.Combine(folder, name + ".txt");
                for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name}-{i}.txt");
                SafeFile.WriteAtomically(path, Describe(exception, fatal, where, now));
                runtime.Log(LogLevel.Error, $"Crash report written: {path}");
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log(LogLevel.Warning, $"Crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reports not yet mentioned, oldest first.</summary>
    internal IReadOnlyList<string> PendingReports()
    {
        var folder = Folder;
        if (folder == null || !Directory.Exists(folder)) return Array.Empty<string>();
        var told = ReadIndex(folder);
        return Directory.GetFiles(folder, "crash-*.txt")
            .Where(p => !told.Contains(Path.GetFileName(p)))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToArray();
    }

    private void ReportEarlierRuns()
    {
        var folder = Folder;
        try
        {
            var pending = PendingReports();
            if (pending.Count == 0 || folder == null) return;
            foreach (var path in pending)
                runtime.Log(LogLevel.Warning, $"The game crashed in an earlier run; its crash report is at {path}");
            File.AppendAllLines(Path.Combine(folder, REPORTED_INDEX), pending.Select(Path.GetFileName)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log(LogLevel.Warning, $"Crash reports in {folder} could not be read: {e.Message}");
        }
    }

    private static HashSet<string> ReadIndex(string folder)
    {
        var index = Path.Combine(folder, REPORTED_INDEX);
        return File.Exists(index)
            ? new HashSet<string>(File.ReadAllLines(index).Where(l => l.Length > 0), StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
    }

    private string Describe(Exception exception, bool fatal, string? where, DateTime nowUtc)
    {
        var text = new StringBuilder();
        text.AppendLine("Crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {nowUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Fatal: {(fatal ? "yes" : "no")}");
        if (where != null) text.AppendLine(CultureInfo.InvariantCulture, $"Where: {where}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Process: {Environment.ProcessPath ?? "?"} ({Environment.ProcessId})");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {Environment.CurrentManagedThreadId} {Thread.CurrentThread.Name}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        var recent = runtime.RecentLog?.Invoke();
        if (recent != null)
        {
            text.AppendLine();
            text.AppendLine("Recent log:");
            foreach (var line in recent) text.AppendLine(line);
        }
        return text.ToString();
    }
}
