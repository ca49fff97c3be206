using System.Diagnostics;
using System.Globalization;
using Benchmarks.Game;
using Data;
using KeloAdmob;
using Platform;
using Platform.Raylib;
using Services;

namespace Benchmarks.Figures;

/// <summary>
/// A long session in the real window (DISPLAY set) with ads on: computer against computer, game after game
/// at the window's own pace, the banner up, and after every game a full-screen ad shown and closed before
/// the end popup's Restart starts the next one. The memory after each game (resident, managed, the
/// window's textures), to see that neither the ads nor the games pile anything up.
/// dotnet run -c Release --project bench/Benchmarks -- --window-soak [MINUTES]
/// </summary>
internal static class WindowSoak
{
    private static readonly TimeSpan AdOnScreen = TimeSpan.FromSeconds(2);
    // The computer's pause before each move (2-4 s) and the pieces' slides, at this many times their pace,
    // so that half an hour holds some thirty games; the ads and the frames keep real time.
    private const float GAME_PACE = 6f;

    public static int Run(string[] args)
    {
        double minutes = args.SkipWhile(a => a != "--window-soak").Skip(1)
            .Select(a => double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 0).FirstOrDefault(30);
        if (minutes <= 0) minutes = 30;
        var data = Directory.CreateTempSubdirectory("bench-soak-").FullName;
        try
        {
            using var backend = new RaylibBackend("Chess", 540, 960, openAudio: false);
            var folders = DataFolders.Resolve("chess-game", data);
            using var host = new Host(backend, new HostOptions { WriteLogToConsole = false, Folders = folders, LogFilePath = folders.LogFile });
            GameSceneBuilder.Register(host, () => new GameSceneBuilder.Setup
            {
                GameData = new GameData
                {
                    WhitePlayer = PlayerType.Computer,
                    BlackPlayer = PlayerType.Computer,
                    ComputerStrength = ComputerStrength.Normal,
                    TimeLimitSeconds = -1,
                },
            });
            MenuScene.Register(host, new GameData());
            host.Start(GameSceneBuilder.SCENE_NAME);
            Time.TimeScale = GAME_PACE;
            var session = new Session(host, backend);
            Console.WriteLine("game  minute  moves  end                   ads  " + MemoryReading.HEADER + "  textures");
            var clock = Stopwatch.StartNew();
            int ads = 0;
            var readings = new List<MemoryReading>();
            for (int game = 1; clock.Elapsed.TotalMinutes < minutes; game++)
            {
                var manager = session.Until(() => GameObject.FindObjectOfType<GameManager>() is { GameState: GameStateEnum.FINISHED } m ? m : null,
                    $"the end of game {game}", TimeSpan.FromMinutes(10));
                var end = manager.EndGameType;
                var moves = manager.boardManager.Record.Moves.Count;
                var popup = session.Until(() => GameObject.FindObjectOfType<PopupGameEnd>() is { IsOpen: true } p ? p : null,
                    "the end popup", TimeSpan.FromSeconds(30));
                if (ShowAd(session)) ads++;
                var minute = clock.Elapsed.TotalMinutes;
                var reading = MemoryReading.Take();
                readings.Add(reading);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,6:F1}  {2,5}  {3,-20}  {4,3}  {5}  {6}",
                    game, minute, moves, end, ads, reading, backend.Textures));
                if (game == 1 || game % 10 == 0) Console.WriteLine("// " + MemoryBreakdown.Describe());
                popup.OnBtnRestartClicked();
                Time.TimeScale = GAME_PACE;
                session.Until(() => GameObject.FindObjectOfType<GameManager>() is { GameState: not GameStateEnum.FINISHED } m ? m : null,
                    "the next game", TimeSpan.FromSeconds(30));
            }
            Console.WriteLine("// " + MemoryBreakdown.Describe());
            Console.WriteLine("// " + LogFiles.Describe(host.Log));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:F0} minutes, {1} full-screen ads shown and closed", clock.Elapsed.TotalMinutes, ads));
            Console.WriteLine(MemoryReading.Growth(readings, "games", goalMB: 15));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // An interstitial the way the game loads and shows one, closed by its close button after a while.
    private static bool ShowAd(Session session)
    {
        AdsManager.LoadInterstitialAd("InsGame");
        session.Until(() => AdsManager.IsInterstitialAdReady ? "ready" : null, "a loaded interstitial", TimeSpan.FromSeconds(30));
        AdsManager.ShowInterstitialAdNoFrequencyCapping();
        var ad = session.Until(() => ServiceRuntime.Current.Screen.FullScreen, "the interstitial", TimeSpan.FromSeconds(30));
        session.For(AdOnScreen);
        ad.Close();
        session.Until(() => ServiceRuntime.Current.Screen.FullScreen == null ? "closed" : null, "the interstitial closed", TimeSpan.FromSeconds(30));
        session.For(TimeSpan.FromSeconds(0.3));
        return true;
    }

    /// <summary>The window's frames, stepped at its own pace while the soak waits for something.</summary>
    private sealed class Session(Host host, RaylibBackend backend)
    {
        public T Until<T>(Func<T?> found, string what, TimeSpan limit) where T : class
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                if (found() is { } value) return value;
                if (watch.Elapsed > limit) throw new TimeoutException("waiting for " + what);
                Step();
            }
        }

        public void For(TimeSpan span)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < span) Step();
        }

        private void Step()
        {
            host.Step();
            backend.WaitForNextFrame(60);
        }
    }
}
