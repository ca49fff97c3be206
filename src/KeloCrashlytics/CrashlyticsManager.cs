using System.Globalization;
using Platform;
using Services.Crash;

namespace KeloCrashlytics;

/// <summary>
/// Makes sure the crash reporter's dependencies are there, so it records uncaught exceptions, and
/// raises a test exception on request.
/// </summary>
public static class CrashlyticsManager
{
    public const string CRASH_TEST_MESSAGE = "Crashlytics - CrashTest exception.";

    /// <summary>Starts the dependency check and returns at once; a missing dependency is an error line.</summary>
    public static void Initialize()
    {
        // The check completes on a background thread: write to this host's log, which is safe from any thread.
        var log = Host.Current?.Log;
        void Error(string line)
        {
            if (log != null) log.Write(LogLevel.Error, line);
            else Log.Error(line);
        }

        CrashService.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully)
            {
                if (task.Result != DependencyStatus.Available)
                    Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", task.Result));
            }
            else Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}",
                task.Exception?.GetBaseException().Message ?? "cancelled"));
        }, TaskScheduler.Default);
    }

    public static void CrashTest() => throw new InvalidOperationException(CRASH_TEST_MESSAGE);
}

/// <summary>A scene binds a control to <see cref="ForceCrash"/> to try the crash reporter.</summary>
public sealed class CrashTester : Component
{
    public void ForceCrash() => CrashlyticsManager.CrashTest();
}
