/*
 * Turns command-line options into a list of games and plays them several at a time. Run builds one
 * job per pair and game number; each job starts this same program again with the worker switch,
 * where PlayOne plays the game and prints its result as JSON on standard output. The parent reads
 * that line back, gathers the results and prints a Markdown table, with scores seen from the
 * stronger level. Progress goes to standard error, so standard output holds just the levels and
 * the table. Worker arguments are read by position, so RunInOwnProcess and PlayOne must agree on
 * their order.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Data;

namespace Benchmarks.Ladder;

/// <summary>
/// Engine-against-engine matches between adjacent computer levels, each game in its own process:
/// --ladder [--pairs Normal-Good,Hard-Expert] [--games N] [--parallel N] [--referee].
/// With --referee a full-strength engine also counts each level's blunders (slower).
/// </summary>
public static class Ladder
{
    public const string RUN = "--ladder";
    public const string GAME = "--ladder-game";
    public const string REFEREE = "--referee";

    // The machine is shared: never more engine matches than this at once.
    private const int MAX_PARALLEL = 8;

    /// <summary>
    /// Returns 0 when every game gave a result and 1 when at least one failed; the table is printed
    /// either way, from the games that finished.
    /// </summary>
    public static int Run(string[] args)
    {
        var pairs = PairsOf(Option(args, "--pairs"));
        // By default each opening is played twice, once with each level as White, so neither side
        // gains from a lopsided opening.
        var games = int.Parse(Option(args, "--games") ?? (2 * LadderOpenings.Lines.Count).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // Values outside the range are pulled in: 0 becomes 1, and 20 becomes 8.
        var parallel = Math.Clamp(int.Parse(Option(args, "--parallel") ?? "3", CultureInfo.InvariantCulture), 1, MAX_PARALLEL);
        var refereed = args.Contains(REFEREE);
        PrintLevels();
        var jobs = pairs.SelectMany(pair => Enumerable.Range(0, games).Select(game => Job(pair, game, refereed))).ToList();
        var results = new ConcurrentBag<LadderGameResult>();
        var done = 0;
        var clock = Stopwatch.StartNew();
        // Blocks until all jobs are done. Each body mostly waits for its child process, so the
        // degree of parallelism is also the number of games running at once.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            var result = RunInOwnProcess(job);
            if (result is not null)
            {
                results.Add(result);
            }
            // Bodies run on several threads, so the counter is raised atomically and the returned
            // copy is printed; reading the shared field again could show another game's number.
            var count = Interlocked.Increment(ref done);
            Console.Error.WriteLine($"[{clock.Elapsed:mm\\:ss}] {count}/{jobs.Count}: {job.White} – {job.Black}, opening {job.Opening}: "
                + (result is null ? "failed" : $"{result.WhiteScore} ({result.End}, {result.Plies} plies)"));
        });
        PrintTable(pairs, results.ToList(), refereed);
        return results.Count == jobs.Count ? 0 : 1;
    }

    /// <summary>The worker: plays one game and prints its result as one JSON line.</summary>
    public static int PlayOne(string[] args)
    {
        // The four values after the switch are read by position: White, Black, opening, seed. The
        // referee switch may stand anywhere.
        var at = Array.IndexOf(args, GAME);
        var white = Enum.Parse<ComputerStrength>(args[at + 1]);
        var black = Enum.Parse<ComputerStrength>(args[at + 2]);
        var opening = int.Parse(args[at + 3], CultureInfo.InvariantCulture);
        var seed = int.Parse(args[at + 4], CultureInfo.InvariantCulture);
        using var game = new LadderGame(white, black, seed, args.Contains(REFEREE));
        Console.WriteLine(JsonSerializer.Serialize(game.Play(opening)));
        return 0;
    }

    private sealed record GameJob(ComputerStrength White, ComputerStrength Black, int Opening, int Seed, bool Refereed);

    // Game g plays opening g/2, the weaker level White in even games.
    private static GameJob Job((ComputerStrength Weaker, ComputerStrength Stronger) pair, int game, bool refereed)
    {
        // Games 0 and 1 share opening 0, games 2 and 3 opening 1; past the last opening the count
        // wraps round to the first.
        var opening = game / 2 % LadderOpenings.Lines.Count;
        var weakerWhite = game % 2 == 0;
        // The seed depends on the pair and game number alone, so a rerun gives each game the same
        // one: a weaker level of value 2 in game 5 gets 2005. Seeds of different pairs stay apart
        // up to 1000 games a pair.
        return new GameJob(weakerWhite ? pair.Weaker : pair.Stronger, weakerWhite ? pair.Stronger : pair.Weaker, opening,
            1000 * (int)pair.Weaker + game, refereed);
    }

    /// <summary>
    /// Null means the worker exited with an error or printed no JSON line; the caller counts that
    /// game as failed and leaves it out of the table.
    /// </summary>
    private static LadderGameResult? RunInOwnProcess(GameJob job)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var host = Environment.ProcessPath!;
        start.FileName = host;
        // Under the dotnet host the process path is the host itself, so the assembly to run must
        // come first among the arguments.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Ladder).Assembly.Location);
        }
        foreach (var argument in new[] { GAME, job.White.ToString(), job.Black.ToString(), Text(job.Opening), Text(job.Seed) })
        {
            start.ArgumentList.Add(argument);
        }
        if (job.Refereed)
        {
            start.ArgumentList.Add(REFEREE);
        }
        using var process = Process.Start(start)!;
        // Output is drained before waiting for the exit; in the other order a child that filled
        // the pipe would block, and both would wait forever.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Other text on standard output is tolerated: the last line opening with a brace is taken
        // as the result.
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        return process.ExitCode == 0 && line is not null ? JsonSerializer.Deserialize<LadderGameResult>(line) : null;
    }

    private static void PrintLevels()
    {
        Console.WriteLine("Levels as a match sets them (options, then the search of the first move):");
        foreach (var level in ComputerLevel.All)
        {
            // A fixed seed hands every level the same random sequence, on each run.
            var search = level.SearchCommand(FENUtils.StartPosFen(Chess.Core.Model.PieceColor.White), new Random(0));
            Console.WriteLine($"  {level.Strength,-12} {string.Join("; ", level.StrengthCommands())}; {Shorten(search)}");
        }
        Console.WriteLine();
    }

    private static void PrintTable(IReadOnlyList<(ComputerStrength Weaker, ComputerStrength Stronger)> pairs, List<LadderGameResult> results, bool refereed)
    {
        Console.WriteLine("| Match (weaker – stronger) | Games | Stronger's score | W-D-L | Elo difference | ms per move (weaker / stronger) |"
            + (refereed ? " Blunders per 100 moves (weaker / stronger) |" : ""));
        Console.WriteLine("|---|---|---|---|---|---|" + (refereed ? "---|" : ""));
        foreach (var pair in pairs)
        {
            var games = results.Where(r => IsPair(r, pair)).ToList();
            // WhiteScore is turned to the stronger level's view: when that level had Black, a
            // White score of 0 counts as 1, and a draw stays 0.5.
            var score = LadderScore.Of(games.Select(r => r.White == pair.Stronger ? r.WhiteScore : 1 - r.WhiteScore));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {pair.Weaker} – {pair.Stronger} | {score.Games} | {100 * score.Score:0} % | {score.Wins}-{score.Draws}-{score.Losses} | "
                + $"{score.EloText()} | {MillisPerMove(games, pair.Weaker):0.0} / {MillisPerMove(games, pair.Stronger):0.0} |")
                + (refereed ? string.Create(CultureInfo.InvariantCulture, $" {BlundersPer100(games, pair.Weaker):0.0} / {BlundersPer100(games, pair.Stronger):0.0} |") : ""));
        }
    }

    /// <summary>
    /// Pools both colours: 3 blunders in 150 moves give 2.0. No moves give 0 rather than a division
    /// by zero.
    /// </summary>
    private static double BlundersPer100(List<LadderGameResult> games, ComputerStrength level)
    {
        var blunders = games.Sum(r => (r.White == level ? r.WhiteBlunders : 0) + (r.Black == level ? r.BlackBlunders : 0));
        var moves = games.Sum(r => (r.White == level ? r.WhiteMoves : 0) + (r.Black == level ? r.BlackMoves : 0));
        return moves == 0 ? 0 : 100.0 * blunders / moves;
    }

    /// <summary>
    /// Both levels must match, since neighbouring pairs share one: Normal may be the stronger level
    /// in one match and the weaker in the next.
    /// </summary>
    private static bool IsPair(LadderGameResult r, (ComputerStrength Weaker, ComputerStrength Stronger) pair) =>
        (r.White == pair.Weaker && r.Black == pair.Stronger) || (r.White == pair.Stronger && r.Black == pair.Weaker);

    /// <summary>
    /// Total time over total moves, so long games weigh more than short ones.
    /// </summary>
    private static double MillisPerMove(List<LadderGameResult> games, ComputerStrength level)
    {
        double millis = 0;
        var moves = 0;
        foreach (var r in games)
        {
            if (r.White == level)
            {
                millis += r.WhiteMillis;
                moves += r.WhiteMoves;
            }
            if (r.Black == level)
            {
                millis += r.BlackMillis;
                moves += r.BlackMoves;
            }
        }
        return moves == 0 ? 0 : millis / moves;
    }

    private static IReadOnlyList<(ComputerStrength Weaker, ComputerStrength Stronger)> PairsOf(string? text)
    {
        if (text is null)
        {
            // Zipping the levels with themselves shifted by one gives the neighbours: A, B, C
            // become A-B and B-C.
            return Enum.GetValues<ComputerStrength>().Zip(Enum.GetValues<ComputerStrength>().Skip(1)).ToList();
        }
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(pair =>
        {
            var names = pair.Split('-');
            var a = Enum.Parse<ComputerStrength>(names[0], ignoreCase: true);
            var b = Enum.Parse<ComputerStrength>(names[1], ignoreCase: true);
            // Ordered by enum value, so the names may be typed either way round; the rest of the
            // code relies on the weaker level coming first.
            return a < b ? (a, b) : (b, a);
        }).ToList();
    }

    /// <summary>
    /// The value is the argument right after the name; null, when the name is missing or stands
    /// last, makes the caller use its default.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A search restricted to some moves lists them all; the table shows how many.
    private static string Shorten(string search)
    {
        var at = search.IndexOf(" searchmoves ", StringComparison.Ordinal);
        // 13 is the length of the marker with both its spaces, so counting starts at the first
        // move: "go depth 5 searchmoves e2e4 d2d4" becomes "go depth 5 searchmoves (2 moves)".
        return at < 0 ? search : search[..at] + " searchmoves (" + search[(at + 13)..].Split(' ').Length + " moves)";
    }
}
