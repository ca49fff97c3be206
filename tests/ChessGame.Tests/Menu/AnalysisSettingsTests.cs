/*
 * Checks how the engine's thread count and hash size travel from the analysis section of the
 * settings to the preference file and back through AnalysisSettings.Read. Each test starts the
 * menu with MenuRun on a temporary folder, and a second MenuRun on that folder plays the next
 * launch. One test makes its choices by clicks; the other writes unusable JSON values by hand
 * before the launch and expects machine defaults plus a warning for each key.
 */
using Platform;

namespace ChessGame.Tests.Menu;

public sealed class AnalysisSettingsTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("analysis-settings-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static AnalysisSettings Section() => GameObject.FindObjectOfType<AnalysisSettings>()!;

    [Fact]
    public void ThreadsAndHashAreChosenInTheirSectionKeptAndReadBack()
    {
        var defaults = EngineResources.ForMachine();
        // The block disposes the first launch before the second starts, so what the next menu
        // shows has come through the folder.
        using (var run = new MenuRun(dataDir))
        {
            run.ToGameModes();
            run.Click("BtnSettings");
            Assert.Null(run.Find("AnalysisThreadsDropdown"));   // in the analysis section, not the first one
            run.Click("Tab2");
            // The machine's defaults, named as the lists name them; nothing stored yet.
            Assert.Equal(defaults.Threads + (defaults.Threads == 1 ? " thread" : " threads"), Section().ThreadsDropdown!.Caption!.Text);
            Assert.Equal(defaults.HashMegabytes + " MB", Section().HashDropdown!.Caption!.Text);
            // StoredPreferences gives null when there is no file, and that counts as nothing
            // stored.
            Assert.False(run.StoredPreferences()?.ContainsKey(AnalysisSettings.SETTING_THREADS) ?? false);

            run.Choose("AnalysisThreadsDropdown", "1 thread");
            run.Choose("AnalysisHashDropdown", "32 MB");
            var stored = run.StoredPreferences()!;
            Assert.Equal(1, stored[AnalysisSettings.SETTING_THREADS]!.GetValue<int>());
            Assert.Equal(32, stored[AnalysisSettings.SETTING_HASH]!.GetValue<int>());
            Assert.Equal(new EngineResources(1, 32), AnalysisSettings.Read());
        }
        using var next = new MenuRun(dataDir);
        next.Game.RunFrames(1);
        Assert.Equal("1 thread", Section().ThreadsDropdown!.Caption!.Text);
        Assert.Equal("32 MB", Section().HashDropdown!.Caption!.Text);
        Assert.Equal(new EngineResources(1, 32), AnalysisSettings.Read());
    }

    /// <summary>
    /// Each row holds two JSON texts that go into the file as they are, so a string, an array or a
    /// fraction keeps its JSON type. Both values of a row must be unusable, because the test
    /// expects a warning for each key.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "\"lots\"", "[64]" },
        { "0", "8" },
        { "4096", "1048576" },
        { "-2", "2.5" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ValuesTheMachineCannotGiveFallBackToItsDefaults(string threads, string hash)
    {
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"),
            "{\"" + AnalysisSettings.SETTING_THREADS + "\": " + threads + ", \"" + AnalysisSettings.SETTING_HASH + "\": " + hash + "}");
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(1);
        // A machine of 8 cores and 8 GB: 4 threads, 64 MB.
        Assert.Equal(new EngineResources(4, 64), AnalysisSettings.Read(8, 8192));
        Assert.True(run.Game.LogContains("AnalysisThreads", LogLevel.Warning));
        Assert.True(run.Game.LogContains("AnalysisHash", LogLevel.Warning));
        // The stored values stay as they were, for the player to see.
        Assert.Equal(threads, run.StoredPreferences()![AnalysisSettings.SETTING_THREADS]!.ToJsonString());
    }
}
