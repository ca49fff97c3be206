using System.Diagnostics;
using System.Globalization;
using Data;
using Platform;
using Platform.Headless;

namespace Benchmarks.Game;

/// <summary>
/// Computer against computer, game after game, headless through the game's own scene and the real engine: the
/// memory after each game (managed heap after a full collection, and the process's resident size), to see
/// that nothing piles up from one game to the next. Run: dotnet run -c Release --project bench/Benchmarks --
/// --headless-soak 100
/// </summary>
internal static class HeadlessSoak
{
    public static void Run(int games, TextWriter output)
    {
        var dataDir = Directory.CreateTempSubdirectory("soak-").FullName;
        try
        {
            using var game = new HeadlessGame(540, 960, 0.1f, dataDir: dataDir);
            var setup = new GameSceneBuilder.Setup
            {
                GameData = new GameData
                {
                    WhitePlayer = PlayerType.Computer,
                    BlackPlayer = PlayerType.Computer,
                    ComputerStrength = ComputerStrength.Normal,
                    TimeLimitSeconds = -1,
                },
            };
            GameSceneBuilder.Register(game.Host, () => setup);
            game.Start(GameSceneBuilder.SCENE_NAME);
            output.WriteLine("game  seconds  moves  end           managed-MB  resident-MB");
            double? firstManaged = null, firstResident = null;
            double lastManaged = 0, lastResident = 0;
            for (int i = 1; i <= games; i++)
            {
                var watch = Stopwatch.StartNew();
                GameManager Manager() => GameObject.FindObjectOfType<GameManager>()!;
                game.RunUntilOrFail(() => Manager().GameState == GameStateEnum.FINISHED, $"the end of game {i}", TimeSpan.FromMinutes(10));
                var end = Manager().EndGameType;
                var moves = GameObject.FindObjectOfType<EngineBehavior>()!.FEN.Split(' ')[^1];
                // The next game the way a player starts one: the scene built anew.
                Scenes.Load(GameSceneBuilder.SCENE_NAME);
                game.RunFrames(3);
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect();
                lastManaged = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                lastResident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
                firstManaged ??= lastManaged;
                firstResident ??= lastResident;
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,7:F1}  {2,5}  {3,-12}  {4,10:F1}  {5,11:F1}",
                    i, watch.Elapsed.TotalSeconds, moves, end, lastManaged, lastResident));
                output.Flush();
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "growth after the first game: managed {0:+0.0;-0.0} MB, resident {1:+0.0;-0.0} MB over {2} games (goal: under 5 MB)",
                lastManaged - firstManaged, lastResident - firstResident, games - 1));
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }
}
