using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Benchmarks.Figures;

/// <summary>
/// Starts the game (or the floor window) as its own process on the benchmark's X server and measures it
/// from outside: start to window mapped and to first frame with content, resident memory, CPU from
/// /proc/PID/stat, the game's log for moves, real clicks for input.
/// </summary>
internal sealed class FigureRuns
{
    /// <summary>Antialiased text and pictures show many colours; an empty background one. The floor draws
    /// with four flat colours (board, background, the library's bitmap font).</summary>
    private const int CONTENT_COLOURS = 16, FLOOR_CONTENT_COLOURS = 4;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string game;
    private readonly string display;
    private readonly ScreenProbe probe;

    /// <summary>Extra environment for the game's process (runtime settings being measured).</summary>
    public Dictionary<string, string> GameEnvironment { get; } = new();

    public FigureRuns(string game, string display, ScreenProbe probe)
    {
        this.game = game;
        this.display = display;
        this.probe = probe;
    }

    public sealed class Launched : IDisposable
    {
        public required Process Process { get; init; }
        public required string DataDir { get; init; }
        public required string Display { get; init; }
        public double MappedMs { get; set; }
        public double ContentMs { get; set; }
        public (int X, int Y, int Width, int Height) Window { get; set; }
        public List<string> Errors { get; } = new();
        /// <summary>Each frame: when its line came (UTC), how long it took and the pixels it drew.</summary>
        public List<(DateTime At, double TookMs, long Pixels)> FrameTimes { get; } = new();
        public string Log => Path.Combine(DataDir, "logs", "game.log");

        public void Dispose()
        {
            try { if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            Process.Dispose();
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the floor window (this program with --floor) at a window's size.</summary>
    public Launched StartFloor(int width, int height)
    {
        string[] floor = ["--floor", "--size", $"{width}x{height}"];
        return Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)
            ? Start(Environment.ProcessPath!, [typeof(FigureRuns).Assembly.Location, .. floor], FLOOR_CONTENT_COLOURS)
            : Start(Environment.ProcessPath!, floor, FLOOR_CONTENT_COLOURS);
    }

    /// <summary>Starts the game: the native program as it is, an assembly (.dll) through dotnet.</summary>
    public Launched StartGame(params string[] gameArgs) => game.EndsWith(".dll", StringComparison.Ordinal)
        ? Start("dotnet", [game, .. gameArgs], CONTENT_COLOURS, isGame: true)
        : Start(game, gameArgs, CONTENT_COLOURS, isGame: true);

    private Launched Start(string program, string[] args, int contentColours, bool isGame = false)
    {
        var data = Directory.CreateTempSubdirectory("figures-").FullName;
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (isGame) { info.ArgumentList.Add("--data-dir"); info.ArgumentList.Add(data); }
        info.Environment["DISPLAY"] = display;
        info.Environment["PLATFORM_FRAME_TIMES"] = "1";
        info.Environment["PATH"] = Environment.GetEnvironmentVariable("PATH") + ":/usr/games";
        if (isGame)
            foreach (var (name, value) in GameEnvironment) info.Environment[name] = value;
        var watch = Stopwatch.StartNew();
        var process = Process.Start(info)!;
        var run = new Launched { Process = process, DataDir = data, Display = display };
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var parts = e.Data.Split(' ');
            // frame-time START TOOK [PIXELS DRAWN]
            if (parts.Length >= 3 && parts[0] == "frame-time" && double.TryParse(parts[2], CultureInfo.InvariantCulture, out var took))
                lock (run.FrameTimes) run.FrameTimes.Add((DateTime.UtcNow, took, parts.Length > 3 ? long.Parse(parts[3], CultureInfo.InvariantCulture) : 0));
            else lock (run.Errors) run.Errors.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (probe.MappedWindow(process.Id) is not { } window)
        {
            Check(run, watch, "the window to map");
            Thread.Sleep(1);
        }
        run.MappedMs = watch.Elapsed.TotalMilliseconds;
        run.Window = probe.MappedWindow(process.Id)!.Value;
        while (probe.Colours(run.Window) < contentColours)
        {
            Check(run, watch, "a frame with content");
            Thread.Sleep(1);
        }
        run.ContentMs = watch.Elapsed.TotalMilliseconds;
        return run;
    }

    private static void Check(Launched run, Stopwatch watch, string what)
    {
        if (run.Process.HasExited) throw new InvalidOperationException($"the process ended while waiting for {what}: {string.Join(" | ", run.Errors.TakeLast(5))}");
        if (watch.Elapsed > Limit) throw new TimeoutException($"no {what} after {Limit.TotalSeconds} s");
    }

    /// <summary>Percent of one core the process used over the span, from its user and system ticks.</summary>
    public static double CpuPercent(Process process, TimeSpan span)
    {
        var before = Ticks(process.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(span);
        var after = Ticks(process.Id);
        return (after - before) * 100.0 / 100.0 / watch.Elapsed.TotalSeconds; // 100 ticks a second
    }

    private static long Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>CPU ticks per kind of thread (the library's worker threads of one name summed).</summary>
    public static Dictionary<string, long> ThreadTicks(int pid)
    {
        var ticks = new Dictionary<string, long>();
        foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); }
            catch (IOException) { continue; } // the thread ended
            var name = Regex.Replace(stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')], @"-\d+$", "-*");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            ticks[name] = ticks.GetValueOrDefault(name)
                + long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        return ticks;
    }

    public static double ResidentMb(Process process) => ResidentMb(process.Id);

    public static double ResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { } // the process ended
        return 0;
    }

    /// <summary>The resident size of the process and all its descendants (the engines), each counted whole.</summary>
    public static double TreeResidentMb(Process process) => TreeOf(process.Id).Sum(ResidentMb);

    /// <summary>The process and its descendants, from the parents in /proc/PID/stat.</summary>
    public static List<int> TreeOf(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
            }
            catch (IOException) { } // the process ended
        }
        var tree = new List<int> { root };
        for (int i = 0; i < tree.Count; i++)
            tree.AddRange(parents.Where(kv => kv.Value == tree[i]).Select(kv => kv.Key));
        return tree;
    }

