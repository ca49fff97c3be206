using System.Diagnostics;
using System.Globalization;
using System.Text;
using Chess.Core.Model;

namespace Benchmarks.Documents;

// Indexing a large PGN file as the game does (one pass over the bytes, the file never held whole), beside
// pgn-extract reading the same file. Each index runs in a process of its own, so its memory is its own:
//
//   dotnet run -c Release --project bench/Benchmarks -- --pgn-index [--sizes 10,50]
//
// Files of seeded random legal games (tags, clock comments, a variation now and then) are made once under
// /tmp/chess-bench-pgn. Printed per file: games, time to the first 20 games, the whole index, the resident
// memory it added to a process that indexed an empty file, and pgn-extract's time and peak memory.
public static class PgnIndexFigures
{
    public const string RUN = "--pgn-index";
    public const string ONE = "--pgn-index-one";

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--sizes");
        var sizes = at >= 0 && at + 1 < args.Length
            ? args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : [10, 50];
        Console.WriteLine("| File | Games | First 20 games | Whole index | Memory added | pgn-extract time | pgn-extract peak memory |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (int megabytes in sizes)
        {
            foreach (bool shortGames in new[] { false, true })
            {
                string file = MakeFile(megabytes, shortGames);
                var ours = RunChild(file);
                var (extractTime, extractPeak) = PgnExtract(file);
                string kind = shortGames ? "short games" : "games with clocks";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {megabytes} MB, {kind} | {ours.Games:N0} | {ours.FirstMs:0} ms | {ours.WholeMs:0} ms | {ours.AddedMb:0.0} MB | {extractTime:0} ms | {extractPeak:0.0} MB |"));
            }
        }
        return 0;
    }

    // In the child: an empty file first (the code loaded, the runtime settled), then the file.
    public static int RunOne(string[] args)
    {
        string file = args[Array.IndexOf(args, ONE) + 1];
        string empty = Path.Combine(Path.GetTempPath(), "chess-bench-empty.pgn");
        File.WriteAllText(empty, "");
        using (var stream = File.OpenRead(empty)) new PgnIndex().Scan(stream);
        GC.Collect();
        double baseline = Resident("VmRSS");

        var index = new PgnIndex();
        var watch = Stopwatch.StartNew();
        double first = -1;
        using var fileStream = File.OpenRead(file);
        var scan = Task.Run(() => index.Scan(fileStream));
        while (!scan.IsCompleted)
        {
            if (first < 0 && index.Count >= 20) first = watch.Elapsed.TotalMilliseconds;
            Thread.Sleep(1);
        }
        scan.Wait();
        double whole = watch.Elapsed.TotalMilliseconds;
        if (first < 0) first = whole;
        double peak = Resident("VmHWM");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {index.Count} {first} {whole} {peak - baseline}"));
        return 0;
    }

    private sealed record Child(int Games, double FirstMs, double WholeMs, double AddedMb);

    private static Child RunChild(string file)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        string self = typeof(PgnIndexFigures).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(self);
        start.ArgumentList.Add(ONE);
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').First(l => l.StartsWith("RESULT ", StringComparison.Ordinal)).Split(' ');
        return new Child(int.Parse(line[1], CultureInfo.InvariantCulture), double.Parse(line[2], CultureInfo.InvariantCulture),
            double.Parse(line[3], CultureInfo.InvariantCulture), double.Parse(line[4], CultureInfo.InvariantCulture));
    }

    // pgn-extract reading every game and writing nothing: its time and peak resident memory.
    private static (double Ms, double PeakMb) PgnExtract(string file)
    {
        var start = new ProcessStartInfo("/usr/games/pgn-extract") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-s", "-o", "/dev/null", file }) start.ArgumentList.Add(arg);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        double peak = 0;
        while (!process.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Math.Max(peak, Kilobytes(line) / 1024.0);
            }
            catch (IOException) { /* it has just ended */ }
            Thread.Sleep(5);
        }
        return (watch.Elapsed.TotalMilliseconds, peak);
    }

    private static double Resident(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal)) return Kilobytes(line) / 1024.0;
        return 0;
    }

    private static double Kilobytes(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    private static string Movetext(GameRecord record) =>
        string.Join(' ', record.Moves.Select((m, i) => i % 2 == 0 ? $"{i / 2 + 1}. {m.San}" : m.San));

    private static readonly string[] Names = ["Ann Lee", "Bo Ek", "Cid Moreau", "Dana Ivanova", "Emil Åström", "Farid Haddad", "Gita Rao", "Hugo Müller"];

    // Games of 10 to 90 half-moves with clock comments, or (the index's worst case) a few half-moves
    // each with the least tags, ~130 bytes a game as in the largest files of short games.
    private static string MakeFile(int megabytes, bool shortGames)
    {
        string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "chess-bench-pgn")).FullName;
        string file = Path.Combine(folder, megabytes + (shortGames ? "mb-short.pgn" : "mb.pgn"));
        if (File.Exists(file)) return file;
        var random = new Random(megabytes);
        long target = megabytes * 1024L * 1024L;
        string temp = file + ".tmp";
        using (var writer = new StreamWriter(temp, false, new UTF8Encoding(false)))
        {
            long written = 0;
            for (int game = 1; written < target; game++)
            {
                var record = GameRecord.NewGame();
                int plies = shortGames ? random.Next(1, 5) : random.Next(10, 90);
                for (int i = 0; i < plies; i++)
                {
                    var legal = record.LegalMoves();
                    if (legal.Count == 0) break;
                    record.Apply(legal[random.Next(legal.Count)], shortGames ? null : TimeSpan.FromSeconds(600 - i * 3));
                }
                var tags = new PgnTags
                {
                    [PgnTags.EVENT] = "Bench " + (game % 50),
                    [PgnTags.DATE] = $"2026.{1 + game % 12:00}.{1 + game % 28:00}",
                    [PgnTags.ROUND] = game.ToString(CultureInfo.InvariantCulture),
                    [PgnTags.WHITE] = Names[random.Next(Names.Length)],
                    [PgnTags.BLACK] = Names[random.Next(Names.Length)],
                    [PgnTags.RESULT] = "*",
                };
                string text = shortGames
                    ? $"[White \"{tags[PgnTags.WHITE]}\"]\n[Black \"{tags[PgnTags.BLACK]}\"]\n[Result \"*\"]\n\n{Movetext(record)} *\n\n"
                    : Pgn.Write(record, tags);
                writer.Write(text);
                written += Encoding.UTF8.GetByteCount(text);
            }
        }
        File.Move(temp, file, overwrite: true);
        return file;
    }
}
