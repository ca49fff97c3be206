/*
 * Sets up a headless game with its service runtime and analytics state for one test, and puts the
 * static state back on Dispose. The runtime and the analytics classes are reached through statics,
 * so tests in this assembly run one after another and only one instance should be alive at a time.
 */
using Platform;
using Platform.Headless;
using Services;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KeloFirebase.Tests;

/// <summary>A headless game with fresh stand-in services writing into a temporary data folder.</summary>
public sealed class FirebaseTestGame : IDisposable
{
    public FirebaseTestGame(StandInOptions? options = null, bool rethrowExceptions = true, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("kelo-firebase-").FullName;
        // Only a folder created here is deleted on Dispose. A folder passed in stays with the
        // caller, who can start a second game on it.
        ownsFolder = dataFolder == null;
        KeloAnalytics.EventAnalyticsManager.ResetForTests();
        KeloAnalytics.AnalyticsEnvironment.Reset();
        // The lambda reads Settings when it is called, so a test may replace them, even with null,
        // after construction.
        KeloAnalytics.AnalyticsEnvironment.LoadSettings = _ => Settings;
        Runtime = new ServiceRuntime(options, dataFolder: DataFolder);
        ServiceRuntime.Current = Runtime;
        Game = new HeadlessGame(rethrowExceptions: rethrowExceptions);
    }

    private readonly bool ownsFolder;

    public HeadlessGame Game { get; }
    public ServiceRuntime Runtime { get; }
    public string DataFolder { get; }
    public KeloAnalytics.EventAnalyticSettings? Settings { get; set; } = new();

    public string EventsFile => Path.Combine(DataFolder, "analytics", "events.jsonl");

    /// <summary>
    /// Before the first event is written there is no file, which reads as no events.
    /// </summary>
    public string[] Events => File.Exists(EventsFile) ? File.ReadAllLines(EventsFile) : Array.Empty<string>();

    public List<string> Infos => Game.Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Game.Dispose();
        KeloAnalytics.EventAnalyticsManager.ResetForTests();
        KeloAnalytics.AnalyticsEnvironment.Reset();
        ServiceRuntime.Current = new ServiceRuntime();
        // An IOException while deleting is ignored, so a file still in use does not fail a test.
        if (ownsFolder)
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
