/*
 * Plays chess matches in worker processes, or reloads saved games, and prints score tables in
 * Markdown. Run builds the matches, Play expands them into games, and RunInOwnProcess starts this
 * same program again for each game; PlayOne is the worker's side and answers with one JSON line.
 * Parent and worker share only the command line and that line, so an option that affects play has
 * to be both forwarded in RunInOwnProcess and read in PlayOne. The print methods work on a flat
 * list of results and find a player's games by exact name.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Data;

namespace Benchmarks.Ladder;

/// <summary>
/// Engine-against-engine matches, each game in its own process, from fixed balanced openings with
/// both colours. Two modes:
/// --ladder [--pairs Normal-Good,Hard-Expert]: adjacent levels against each other (the steps);
/// --ladder --references [1350,1600]: each level against fixed references, its rating fitted.
/// Common options: [--levels Normal,Good] [--games N] [--parallel N] [--nodes N] [--referee]
/// [--engine "PATH ARGS"] (the levels as that engine plays them; the references stay Stockfish)
/// [--results FILE] (every game appended as a JSON line) [--no-book]; --ladder --from FILE prints the
/// tables of games saved so, playing none. The levels take their first moves from the game's opening
/// book, as in a match, unless --no-book is given or no book is installed.
/// </summary>
public static class Ladder
{
    public const string RUN = "--ladder";
    /// <summary>
    /// Marks a worker's command line. The four arguments right after it are White, Black, opening
    /// index and seed; PlayOne reads them by position, so their order must match the one in
    /// RunInOwnProcess.
    /// </summary>
    public const string GAME = "--ladder-game";
    public const string REFEREE = "--referee";
    /// <summary>
    /// May stand alone or be followed by a comma-separated Elo list; ReferenceMatches tells the two
    /// apart by whether the next argument starts with two dashes.
    /// </summary>
    public const string REFERENCES = "--references";
    public const string NODES = "--nodes";
    public const string ENGINE = "--engine";
    public const string NO_BOOK = "--no-book";

    // The machine is shared: never more engine matches than this at once.
    private const int MAX_PARALLEL = 8;

    /// <summary>The references' Elo settings, on the engine's own scale.</summary>
    public static readonly IReadOnlyList<int> ReferencePool = [1350, 1600, 1900, 2200, 2400, 2600, 2800];

    // A level plays the references this close to its measured strength, or else the nearest one.
    private const int REFERENCE_REACH = 250;

    /// <summary>Nodes a reference searches per move: enough for its Elo's own depth up to 2800.</summary>
    public const long DEFAULT_NODES = 400_000;

    /// <summary>
    /// Gets the results by playing or loading before it prints anything to standard output, so the
    /// tables of a played run appear only after its last game has ended.
    /// </summary>
    public static int Run(string[] args)
    {
        var saved = Option(args, "--from");
        var nodes = long.Parse(Option(args, NODES) ?? Text(DEFAULT_NODES), CultureInfo.InvariantCulture);
        // Loaded games choose their own table: one reference on either side of a single game is
        // enough for the reference tables. As && binds before ||, the file is read here only when
        // --references is absent.
        var referenceMode = args.Contains(REFERENCES) || saved is not null && LoadResults(saved).Any(r => LadderPlayers.IsReference(r.Black) || LadderPlayers.IsReference(r.White));
        var matches = referenceMode ? ReferenceMatches(args) : PairMatches(Option(args, "--pairs"));
        var results = saved is null ? Play(args, matches, nodes) : LoadResults(saved);
        var refereed = args.Contains(REFEREE);
        if (saved is null)
        {
            PrintLevels(nodes, Engine(args), args.Contains(NO_BOOK));
        }
        if (referenceMode)
        {
            PrintReferenceTables(results, refereed);
        }
        else
        {
            // The pair table takes its rows from the matches even for loaded games, so --pairs
            // selects which pairs of a saved file are shown. The reference tables take theirs from
            // the results alone.
            PrintPairTable(matches, results, refereed);
        }
        // A failed game leaves no result, so a played run that falls short returns 1: 5 matches of
        // 48 games need 240 results. Loaded games have no planned number to reach and give 0.
        return saved is not null || results.Count == matches.Count * Games(args) ? 0 : 1;
    }

    /// <summary>The worker: plays one game and prints its result as one JSON line.</summary>
    public static int PlayOne(string[] args)
    {
        var at = Array.IndexOf(args, GAME);
        var nodes = long.Parse(Option(args, NODES) ?? Text(DEFAULT_NODES), CultureInfo.InvariantCulture);
        var opening = int.Parse(args[at + 3], CultureInfo.InvariantCulture);
        var seed = int.Parse(args[at + 4], CultureInfo.InvariantCulture);
        var engine = Engine(args);
        var book = args.Contains(NO_BOOK) ? null : LevelBook.Installed;
        // One seed serves the whole game: LadderGame passes the same random generator to whichever
        // side is to move.
        using var game = new LadderGame(LadderPlayers.Create(args[at + 1], nodes, engine, book), LadderPlayers.Create(args[at + 2], nodes, engine, book), seed, args.Contains(REFEREE));
        // RunInOwnProcess looks for a line that starts with a brace and parses that line alone, so
        // the JSON must stay unindented.
        Console.WriteLine(JsonSerializer.Serialize(game.Play(opening)));
        return 0;
    }

    /// <summary>
    /// Holds names and numbers rather than player objects, because a job has to cross to another
    /// process as command-line text. Opening is an index into LadderOpenings.Lines.
    /// </summary>
    private sealed record GameJob(string White, string Black, int Opening, int Seed);

    /// <summary>Two players; in pair mode the first is the weaker level, in reference mode the level.</summary>
    private sealed record Match(string First, string Second);

    /// <summary>
    /// Blocks until the last job has ended and returns the games that succeeded, in no fixed order.
    /// A failed game is reported and dropped, not played again.
    /// </summary>
    private static List<LadderGameResult> Play(string[] args, IReadOnlyList<Match> matches, long nodes)
    {
        var games = Games(args);
        var parallel = Math.Clamp(int.Parse(Option(args, "--parallel") ?? "3", CultureInfo.InvariantCulture), 1, MAX_PARALLEL);
        var refereed = args.Contains(REFEREE);
        var resultsFile = Option(args, "--results");
        var jobs = matches.SelectMany((match, index) => Enumerable.Range(0, games).Select(game => Job(match, index, game))).ToList();
        // Worker threads add to the bag as their games end, so later code must find games by
        // player and not by position.
        var results = new ConcurrentBag<LadderGameResult>();
        var done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            var (result, line) = RunInOwnProcess(job, nodes, refereed, Option(args, ENGINE), args.Contains(NO_BOOK));
            if (result is not null)
            {
                results.Add(result);
                if (resultsFile is not null)
                {
                    // Several games can end at once; the lock lets one thread at a time open and
                    // append to the file. Writing after each game keeps the finished ones if the
                    // run is stopped.
                    lock (results)
                    {
                        File.AppendAllText(resultsFile, line + "\n");
                    }
                }
            }
            // Counts failed games too, so the progress reaches the total even when some results
            // are missing.
            var count = Interlocked.Increment(ref done);
            // Progress goes to standard error, which leaves standard output to the tables when it
            // is redirected to a file.
            Console.Error.WriteLine($"[{clock.Elapsed:hh\\:mm\\:ss}] {count}/{jobs.Count}: {job.White} – {job.Black}, opening {job.Opening}: "
                + (result is null ? "failed" : $"{result.WhiteScore} ({result.End}, {result.Plies} plies)"));
        });
        return results.ToList();
    }

    /// <summary>
    /// The default gives each opening both colours: 24 lines make 48 games per match. An odd number
    /// leaves the last opening played with one colour only.
    /// </summary>
    private static int Games(string[] args) =>
        int.Parse(Option(args, "--games") ?? Text(2 * LadderOpenings.Lines.Count), CultureInfo.InvariantCulture);

    // Game g plays opening g/2, the match's first player White in even games.
    private static GameJob Job(Match match, int matchIndex, int game)
    {
        // Integer division puts two neighbouring games on one opening, and the remainder starts
        // the list again: games 4 and 5 play opening 2, and game 48 returns to opening 0.
        var opening = game / 2 % LadderOpenings.Lines.Count;
        var firstWhite = game % 2 == 0;
        // The seed depends only on the match's place and the game number, so the same command
        // gives the same seeds: match 2, game 5 gets 2005. Seeds stay distinct between matches up
        // to 1000 games each.
        return new GameJob(firstWhite ? match.First : match.Second, firstWhite ? match.Second : match.First, opening, 1000 * matchIndex + game);
    }

    // The engine whose levels play (--engine "PATH ARGS"); null: Stockfish's own.
    private static Chess.Stockfish.Glue.Process.EngineStart? Engine(string[] args) =>
        Option(args, ENGINE) is { } line ? Chess.Stockfish.Glue.Process.EngineStart.Parse(line) ?? throw new ArgumentException("--engine names no program: " + line) : null;

    /// <summary>
    /// Returns the parsed result together with its raw line, which Play appends to the results file
    /// unchanged; both are null when the game failed.
    /// </summary>
    private static (LadderGameResult? Result, string? Line) RunInOwnProcess(GameJob job, long nodes, bool refereed, string? engine, bool noBook)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var host = Environment.ProcessPath!;
        start.FileName = host;
        // Under the dotnet host the running executable is not this program, so the assembly's path
        // must come first, ahead of the program's own arguments. A native launcher needs no such
        // argument.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Ladder).Assembly.Location);
        }
        foreach (var argument in new[] { GAME, job.White, job.Black, Text(job.Opening), Text(job.Seed), NODES, Text(nodes) })
        {
            start.ArgumentList.Add(argument);
        }
        if (refereed)
        {
            start.ArgumentList.Add(REFEREE);
        }
        if (engine is not null)
        {
            start.ArgumentList.Add(ENGINE);
            // Added as one list entry, so a path and its arguments with spaces between them reach
            // the worker as a single argument, which it parses again.
            start.ArgumentList.Add(engine);
        }
        if (noBook)
        {
            start.ArgumentList.Add(NO_BOOK);
        }
        using var process = Process.Start(start)!;
        // Reading to the end comes before waiting: a worker that filled the output pipe would
        // otherwise block on its write while the parent waited for it to exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The last line starting with a brace counts, so other text on the worker's output does no
        // harm.
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        return process.ExitCode == 0 && line is not null ? (JsonSerializer.Deserialize<LadderGameResult>(line), line) : (null, null);
    }

    /// <summary>
    /// Reads what --results wrote, one game per line; lines that don't start with a brace, blank
    /// ones included, are skipped.
    /// </summary>
    private static List<LadderGameResult> LoadResults(string file) =>
        File.ReadLines(file).Where(line => line.StartsWith('{')).Select(line => JsonSerializer.Deserialize<LadderGameResult>(line)!).ToList();

    private static List<Match> PairMatches(string? text)
    {
        if (text is null)
        {
            // Zipping the values with themselves shifted by one pairs each level with the next
            // higher one, so n levels give n - 1 matches.
            return Enum.GetValues<ComputerStrength>().Zip(Enum.GetValues<ComputerStrength>().Skip(1))
                .Select(pair => new Match(pair.First.ToString(), pair.Second.ToString())).ToList();
        }
        // Two levels, the weaker first; or any two players by name (settings being tried), as given.
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(pair =>
        {
            var names = pair.Split('-');
            // Ordering by enum value makes the typed order irrelevant, and ToString restores the
            // declared spelling, so "normal" still equals the name in the results. If either name
            // is no level, both stay as typed and the second fills the table's "stronger" columns.
            if (Enum.TryParse<ComputerStrength>(names[0], ignoreCase: true, out var a) && Enum.TryParse<ComputerStrength>(names[1], ignoreCase: true, out var b))
            {
                return a < b ? new Match(a.ToString(), b.ToString()) : new Match(b.ToString(), a.ToString());
            }
            return new Match(names[0], names[1]);
        }).ToList();
    }

    // Each level against the references given, or else those near its measured strength.
    private static List<Match> ReferenceMatches(string[] args)
    {
        // With no list after --references, the next argument is another option or absent, and null
        // leaves the choice to the measured strength.
        var given = Option(args, REFERENCES) is { } list && !list.StartsWith("--", StringComparison.Ordinal)
            ? list.Split(',').Select(e => int.Parse(e, CultureInfo.InvariantCulture)).ToArray()
            : null;
        var levels = Option(args, "--levels")?.Split(',', StringSplitOptions.RemoveEmptyEntries)
            ?? ComputerLevel.All.Select(level => level.Strength.ToString()).ToArray();
        return levels.SelectMany(name =>
        {
            // An unknown name stops the run here, before any game is played.
            var measured = (LadderPlayers.LevelOf(name) ?? throw new ArgumentException("Not a level: " + name)).MeasuredElo;
            // Another engine's levels are not measured yet: every reference of the pool.
            var near = args.Contains(ENGINE) ? [.. ReferencePool] : ReferencePool.Where(elo => Math.Abs(elo - measured) <= REFERENCE_REACH).ToArray();
            // A list given by the user wins for every level. Otherwise a level measured at 1700
            // would meet 1600 and 1900, while one at 3200 has none within 250 and meets only the
            // nearest, 2800. On a tie MinBy keeps the first, lower one.
            var references = given ?? (near.Length > 0 ? near : [ReferencePool.MinBy(elo => Math.Abs(elo - measured))]);
            return references.Select(elo => new Match(name, LadderPlayers.Reference(elo)));
        }).ToList();
    }

    /// <summary>
    /// Describes the settings for the reader of the tables; it runs after the games and has no
    /// effect on them.
    /// </summary>
    private static void PrintLevels(long nodes, Chess.Stockfish.Glue.Process.EngineStart? engine, bool noBook)
    {
        var profile = engine is null ? null : Chess.Stockfish.Glue.EngineCatalogue.Probe(engine, (_, _) => { }, TimeSpan.FromSeconds(5))?.Profile;
        Console.WriteLine((profile is null ? "Stockfish's levels" : profile.Name + "'s levels (" + engine + ", " + EngineLevels.Mechanism(profile) + ")")
            + " as a match sets them (options, then the search of the first move):");
        foreach (var level in ComputerLevel.All)
        {
            // The fixed seed repeats the same random sequence in each run, whatever seeds the
            // games used.
            var search = EngineLevels.SearchCommand(profile, level.Strength, FENUtils.StartPosFen(Chess.Core.Model.PieceColor.White), new Random(0));
            Console.WriteLine($"  {level.Strength,-12} {string.Join("; ", EngineLevels.StrengthCommands(profile, level.Strength))}; {Shorten(search)}");
        }
        Console.WriteLine(noBook || LevelBook.Installed is null
            ? "No opening book: every move is searched" + (noBook ? " (--no-book)." : " (" + LevelBook.InstalledNote + ")")
            : $"{LevelBook.InstalledNote} Book half-moves per level: {string.Join(", ", ComputerLevel.All.Select(level => level.Strength + " " + level.BookPlies))}.");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"References: Stockfish with UCI_LimitStrength and UCI_Elo, go nodes {nodes}, one thread, 16 MB hash."));
        Console.WriteLine();
    }

    /// <summary>
    /// Scores are the second player's, over games with either colour. The refereed columns are
    /// added to heading, separator and rows under the same condition; the three must keep equal
    /// column counts.
    /// </summary>
    private static void PrintPairTable(IReadOnlyList<Match> pairs, List<LadderGameResult> results, bool refereed)
    {
        Console.WriteLine("| Match (weaker – stronger) | Games | Stronger's score | W-D-L | Elo difference | ms per move (weaker / stronger) |"
            + (refereed ? " Blunders per 100 moves (weaker / stronger) | Pieces given for nothing | Won games thrown away | Decided at 8 pawns: stronger's score, Elo difference |" : ""));
        Console.WriteLine("|---|---|---|---|---|---|" + (refereed ? "---|---|---|---|" : ""));
        // A pair with no game (a saved file of other pairs) has no row.
        foreach (var pair in pairs.Where(pair => results.Any(r => Between(r, pair))))
        {
            var games = results.Where(r => Between(r, pair)).ToList();
            var score = LadderScore.Of(games.Select(r => ScoreOf(r, pair.Second)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {pair.First} – {pair.Second} | {score.Games} | {100 * score.Score:0} % | {score.Wins}-{score.Draws}-{score.Losses} | "
                + $"{score.EloText()} | {MillisPerMove(games, pair.First):0.0} / {MillisPerMove(games, pair.Second):0.0} |")
                + (refereed ? string.Create(CultureInfo.InvariantCulture, $" {BlundersPer100(games, pair.First):0.0} / {BlundersPer100(games, pair.Second):0.0} |")
                    + $" {ForNothing(games, pair.First)} / {ForNothing(games, pair.Second)} | {ThrownWins(games, pair.First)} / {ThrownWins(games, pair.Second)} | {DecidedText(games, pair.Second)} |" : ""));
        }
        // Takes the gifts from all results, also from games whose pair has no row. The list is
        // null for games without a referee.
        var gifts = results.Where(r => r.Gifts is { Count: > 0 }).ToList();
        if (gifts.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Pieces given for nothing (the position before the move, and the move):");
            foreach (var r in gifts)
            {
                foreach (var gift in r.Gifts!)
                {
                    // A gift's text begins with a FEN, whose second field is the side to move, "w"
                    // or "b"; that side made the move.
                    var mover = gift.Split(' ')[1] == "w" ? r.White : r.Black;
                    Console.WriteLine($"  {mover}: {gift}");
                }
            }
        }
    }

    // The pair's score had the referee's score decided each game as a reference's decides its own.
    private static string DecidedText(List<LadderGameResult> games, string stronger)
    {
        // Games played without a referee carry no decided score and are left out, so this cell may
        // rest on fewer games than its row, or stay empty.
        var decided = games.Where(r => r.DecidedWhiteScore is not null).ToList();
        var score = LadderScore.Of(decided.Select(r => r.White == stronger ? r.DecidedWhiteScore!.Value : 1 - r.DecidedWhiteScore!.Value));
        return score.Games == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{100 * score.Score:0} % ({score.Wins}-{score.Draws}-{score.Losses}), {score.EloText()}");
    }

    /// <summary>
    /// A player has White in some games and Black in others, so the count comes from whichever side
    /// it held in each game; the other side adds 0.
    /// </summary>
    private static int ForNothing(List<LadderGameResult> games, string player) =>
        games.Sum(r => (r.White == player ? r.WhiteForNothing : 0) + (r.Black == player ? r.BlackForNothing : 0));

    /// <summary>
    /// Counts games, not moves: a game adds at most one for a player.
    /// </summary>
    private static int ThrownWins(List<LadderGameResult> games, string player) =>
        games.Count(r => (r.White == player && r.WhiteThrewWin) || (r.Black == player && r.BlackThrewWin));

    /// <summary>
    /// Prints a grid of scores by level and reference, then one fitted rating per level. Both are
    /// built from the players found in the results, so a saved file needs no matching options.
    /// </summary>
    private static void PrintReferenceTables(List<LadderGameResult> results, bool refereed)
    {
        // Sorted by measured strength; a name that stands for no level counts as 0 and comes
        // first.
        var levels = results.SelectMany(r => new[] { r.White, r.Black }).Where(name => !LadderPlayers.IsReference(name))
            .Distinct().OrderBy(name => LadderPlayers.LevelOf(name)?.MeasuredElo ?? 0).ToList();
        var references = results.SelectMany(r => new[] { r.White, r.Black }).Where(LadderPlayers.IsReference)
            .Distinct().OrderBy(name => LadderPlayers.ReferenceElo(name)).ToList();
        Console.WriteLine("Each level's score against each reference (W-D-L of the level):");
        Console.WriteLine("| Level | " + string.Join(" | ", references.Select(r => "UCI_Elo " + LadderPlayers.ReferenceElo(r))) + " |");
        Console.WriteLine("|---|" + string.Concat(references.Select(_ => "---|")));
        foreach (var level in levels)
        {
            var cells = references.Select(reference =>
            {
                var score = LadderScore.Of(results.Where(r => Between(r, new Match(level, reference))).Select(r => ScoreOf(r, level)));
                // A level that never met this reference gets an empty cell, which keeps the later
                // columns in place.
                return score.Games == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{100 * score.Score:0} % ({score.Wins}-{score.Draws}-{score.Losses})");
            });
            Console.WriteLine($"| {level} | " + string.Join(" | ", cells) + " |");
        }
        Console.WriteLine();
        Console.WriteLine("| Level | Games | Rating on the references' scale (95 %) | ms per move |" + (refereed ? " Blunders per 100 moves |" : ""));
        Console.WriteLine("|---|---|---|---|" + (refereed ? "---|" : ""));
        foreach (var level in levels)
        {
            var games = results.Where(r => (r.White == level && LadderPlayers.IsReference(r.Black)) || (r.Black == level && LadderPlayers.IsReference(r.White))).ToList();
            // Each game becomes the opponent's Elo and the level's score. The filter above admits
            // only games against a reference, so the opponent's Elo is never null here.
            var fit = ReferenceFit.Of(games.Select(r => (LadderPlayers.ReferenceElo(r.White == level ? r.Black : r.White)!.Value, ScoreOf(r, level))).ToList());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {fit.Games} | {fit.Rating:0} [{fit.Low:0}, {fit.High:0}] | {MillisPerMove(games, level):0.0} |")
                + (refereed ? string.Create(CultureInfo.InvariantCulture, $" {BlundersPer100(games, level):0.0} |") : ""));
        }
    }

    /// <summary>
    /// The player must have taken part in the game: any name other than White's is treated as
    /// Black's. A draw gives 0.5 either way.
    /// </summary>
    private static double ScoreOf(LadderGameResult r, string player) => r.White == player ? r.WhiteScore : 1 - r.WhiteScore;

    /// <summary>
    /// Matches either colour order, comparing names exactly and with case.
    /// </summary>
    private static bool Between(LadderGameResult r, Match match) =>
        (r.White == match.First && r.Black == match.Second) || (r.White == match.Second && r.Black == match.First);

    private static double BlundersPer100(List<LadderGameResult> games, string player)
    {
        var blunders = games.Sum(r => (r.White == player ? r.WhiteBlunders : 0) + (r.Black == player ? r.BlackBlunders : 0));
        var moves = games.Sum(r => (r.White == player ? r.WhiteMoves : 0) + (r.Black == player ? r.BlackMoves : 0));
        // The 100.0 makes the division fractional: 3 blunders in 240 moves give 1.25, not 1. A
        // player without moves gets 0 instead of NaN.
        return moves == 0 ? 0 : 100.0 * blunders / moves;
    }

    /// <summary>
    /// Divides total time by total moves, so long games weigh more: 1000 ms over 10 moves and 6000
    /// ms over 20 give 233.3, not the 200 that averaging the two games would.
    /// </summary>
    private static double MillisPerMove(List<LadderGameResult> games, string player)
    {
        var millis = games.Sum(r => (r.White == player ? r.WhiteMillis : 0) + (r.Black == player ? r.BlackMillis : 0));
        var moves = games.Sum(r => (r.White == player ? r.WhiteMoves : 0) + (r.Black == player ? r.BlackMoves : 0));
        return moves == 0 ? 0 : millis / moves;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null if the name is absent
    /// or last. The value isn't checked, so it may itself be an option, which ReferenceMatches
    /// tests for.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>
    /// Culture-free digits, as the worker parses them with the invariant culture too.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    // A search restricted to some moves lists them all; the table shows how many.
    private static string Shorten(string search)
    {
        // The 13 below is the length of this text with both spaces. Everything after it counts as
        // moves, so "go nodes 1000 searchmoves e2e4 d2d4" becomes "go nodes 1000 searchmoves (2
        // moves)".
        var at = search.IndexOf(" searchmoves ", StringComparison.Ordinal);
        return at < 0 ? search : search[..at] + " searchmoves (" + search[(at + 13)..].Split(' ').Length + " moves)";
    }
}
