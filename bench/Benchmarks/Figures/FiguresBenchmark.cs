using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Figures;

/// <summary>
/// The game's figures against the floor (a bare Raylib-cs window drawing a board and a line of text at
/// 60 fps), measured in the same run on a private Xvfb, as medians of interleaved runs:
/// dotnet run -c Release --project bench/Benchmarks -- --figures [--runs N] [--game PATH]
/// The game is the one ./play.sh runs (compiled ahead of time by scripts/build-game.sh); --game takes
/// another program, or an assembly (ChessGame.dll) to run through dotnet.
/// </summary>
internal static class FiguresBenchmark
{
    private static readonly string[] TenMoves = { "e2e4", "e7e5", "g1f3", "b8c6", "f1c4", "g8f6", "d2d3", "f8c5", "b1c3", "d7d6" };
    /// <summary>How long idle CPU is measured (--idle SECONDS; 20 by default).</summary>
    private static TimeSpan IdleSpan = TimeSpan.FromSeconds(20);
    /// <summary>The player's move slides 0.5 s, then the pause and the search start together; after the
    /// pause the computer's move slides 0.5 s (each slide's 0.5 s wait is the slide itself).</summary>
    private const double MOVES_ANIMATION_MS = 1000;

    /// <summary>A screen the game is measured on, and the window the game opens on it the first time
    /// (the floor opens one of the same size).</summary>
    internal sealed record Screen(int Width, int Height)
    {
        public (int Width, int Height) Window => WindowPlacement.Default(Width, Height) is var w ? (w.Width, w.Height) : default;
        public string Label => $"{Width}×{Height} ({Window.Width}×{Window.Height})";
        public bool Is(int width, int height) => Width == width && Height == height;
    }

    /// <summary>The screens of a desktop beside the portrait one the figures were first taken on.</summary>
    private const string SCREENS = "600x1000,1920x1080,3840x2160";

    private sealed class Samples
    {
        public readonly Dictionary<(Screen, string), List<double>> Floor = new(), Game = new();
        public void Add(Dictionary<(Screen, string), List<double>> to, Screen screen, string figure, double value)
        {
            if (!to.TryGetValue((screen, figure), out var list)) to[(screen, figure)] = list = new List<double>();
            list.Add(value);
        }
    }

    /// <summary>One screen's X server, its probe and its runs.</summary>
    private sealed class Bench(Screen screen, PrivateXvfb xvfb, ScreenProbe probe, FigureRuns runs) : IDisposable
    {
        public Screen Screen => screen;
        public FigureRuns Runs => runs;

        public static Bench Start(Screen screen, string game, Dictionary<string, string> environment)
        {
            var xvfb = PrivateXvfb.Start(screen.Width, screen.Height);
            var probe = new ScreenProbe(xvfb.Display);
            var runs = new FigureRuns(game, xvfb.Display, probe);
            foreach (var (name, value) in environment) runs.GameEnvironment[name] = value;
            return new Bench(screen, xvfb, probe, runs);
        }

        public void Dispose()
        {
            probe.Dispose();
            xvfb.Dispose();
        }
    }

