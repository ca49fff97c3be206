using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;

namespace Benchmarks.Game;

/// <summary>
/// One frame of the main menu on the headless host: while the loading bar fills (a real-time tween,
/// its percentage text throttled) and on the settled settings panel (two lists, a switch, buttons).
/// Goal: well under a millisecond, and no allocation per frame once the menu has settled.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private HeadlessGame loading = null!;
    private HeadlessGame settled = null!;
    private string loadingDir = null!, settledDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        loadingDir = Directory.CreateTempSubdirectory("bench-menu-").FullName;
        settledDir = Directory.CreateTempSubdirectory("bench-menu-").FullName;

        loading = Menu(loadingDir);
        // A bar that takes far longer than the run, so every measured frame moves it.
        GameObject.FindObjectOfType<MenuManager>()!.initLoadingSecs = 1e6f;
        loading.RunFrames(60);

        settled = Menu(settledDir);
        settled.RunFrames(2);
        KeloCommon.AppCommonManager.FreshStartOff();
        GameObject.FindObjectOfType<MenuManager>()!.ShowSettings();
        settled.RunFrames(120);
    }

    private static HeadlessGame Menu(string dataDir)
    {
        var game = new HeadlessGame(540, 960, rethrowExceptions: false, dataDir: dataDir);
        MenuScene.Register(game.Host, new GameData());
        game.Start(MenuScene.SCENE_NAME);
        return game;
    }

    [Benchmark]
    public void LoadingBarFrame()
    {
        loading.Host.MakeCurrent();
        loading.Host.Step();
    }

    [Benchmark]
    public void SettledSettingsFrame()
    {
        settled.Host.MakeCurrent();
        settled.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loading.Dispose();
        settled.Dispose();
        Directory.Delete(loadingDir, recursive: true);
        Directory.Delete(settledDir, recursive: true);
    }
}
