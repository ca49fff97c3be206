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
    private static readonly TimeSpan IdleSpan = TimeSpan.FromSeconds(20);
    /// <summary>The player's move slides 0.5 s, then the pause and the search start together; after the
    /// pause the computer's move slides 0.5 s (each slide's 0.5 s wait is the slide itself).</summary>
    private const double MOVES_ANIMATION_MS = 1000;

    private sealed class Samples
    {
        public readonly Dictionary<string, List<double>> Floor = new(), Game = new();
        public void Add(Dictionary<string, List<double>> to, string figure, double value)
        {
            if (!to.TryGetValue(figure, out var list)) to[figure] = list = new List<double>();
            list.Add(value);
        }
    }

    public static int Run(string[] args)
    {
        int runs = int.Parse(Option(args, "--runs") ?? "3", CultureInfo.InvariantCulture);
        var game = Option(args, "--game") ?? BuiltGame();
        if (!File.Exists(game)) { Console.Error.WriteLine($"no game at {game} (scripts/build-game.sh builds it)"); return 1; }
        using var xvfb = PrivateXvfb.Start();
        FigureRuns.UseDisplay(xvfb.Display);
        using var probe = new ScreenProbe(xvfb.Display);
        var runner = new FigureRuns(game, xvfb.Display, probe);
        // --env NAME=VALUE (repeatable): runtime settings for the game, to measure them.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var name, var value]) runner.GameEnvironment[name] = value;
        var only = Option(args, "--only");
        var samples = new Samples();
        for (int i = 1; i <= runs; i++)
        {
            Console.WriteLine($"// run {i} of {runs}");
            // --only memory|menu|match: one part, for a quick look.
            if (only is null or "memory" or "menu" or "match") Floor(runner, samples);
            if (only is null or "menu") Menu(runner, samples);
            if (only is null or "match") Match(runner, samples);
            if (only is null or "memory") TenMovesMemory(runner, samples);
        }
        Print(samples, runs, game + (runner.GameEnvironment.Count > 0 ? " with " + string.Join(" ", runner.GameEnvironment.Select(kv => kv.Key + "=" + kv.Value)) : ""));
        return 0;
    }

    private static void Floor(FigureRuns runner, Samples s)
    {
        using var run = runner.StartFloor();
        s.Add(s.Floor, "mapped", run.MappedMs);
        s.Add(s.Floor, "content", run.ContentMs);
        Thread.Sleep(3000);
        s.Add(s.Floor, "memory", FigureRuns.ResidentMb(run.Process));
        Console.WriteLine("// floor: " + Benchmarks.Game.MemoryBreakdown.Describe($"/proc/{run.Process.Id}/smaps", 12));
        s.Add(s.Floor, "idle-menu", FigureRuns.CpuPercent(run.Process, IdleSpan));
    }

    private static void Menu(FigureRuns runner, Samples s)
    {
        using var run = runner.StartGame();
        s.Add(s.Game, "mapped", run.MappedMs);
        s.Add(s.Game, "content", run.ContentMs);
        // The greeting's bar fills from 0.5 s after the greeting is shown to 5.5 s after; the menu is
        // still once the start button is in.
        var greeting = FigureRuns.WaitLog(run, "MenuManager: ShowGreetingMenu");
        Thread.Sleep(8000);
        lock (run.FrameTimes)
        {
            var filling = run.FrameTimes.Where(f => f.At >= greeting.AddSeconds(0.5) && f.At <= greeting.AddSeconds(5.5)).ToList();
            if (filling.Count > 0) s.Add(s.Game, "slowest-bar-frame", filling.Max(f => f.TookMs));
            // The frames before: the first (the scene's start) and the greeting's first ones.
            var before = run.FrameTimes.Where(f => f.At < greeting.AddSeconds(0.5)).ToList();
            if (before.Count > 0) s.Add(s.Game, "slowest-start-frame", before.Max(f => f.TookMs));
        }
        s.Add(s.Game, "idle-menu", FigureRuns.CpuPercent(run.Process, IdleSpan));
    }

    private static void Match(FigureRuns runner, Samples s)
    {
        using var run = runner.StartGame("--opponent", "computer", "--level", "0", "--time", "2");
        s.Add(s.Game, "match-board", run.ContentMs);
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
        s.Add(s.Game, "computer-move", took);
        // The pause is a whole 2, 3 or 4 s; around it the player's slide and wait and the computer's slide.
        var beyondAnimation = took - MOVES_ANIMATION_MS;
        s.Add(s.Game, "computer-move-extra", beyondAnimation - 1000 * Math.Clamp(Math.Floor(beyondAnimation / 1000), 2, 4));
        // The player to move, White's clock running.
        Thread.Sleep(2000);
        var idleFrom = DateTime.UtcNow;
        var threadsBefore = FigureRuns.ThreadTicks(run.Process.Id);
        s.Add(s.Game, "idle-match", FigureRuns.CpuPercent(run.Process, IdleSpan));
        var threadsAfter = FigureRuns.ThreadTicks(run.Process.Id);
        Console.WriteLine("// idle match, ticks (10 ms) by thread: " + string.Join(", ", threadsAfter
            .Select(kv => (kv.Key, Ticks: kv.Value - threadsBefore.GetValueOrDefault(kv.Key))).Where(t => t.Ticks > 0)
            .OrderByDescending(t => t.Ticks).Select(t => $"{t.Key} {t.Ticks}")));
        lock (run.FrameTimes)
        {
            var idle = run.FrameTimes.Where(f => f.At >= idleFrom).ToList();
            Console.WriteLine($"// idle match: {idle.Count} frames drawn in {IdleSpan.TotalSeconds:F0} s, {idle.Sum(f => f.TookMs):F1} ms in them");
        }
    }

    private static void TenMovesMemory(FigureRuns runner, Samples s)
    {
        using var run = runner.StartGame("--opponent", "human", "--time", "2");
        FigureRuns.WaitLog(run, "Received Stockfish msg: New game|New game", 0);
        Thread.Sleep(500);
        foreach (var move in TenMoves)
        {
            int before = FigureRuns.LogLines(run);
            FigureRuns.ClickSquare(run, move[..2]);
            Thread.Sleep(250);
            FigureRuns.ClickSquare(run, move[2..]);
            FigureRuns.WaitLog(run, "moves " + move, before);
            Thread.Sleep(700);
        }
        Thread.Sleep(2000);
        s.Add(s.Game, "memory", FigureRuns.ResidentMb(run.Process));
        Console.WriteLine("// game after ten moves: " + Benchmarks.Game.MemoryBreakdown.Describe($"/proc/{run.Process.Id}/smaps", 12));
    }

    private record Figure(string Key, string Name, string Unit, Func<double?, double, string> Goal);

    private static void Print(Samples s, int runs, string game)
    {
        var rows = new Figure[]
        {
            new("mapped", "Start → window mapped", "ms", (f, g) => f is { } floor ? Met(g <= 1.2 * floor, "≤ 1.2 × floor") : "≤ 1.2 × floor"),
            new("content", "Start → first frame with content (greeting)", "ms", (_, g) => Met(g <= 300, "≤ 300 ms")),
            new("match-board", "Start → match from the command line, board drawn", "ms", (_, g) => Met(g <= 300, "≤ 300 ms")),
            new("memory", "Memory after ten moves (RSS, engine excluded)", "MB", (f, g) => f is { } floor ? Met(g <= floor + 25, "≤ floor + 25 MB") : "≤ floor + 25 MB"),
            new("idle-menu", "Idle CPU at the menu (20 s)", "% of a core", (_, g) => Met(g <= 0.1, "≤ 0.1 %")),
            new("idle-match", "Idle CPU in a match, clock running (20 s)", "% of a core", (_, g) => Met(g <= 0.5, "≤ 0.5 %")),
            new("slowest-bar-frame", "Slowest frame while the greeting's bar fills", "ms", (_, g) => Met(g <= 16.7, "≤ 16.7 ms")),
            new("slowest-start-frame", "Slowest frame before the bar fills (first frame, greeting shown)", "ms", (_, _) => "(no goal; for the record)"),
            new("computer-move", "Click → computer's move made (Normal: 2, 3 or 4 s pause, 1 s of slides)", "ms",
                (_, g) => Met(g <= 5000 + 250, "≤ longest pause + 1 s")),
            new("computer-move-extra", "… of which beyond the pause and the slides (the search, the frames)", "ms",
                (_, g) => Met(g <= 250, "≤ 250 ms: the search overlaps the pause")),
        };
        Console.WriteLine();
        Console.WriteLine($"Figures of {game}, medians of {runs} interleaved run(s), {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        Console.WriteLine();
        Console.WriteLine("| Figure | Floor | Game | Game / floor | Goal |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var row in rows)
        {
            double? floor = s.Floor.TryGetValue(row.Key, out var f) ? Median(f) : null;
            if (!s.Game.TryGetValue(row.Key, out var g)) { Console.WriteLine($"| {row.Name} | {Show(floor, row.Unit)} | (not measured) | | |"); continue; }
            var game1 = Median(g);
            var ratio = floor is { } fl && fl > 0 ? (game1 / fl).ToString("F2", CultureInfo.InvariantCulture) + " ×" : "—";
            Console.WriteLine($"| {row.Name} | {Show(floor, row.Unit)} | {Show(game1, row.Unit)} | {ratio} | {row.Goal(floor, game1)} |");
        }
    }

    private static string Met(bool met, string goal) => (met ? "met: " : "NOT met: ") + goal;

    private static string Show(double? value, string unit) =>
        value is not { } v ? "—" : unit switch
        {
            "% of a core" => v.ToString("F2", CultureInfo.InvariantCulture) + " %",
            "MB" => v.ToString("F1", CultureInfo.InvariantCulture) + " MB",
            _ => v.ToString("F0", CultureInfo.InvariantCulture) + " " + unit,
        };

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The game as scripts/build-game.sh leaves it, in the work tree this benchmark was built in.</summary>
    private static string BuiltGame()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Chess.slnx"))) folder = folder.Parent;
        return Path.Combine(folder?.FullName ?? ".", "src", "ChessGame", "bin", "Release", "native", "ChessGame");
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>An Xvfb of its own, on a display number the server picks, the game's size and a margin.</summary>
    private sealed class PrivateXvfb : IDisposable
    {
        private readonly Process process;
        public string Display { get; }

        private PrivateXvfb(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public static PrivateXvfb Start()
        {
            // -displayfd writes the chosen number to a file descriptor: stdout here.
            var info = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 600x1000x24 -nolisten tcp -noreset")
            { RedirectStandardOutput = true, RedirectStandardError = true };
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
            var display = ":" + number.Trim();
            Environment.SetEnvironmentVariable("DISPLAY", display);
            return new PrivateXvfb(process, display);
        }

        public void Dispose()
        {
            if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); }
            process.Dispose();
        }
    }
}