    public static int Run(string[] args)
    {
        int runs = int.Parse(Option(args, "--runs") ?? "3", CultureInfo.InvariantCulture);
        IdleSpan = TimeSpan.FromSeconds(double.Parse(Option(args, "--idle") ?? "20", CultureInfo.InvariantCulture));
        var game = Option(args, "--game") ?? BuiltGame();
        if (!File.Exists(game)) { Console.Error.WriteLine($"no game at {game} (scripts/build-game.sh builds it)"); return 1; }
        // --env NAME=VALUE (repeatable): runtime settings for the game, to measure them.
        var environment = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var name, var value]) environment[name] = value;
        // --screens WxH,...: the screens to measure on.
        var screens = (Option(args, "--screens") ?? SCREENS).Split(',').Select(ParseScreen).ToList();
        var benches = screens.Select(screen => Bench.Start(screen, game, environment)).ToList();
        try
        {
            var only = Option(args, "--only");
            var samples = new Samples();
            for (int i = 1; i <= runs; i++)
                foreach (var bench in benches)
                {
                    Console.WriteLine($"// run {i} of {runs}, screen {bench.Screen.Label}");
                    // --only memory|menu|match: one part, for a quick look.
                    if (only is null or "memory" or "menu" or "match") Floor(bench, samples);
                    if (only is null or "menu") Menu(bench, samples);
                    if (only is null or "match") Match(bench, samples);
                    if (only is null or "memory") TenMovesMemory(bench, samples);
                }
            Print(samples, screens, runs, game + (environment.Count > 0 ? " with " + string.Join(" ", environment.Select(kv => kv.Key + "=" + kv.Value)) : ""));
        }
        finally
        {
            foreach (var bench in benches) bench.Dispose();
        }
        return 0;
    }

    private static Screen ParseScreen(string text) => text.Split('x') is [var w, var h]
        ? new Screen(int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture))
        : throw new ArgumentException($"a screen is WIDTHxHEIGHT, not '{text}'");

    private static void Floor(Bench bench, Samples s)
    {
        var (width, height) = bench.Screen.Window;
        using var run = bench.Runs.StartFloor(width, height);
        s.Add(s.Floor, bench.Screen, "mapped", run.MappedMs);
        s.Add(s.Floor, bench.Screen, "content", run.ContentMs);
        Thread.Sleep(3000);
        s.Add(s.Floor, bench.Screen, "memory", FigureRuns.ResidentMb(run.Process));
        Console.WriteLine("// floor: " + Benchmarks.Game.MemoryBreakdown.Describe($"/proc/{run.Process.Id}/smaps", 12));
        s.Add(s.Floor, bench.Screen, "idle-menu", FigureRuns.CpuPercent(run.Process, IdleSpan));
    }

    private static void Menu(Bench bench, Samples s)
    {
        using var run = bench.Runs.StartGame();
        s.Add(s.Game, bench.Screen, "mapped", run.MappedMs);
        s.Add(s.Game, bench.Screen, "content", run.ContentMs);
        // The greeting's bar fills from 0.5 s after the greeting is shown to 5.5 s after; the menu is
        // still once the start button is in.
        var greeting = FigureRuns.WaitLog(run, "MenuManager: ShowGreetingMenu");
        Thread.Sleep(8000);
        lock (run.FrameTimes)
        {
            var filling = run.FrameTimes.Where(f => f.At >= greeting.AddSeconds(0.5) && f.At <= greeting.AddSeconds(5.5)).ToList();
            if (filling.Count > 0) s.Add(s.Game, bench.Screen, "slowest-bar-frame", filling.Max(f => f.TookMs));
            // The frames before: the first (the scene's start) and the greeting's first ones.
            var before = run.FrameTimes.Where(f => f.At < greeting.AddSeconds(0.5)).ToList();
            if (before.Count > 0) s.Add(s.Game, bench.Screen, "slowest-start-frame", before.Max(f => f.TookMs));
        }
        s.Add(s.Game, bench.Screen, "idle-menu", FigureRuns.CpuPercent(run.Process, IdleSpan));
    }

    private static void Match(Bench bench, Samples s)
    {
        using var run = bench.Runs.StartGame("--opponent", "computer", "--level", "0", "--time", "2");
        s.Add(s.Game, bench.Screen, "match-board", run.ContentMs);
        FigureRuns.WaitLog(run, "Received Stockfish msg: New game");
        Thread.Sleep(1500);
        // The click that ends the player's move, to the log line of the computer's move carried out.
        int before = FigureRuns.LogLines(run);
        FigureRuns.ClickSquare(run, "e2");
        Thread.Sleep(300);
        FigureRuns.ClickSquare(run, "e4");
        var clicked = DateTime.UtcNow;
        FigureRuns.WaitLog(run, "Move played: e2e4", before);
        var answered = FigureRuns.WaitLog(run, "Received Stockfish msg: fen .* w ", before);
        var took = (answered - clicked).TotalMilliseconds;
        s.Add(s.Game, bench.Screen, "computer-move", took);
        // The pause is a whole 2, 3 or 4 s; around it the player's slide and wait and the computer's slide.
        var beyondAnimation = took - MOVES_ANIMATION_MS;
        s.Add(s.Game, bench.Screen, "computer-move-extra", beyondAnimation - 1000 * Math.Clamp(Math.Floor(beyondAnimation / 1000), 2, 4));
        // The player to move, White's clock running.
        Thread.Sleep(2000);
        s.Add(s.Game, bench.Screen, "tree-computer", FigureRuns.TreeResidentMb(run.Process));
        var idleFrom = DateTime.UtcNow;
        var threadsBefore = FigureRuns.ThreadTicks(run.Process.Id);
        s.Add(s.Game, bench.Screen, "idle-match", FigureRuns.CpuPercent(run.Process, IdleSpan));
        Console.WriteLine("// idle match, ticks (10 ms) by thread: " + TicksSince(run, threadsBefore));
        lock (run.FrameTimes)
        {
            var idle = run.FrameTimes.Where(f => f.At >= idleFrom).ToList();
            Console.WriteLine($"// idle match: {idle.Count} frames drawn in {IdleSpan.TotalSeconds:F0} s, {idle.Sum(f => f.TookMs):F1} ms in them");
        }
    }

    /// <summary>Ten half-moves of a two-player match: the CPU of each (from its first click to a second
    /// after its last), then the memory of the game and of its whole process tree.</summary>
    private static void TenMovesMemory(Bench bench, Samples s)
    {
        using var run = bench.Runs.StartGame("--opponent", "human", "--time", "2");
        FigureRuns.WaitLog(run, "Received Stockfish msg: New game|New game", 0);
        Thread.Sleep(1000);
        var threadsBefore = FigureRuns.ThreadTicks(run.Process.Id);
        var movesFrom = DateTime.UtcNow;
        var perMove = new List<double>();
        foreach (var move in TenMoves)
        {
            int before = FigureRuns.LogLines(run);
            var ticks = FigureRuns.CpuTicks(run.Process);
            FigureRuns.ClickSquare(run, move[..2]);
            Thread.Sleep(250);
            FigureRuns.ClickSquare(run, move[2..]);
            var clicked = Stopwatch.StartNew();
            FigureRuns.WaitLog(run, "Move played: " + move, before);
            Thread.Sleep(TimeSpan.FromSeconds(1) - clicked.Elapsed is { Ticks: > 0 } left ? left : TimeSpan.Zero);
            perMove.Add((FigureRuns.CpuTicks(run.Process) - ticks) * 10.0);
        }
        s.Add(s.Game, bench.Screen, "cpu-per-move", Median(perMove));
        long pixels, frames;
        lock (run.FrameTimes) (pixels, frames) = (run.FrameTimes.Where(f => f.At >= movesFrom).Sum(f => f.Pixels), run.FrameTimes.Count(f => f.At >= movesFrom && f.Pixels > 0));
        var (width, height) = bench.Screen.Window;
        Console.WriteLine($"// ten half-moves, CPU ms each: {string.Join(" ", perMove)}; {frames} frames drawn, {pixels / 10.0 / (width * height):F1} windows of pixels a move;"
            + $" ticks (10 ms) by thread: {TicksSince(run, threadsBefore)}");
        Thread.Sleep(2000);
        s.Add(s.Game, bench.Screen, "memory", FigureRuns.ResidentMb(run.Process));
        s.Add(s.Game, bench.Screen, "tree-two-players", FigureRuns.TreeResidentMb(run.Process));
        Console.WriteLine("// game after ten moves: " + Benchmarks.Game.MemoryBreakdown.Describe($"/proc/{run.Process.Id}/smaps", 12)
            + $"; processes: {string.Join(", ", FigureRuns.TreeOf(run.Process.Id).Select(ProcessName))}");
    }

    private static string TicksSince(FigureRuns.Launched run, Dictionary<string, long> before) => string.Join(", ", FigureRuns.ThreadTicks(run.Process.Id)
        .Select(kv => (kv.Key, Ticks: kv.Value - before.GetValueOrDefault(kv.Key))).Where(t => t.Ticks > 0)
        .OrderByDescending(t => t.Ticks).Select(t => $"{t.Key} {t.Ticks}"));

    private static string ProcessName(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/comm").Trim() + $" {FigureRuns.ResidentMb(pid):F1} MB"; }
        catch (Exception e) when (e is IOException or ArgumentException) { return pid.ToString(CultureInfo.InvariantCulture); }
    }

    /// <summary>A row of the table: the floor's figure it is compared with (if any) and its goal on a screen.</summary>
    private record Figure(string Key, string Name, string Unit, string? FloorKey, Func<Screen, double?, double, string> Goal);

    private static string Ratio(double? floor, double game, double most, string goal) =>
        floor is { } f ? Met(game <= most * f, goal) : goal;

    private static string Plus(double? floor, double game, double most) =>
        floor is { } f ? Met(game <= f + most, $"≤ floor + {most:F0} MB") : $"≤ floor + {most:F0} MB";

    private static void Print(Samples s, List<Screen> screens, int runs, string game)
    {
        static bool Landscape(Screen screen) => screen.Is(1920, 1080);
        static bool Large(Screen screen) => screen.Is(3840, 2160);
        var rows = new Figure[]
        {
            new("mapped", "Start → window mapped", "ms", "mapped", (_, f, g) => Ratio(f, g, 1.2, "≤ 1.2 × floor")),
            new("content", "Start → first frame with content (greeting)", "ms", "content", (screen, f, g) =>
                Landscape(screen) || Large(screen) ? Ratio(f, g, 1.2, "≤ 1.2 × floor") : Met(g <= 300, "≤ 300 ms")),
            new("match-board", "Start → match from the command line, board drawn", "ms", "content", (screen, f, g) =>
                Large(screen) ? Ratio(f, g, 1.2, "≤ 1.2 × floor") : Met(g <= 300, "≤ 300 ms")),
            new("memory", "Memory after ten half-moves (RSS of the game's process)", "MB", "memory", (screen, f, g) =>
                Plus(f, g, Landscape(screen) ? 15 : Large(screen) ? 30 : 25)),
            new("tree-two-players", "… the whole process tree (engines included), two players", "MB", null, (screen, _, g) =>
                Landscape(screen) ? Met(g <= 160, "≤ 160 MB") : "(for the record)"),
            new("tree-computer", "Whole process tree against the computer, after its first move", "MB", null, (_, _, _) => "(for the record)"),
            new("cpu-per-move", "CPU per half-move (first click to 1 s after the second)", "ms", null, (screen, _, g) =>
                Landscape(screen) ? Met(g <= 150, "≤ 150 ms") : "(for the record)"),
            new("idle-menu", $"Idle CPU at the menu ({IdleSpan.TotalSeconds:F0} s)", "% of a core", "idle-menu", (_, _, g) => Met(g <= 0.1, "≤ 0.1 %")),
            new("idle-match", $"Idle CPU in a match, clock running ({IdleSpan.TotalSeconds:F0} s)", "% of a core", null, (_, _, g) => Met(g <= 0.5, "≤ 0.5 %")),
            new("slowest-bar-frame", "Slowest frame while the greeting's bar fills", "ms", null, (_, _, g) => Met(g <= 16.7, "≤ 16.7 ms")),
            new("slowest-start-frame", "Slowest frame before the bar fills (first frame, greeting shown)", "ms", null, (_, _, _) => "(for the record)"),
            new("computer-move", "Click → computer's move made (Normal: 2, 3 or 4 s pause, 1 s of slides)", "ms", null,
                (_, _, g) => Met(g <= 5000 + 250, "≤ longest pause + 1 s")),
            new("computer-move-extra", "… of which beyond the pause and the slides (the search, the frames)", "ms", null,
                (_, _, g) => Met(g <= 250, "≤ 250 ms: the search overlaps the pause")),
        };
        Console.WriteLine();
        Console.WriteLine($"Figures of {game}, medians of {runs} interleaved run(s), {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        Console.WriteLine();
        Console.WriteLine("| Figure | Screen (window) | Floor | Game | Game / floor | Goal |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var row in rows)
            foreach (var screen in screens)
            {
                double? floor = row.FloorKey != null && s.Floor.TryGetValue((screen, row.FloorKey), out var f) ? Median(f) : null;
                if (!s.Game.TryGetValue((screen, row.Key), out var g)) continue;
                var game1 = Median(g);
                var ratio = floor is { } fl && fl > 0 ? (game1 / fl).ToString("F2", CultureInfo.InvariantCulture) + " ×" : "—";
                Console.WriteLine($"| {row.Name} | {screen.Label} | {Show(floor, row.Unit)} | {Show(game1, row.Unit)} | {ratio} | {row.Goal(screen, floor, game1)} |");
            }
    }

    private static string Met(bool met, string goal) => (met ? "met: " : "NOT met: ") + goal;

    /// <summary>
    /// The unit also picks the format, so the rows must spell it exactly as here. Any other unit is
    /// rounded to a whole number: 123.6 with "ms" gives "124 ms".
    /// </summary>
    private static string Show(double? value, string unit) =>
        value is not { } v ? "—" : unit switch
        {
            "% of a core" => v.ToString("F2", CultureInfo.InvariantCulture) + " %",
            "MB" => v.ToString("F1", CultureInfo.InvariantCulture) + " MB",
            _ => v.ToString("F0", CultureInfo.InvariantCulture) + " " + unit,
        };

    /// <summary>
    /// Needs at least one value, which holds because Add creates a list only to put a value in it.
    /// An even count averages the middle two: 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The game as scripts/build-game.sh leaves it, in the work tree this benchmark was built in.</summary>
    private static string BuiltGame()
    {
        // Climbs from the benchmark's own output folder to the first parent that holds Chess.slnx.
        // If none does, the path starts at the current folder, and Run reports it when no file is
        // there.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Chess.slnx"))) folder = folder.Parent;
        return Path.Combine(folder?.FullName ?? ".", "src", "ChessGame", "bin", "Release", "native", "ChessGame");
    }

    internal static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>An Xvfb of its own, on a display number the server picks, of a screen's size.</summary>
    private sealed class PrivateXvfb : IDisposable
    {
        private readonly Process process;
        public string Display { get; }

        private PrivateXvfb(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public static PrivateXvfb Start(int width, int height)
        {
            // -displayfd writes the chosen number to a file descriptor: stdout here.
            var info = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            { RedirectStandardOutput = true, RedirectStandardError = true };
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
            var display = ":" + number.Trim();
            return new PrivateXvfb(process, display);
        }

        /// <summary>
        /// Ends the server if it still runs and waits up to five seconds for it, before letting go
        /// of the handle.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); }
            process.Dispose();
        }
    }
}
