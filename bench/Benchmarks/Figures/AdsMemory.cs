/*
 * Shows and closes house ads in a real game window and prints memory and texture counts after each
 * one. Run starts the game scene, reports a baseline, then takes every ad through load, show and
 * close. Nothing here runs the game in the background: the two Step helpers drive the host frame
 * by frame, and each stage waits for its condition that way.
 */
using System.Diagnostics;
using Data;
using KeloAdmob;
using Platform;
using Platform.Raylib;
using Services;

namespace Benchmarks.Figures;

/// <summary>
/// Full-screen house ads shown and closed one after another over a match in the real window (DISPLAY
/// set): the window's textures and the process's resident memory after each, so growth per ad shows.
/// dotnet run -c Release --project bench/Benchmarks -- --ads-memory [COUNT]
/// </summary>
internal static class AdsMemory
{
    public static int Run(string[] args)
    {
        // Takes the word after --ads-memory. No word gives 10 directly; text that is not a number
        // becomes 0, and the next line turns zero and negatives into 10.
        int count = args.SkipWhile(a => a != "--ads-memory").Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(10);
        if (count <= 0) count = 10;
        // Serves as the data folder of this run. The host and then the backend are disposed on
        // leaving the try block, before the finally block deletes the folder.
        var data = Directory.CreateTempSubdirectory("bench-ads-").FullName;
        try
        {
            using var backend = new RaylibBackend("Chess", 540, 960, openAudio: false);
            using var host = new Host(backend, new HostOptions { WriteLogToConsole = false, Folders = DataFolders.Resolve("chess-game", data) });
            GameSceneBuilder.Register(host, () => new GameSceneBuilder.Setup
            {
                GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
            });
            MenuScene.Register(host, new GameData());
            host.Start(GameSceneBuilder.SCENE_NAME);
            // Three seconds of frames let the scene start before the baseline is taken, so its
            // loading is not counted as growth by the ads.
            StepFor(host, backend, 3);
            Report("before the ads", backend);
            for (int i = 1; i <= count; i++)
            {
                AdsManager.LoadInterstitialAd("InsGame");
                StepUntil(host, backend, () => AdsManager.IsInterstitialAdReady, "a loaded interstitial");
                AdsManager.ShowInterstitialAdNoFrequencyCapping();
                StepUntil(host, backend, () => ServiceRuntime.Current.Screen.FullScreen != null, "the interstitial");
                StepFor(host, backend, 0.5);
                ServiceRuntime.Current.Screen.FullScreen!.Close();
                StepUntil(host, backend, () => ServiceRuntime.Current.Screen.FullScreen == null, "the interstitial closed");
                // A few more frames after the close, so the report does not fall on the very frame
                // in which the ad went away.
                StepFor(host, backend, 0.3);
                Report($"after ad {i}", backend);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Collects garbage and runs finalizers first, so that dead objects awaiting collection do not
    /// look like growth from ad to ad. Sizes are bytes divided by 1048576.
    /// </summary>
    private static void Report(string when, RaylibBackend backend)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"// {when}: resident {self.WorkingSet64 / 1048576.0:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, textures {backend.Textures}");
    }

    private static void StepFor(Host host, RaylibBackend backend, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            backend.WaitForNextFrame(60);
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no step. After 30
    /// seconds it throws, naming what was awaited.
    /// </summary>
    private static void StepUntil(Host host, RaylibBackend backend, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("waiting for " + what);
            host.Step();
            backend.WaitForNextFrame(60);
        }
    }
}