    /// <summary>CPU ticks (10 ms) of the process so far.</summary>
    public static long CpuTicks(Process process) => Ticks(process.Id);

    /// <summary>Waits for a log line matching the pattern after `after` lines; returns its time stamp.</summary>
    public static DateTime WaitLog(Launched run, string pattern, int after = 0, double seconds = 30)
    {
        var regex = new Regex(pattern);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(run.Log))
            {
                var lines = ReadLines(run.Log);
                for (int i = after; i < lines.Length; i++)
                    if (regex.IsMatch(lines[i]))
                        return DateTime.Parse(lines[i][..24], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            }
            if (run.Process.HasExited) break;
            Thread.Sleep(5);
        }
        throw new TimeoutException($"no log line like '{pattern}' after {seconds} s");
    }

    public static int LogLines(Launched run) => File.Exists(run.Log) ? ReadLines(run.Log).Length : 0;

    private static string[] ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static readonly Regex BoardSquares = new(@"Board squares on screen: a1 (-?\d+),(-?\d+) h8 (-?\d+),(-?\d+)");

    /// <summary>A real click on a square's centre, where the match last logged a1 and h8 (either layout).</summary>
    public static void ClickSquare(Launched run, string square)
    {
        var at = ReadLines(run.Log).Select(l => BoardSquares.Match(l)).LastOrDefault(m => m.Success)
            ?? throw new InvalidOperationException("the match did not log where its squares are");
        double N(int group) => double.Parse(at.Groups[group].Value, CultureInfo.InvariantCulture);
        int col = square[0] - 'a', row = square[1] - '1';
        int x = (int)(N(1) + col * (N(3) - N(1)) / 7), y = (int)(N(2) + row * (N(4) - N(2)) / 7);
        Tool(run.Display, "mousemove", "--sync", (run.Window.X + x).ToString(CultureInfo.InvariantCulture), (run.Window.Y + y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Tool(run.Display, "mousedown", "1");
        Thread.Sleep(60);
        Tool(run.Display, "mouseup", "1");
    }

    private static void Tool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        p.WaitForExit();
    }
}
