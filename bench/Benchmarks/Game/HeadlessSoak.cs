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
            // The log written the way the game writes it: to its file, kept to a tail in memory.
            using var game = new HeadlessGame(540, 960, 0.1f, dataDir: dataDir, logFilePath: DataFolders.Resolve("game", dataDir).LogFile);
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
            output.WriteLine("game  seconds  moves  end                   " + MemoryReading.HEADER);
            var readings = new List<MemoryReading>();
            for (int i = 1; i <= games; i++)
            {
                var watch = Stopwatch.StartNew();
                GameManager Manager() => GameObject.FindObjectOfType<GameManager>()!;
                // The first game at the pace a player sees it: the runtime compiles the methods that turned hot
                // again a while later, by the clock, so that work falls in a real first game; the rest at full speed.
                game.RunUntilOrFail(() => Manager().GameState == GameStateEnum.FINISHED, $"the end of game {i}", TimeSpan.FromMinutes(10), pace: i == 1);
                var end = Manager().EndGameType;
                var moves = GameObject.FindObjectOfType<EngineBehavior>()!.FEN.Split(' ')[^1];
                // The next game the way a player starts one: the scene built anew.
                Scenes.Load(GameSceneBuilder.SCENE_NAME);
                game.RunFrames(3);
                var seconds = watch.Elapsed.TotalSeconds;
                var reading = MemoryReading.Take();
                readings.Add(reading);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,7:F1}  {2,5}  {3,-20}  {4}",
                    i, seconds, moves, end, reading));
                if (i == 1 || i == games) output.WriteLine("// " + MemoryBreakdown.Describe());
                output.Flush();
            }
            output.WriteLine("// " + LogFiles.Describe(game.Host.Log));
            output.WriteLine(MemoryReading.Growth(readings, "games", goalMB: 5));
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }
}
