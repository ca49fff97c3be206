/*
 * Checks the crash reporting set-up: the dependency check made by CrashlyticsManager.Initialize,
 * the deliberate test exception, and the path of an uncaught exception into a report file that the
 * next start mentions. Each test runs on a FirebaseTestGame, whose log and data folder serve as
 * evidence. The last test runs two games in turn on one folder, the first to crash and the second
 * to find the report.
 */
using KeloAnalytics.Tests;
using KeloCrashlytics;
using Platform;
using Services;
using Services.Crash;

namespace KeloCrashlytics.Tests;

public class CrashlyticsTests
{
    private const string DEPENDENCY_ERROR = "Could not resolve all Firebase dependencies: ";

    [Fact]
    public void A_check_with_everything_present_writes_nothing_and_a_missing_dependency_writes_its_status()
    {
        using var t = new FirebaseTestGame();
        t.Game.StartWith(() => { });
        CrashlyticsManager.Initialize();
        CrashlyticsManager.Initialize();                       // every menu start repeats it
        // Changed only after two good checks, so the same running game sees both outcomes.
        t.Runtime.Options.Dependencies = DependencyStatus.UnavailableMissingDependency;
        CrashlyticsManager.Initialize();
        // The result of the check arrives later than the call, so the test keeps the game running
        // until the line shows up.
        t.Game.RunUntilOrFail(() => t.Game.LogContains(DEPENDENCY_ERROR), "the dependency error", pace: true);
        Thread.Sleep(300);                                     // the first two checks have long completed
        var errors = t.Game.Log.Where(l => l.Level == LogLevel.Error).ToList();
        // Exactly one error may exist: the failed check writes one and the two good checks write
        // none.
        Assert.Equal(DEPENDENCY_ERROR + "UnavailableMissingDependency", Assert.Single(errors).Message);
        Assert.True(CrashService.IsCapturing);
    }

    [Fact]
    public void ForceCrash_raises_the_test_exception()
    {
        using var t = new FirebaseTestGame();
        t.Game.StartWith(() => { });
        var tester = new GameObject("Tester").AddComponent<CrashTester>();
        var e = Assert.Throws<InvalidOperationException>(tester.ForceCrash);
        Assert.Equal("Crashlytics - CrashTest exception.", e.Message);
    }

    private sealed class CrashButton : Component
    {
        protected override void Update()
        {
            // Throws in a single frame, which leaves later frames of the run to show that the game
            // carries on.
            if (Time.FrameCount == 3) GetComponent<CrashTester>()!.ForceCrash();
        }
    }

    [Fact]
    public void An_uncaught_exception_becomes_a_crash_report_that_the_next_start_points_to()
    {
        // The test creates the folder and passes it in, so disposing the first game leaves the
        // report in place. Deleting it falls to the finally block.
        string folder = Directory.CreateTempSubdirectory("kelo-crash-").FullName;
        try
        {
            // Without rethrowing, the exception stays inside the game and becomes a report instead
            // of ending the test.
            using (var first = new FirebaseTestGame(rethrowExceptions: false, dataFolder: folder))
            {
                first.Game.StartWith(() =>
                {
                    var go = new GameObject("Tester");
                    go.AddComponent<CrashTester>();
                    go.AddComponent<CrashButton>();
                    CrashlyticsManager.Initialize();
                });
                first.Game.RunFrames(5);                       // the game goes on after the exception
                Assert.True(first.Game.LogContains("Crash report written: ", LogLevel.Error));
            }
            var report = Assert.Single(Directory.GetFiles(Path.Combine(folder, "crash-reports"), "crash-*.txt"));
            var text = File.ReadAllText(report);
            Assert.Contains("Fatal: no", text);
            // The location names the object, the component and the method whose call let the
            // exception escape.
            Assert.Contains("Where: Tester.CrashButton.Update", text);
            Assert.Contains("System.InvalidOperationException: Crashlytics - CrashTest exception.", text);
            // The stack trace shows that ForceCrash throws by way of CrashlyticsManager.CrashTest.
            Assert.Contains("KeloCrashlytics.CrashlyticsManager.CrashTest", text);

            using var next = new FirebaseTestGame(dataFolder: folder);
            next.Game.StartWith(CrashlyticsManager.Initialize);
            Assert.True(next.Game.LogContains("The game crashed in an earlier run; its crash report is at " + report, LogLevel.Warning));
        }
        finally { Directory.Delete(folder, true); }
    }
}
