using System.Diagnostics;
using System.Globalization;
using System.Text;
using Chess.Core.Model;
using Platform;

namespace Benchmarks.Fuzz;

/// <summary>
/// The readers of outside input against random and mutated inputs: the PGN reader, the FEN reader, the
/// save reader and the preference reader. Inputs are seeded (the same seed gives the same inputs) and grow
/// from the real files in Corpus/. Each input must come back as a result or a refusal: an exception, more
/// than <see cref="HANG_SECONDS"/> on one input, more than <see cref="MAX_ALLOCATED_MB"/> allocated for one,
/// or a process over <see cref="MAX_RESIDENT_MB"/> resident ends the run with the input kept under
/// artifacts/fuzz/.
///
///     dotnet run -c Release --project bench/Benchmarks -- --fuzz [INPUTS] [--seed N] [--only pgn|fen|save|prefs]
/// </summary>
public static class FuzzRun
{
    public const string RUN = "--fuzz";
    public const int DEFAULT_INPUTS = 100_000;
    public const double HANG_SECONDS = 1.0;
    /// <summary>What one input may make a reader allocate: many times the largest input (64 KB).</summary>
    public const int MAX_ALLOCATED_MB = 64;
    public const int MAX_RESIDENT_MB = 512;
    private const int MAX_INPUT_CHARS = 64 * 1024;

    public static int Run(string[] args)
    {
        int inputs = NumberAfter(args, RUN) ?? DEFAULT_INPUTS;
        int seed = NumberAfter(args, "--seed") ?? 1;
        var only = ValueAfter(args, "--only");
        var corpusDir = Path.Combine(AppContext.BaseDirectory, "Fuzz", "Corpus");
        // The preference reader reads a file: in memory where the system has such a folder.
        var scratch = Directory.Exists("/dev/shm") ? Directory.CreateDirectory(Path.Combine("/dev/shm", $"fuzz-{Environment.ProcessId}")).FullName
            : Directory.CreateTempSubdirectory("fuzz-").FullName;
        try
        {
            var targets = Targets(corpusDir, scratch).Where(t => only == null || t.Name == only).ToList();
            if (targets.Count == 0)
            {
                Console.Error.WriteLine($"--only takes one of {string.Join(", ", Targets(corpusDir, scratch).Select(t => t.Name))}");
                return 2;
            }
            Console.WriteLine($"Fuzzing {string.Join(", ", targets.Select(t => t.Name))}: {inputs} inputs each, seed {seed}; "
                + $"limits {HANG_SECONDS} s and {MAX_ALLOCATED_MB} MB allocated per input, {MAX_RESIDENT_MB} MB resident");
            foreach (var target in targets)
                if (!Fuzz(target, inputs, seed)) return 1;
            return 0;
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    /// <summary>A reader and the real files its inputs grow from.</summary>
    private sealed record Target(string Name, string[] Corpus, Action<string> Read);

    private static IEnumerable<Target> Targets(string corpusDir, string scratch)
    {
        string[] Files(string pattern) => Directory.GetFiles(corpusDir, pattern).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var pgn = Files("*.pgn");
        yield return new Target("pgn", pgn, text => _ = Pgn.Read(text));
        yield return new Target("fen", File.ReadAllLines(Path.Combine(corpusDir, "positions.fen")).Where(l => l.Length > 0).ToArray(),
            text => _ = GameRecord.TryFromFen(text, out _, out _));
        yield return new Target("save", Files("save-*.pgn"), text =>
        {
            if (MatchSaveFile.TryDecode(text, out var match, out _)) _ = MatchSaveFile.Encode(match!);
        });
        var preferences = Path.Combine(scratch, "preferences.json");
        yield return new Target("prefs", Files("preferences-*.json"), text =>
        {
            File.WriteAllBytes(preferences, Encoding.UTF8.GetBytes(text));
            var store = new PreferenceStore(preferences);
            int? Kept(string key) => store.HasKey(key) ? store.GetInt(key, int.MinValue) : null;
            _ = WindowPlacement.Choose(Kept(WindowPlacement.KEY_X), Kept(WindowPlacement.KEY_Y),
                Kept(WindowPlacement.KEY_WIDTH), Kept(WindowPlacement.KEY_HEIGHT), 1920, 1080);
            // A file set aside leaves its place empty; the next input writes it again.
            foreach (var aside in Directory.GetFiles(scratch, "preferences.json.corrupt-*")) File.Delete(aside);
        });
    }

    private static bool Fuzz(Target target, int inputs, int seed)
    {
        var random = new Random(seed);
        var mutator = new Mutator(random, target.Corpus);
        using var hangs = new HangWatch();
        var clock = Stopwatch.StartNew();
        double slowest = 0;
        long mostAllocated = 0;
        for (int i = 0; i < inputs; i++)
        {
            string input = mutator.Next();
            string? fault = null;
            hangs.Begin(() => Keep(target.Name, seed, i, input), $"{target.Name}: input {i} (seed {seed})");
            long before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            try { target.Read(input); }
            catch (Exception e) { fault = "it threw " + e; }
            double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            hangs.End();
            if (fault == null && allocated > MAX_ALLOCATED_MB * 1024L * 1024) fault = $"{allocated / 1048576.0:F1} MB allocated";
            if (fault == null && i % 1000 == 0 && Environment.WorkingSet > MAX_RESIDENT_MB * 1024L * 1024)
                fault = $"the process holds {Environment.WorkingSet / 1048576} MB";
            if (fault != null)
            {
                Console.WriteLine($"{target.Name}: input {i} (seed {seed}) FAILED: {fault}; the input is in {Keep(target.Name, seed, i, input)}");
                return false;
            }
            slowest = Math.Max(slowest, seconds);
            mostAllocated = Math.Max(mostAllocated, allocated);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{target.Name}: {inputs} inputs in {clock.Elapsed.TotalSeconds:F1} s, no crash; slowest {slowest * 1000:F1} ms, "
            + $"most allocated {mostAllocated / 1048576.0:F2} MB, resident {Environment.WorkingSet / 1048576} MB"));
        return true;
    }

    /// <summary>Watches the input being read from a thread of its own: one that takes too long is kept and the run ends.</summary>
    private sealed class HangWatch : IDisposable
    {
        private readonly Thread thread;
        private readonly object gate = new();
        private Func<string>? keep;
        private string what = "";
        private long startedAt;
        private volatile bool done;

        public HangWatch()
        {
            thread = new Thread(Watch) { IsBackground = true, Name = "fuzz hang watch" };
            thread.Start();
        }

        public void Begin(Func<string> keepInput, string input)
        {
            lock (gate) (keep, what, startedAt) = (keepInput, input, Stopwatch.GetTimestamp());
        }

        public void End()
        {
            lock (gate) keep = null;
        }

        private void Watch()
        {
            while (!done)
            {
                Thread.Sleep(50);
                lock (gate)
                {
                    if (keep == null || Stopwatch.GetElapsedTime(startedAt).TotalSeconds <= HANG_SECONDS) continue;
                    Console.WriteLine($"{what} FAILED: no answer within {HANG_SECONDS} s; the input is in {keep()}");
                    Environment.Exit(1);
                }
            }
        }

        public void Dispose() => done = true;
    }

    private static string Keep(string target, int seed, int index, string input)
    {
        var dir = Path.Combine("artifacts", "fuzz");
        Directory.CreateDirectory(dir);
        var path = Path.GetFullPath(Path.Combine(dir, $"{target}-seed{seed}-input{index}.txt"));
        File.WriteAllText(path, input, new UTF8Encoding(false));
        return path;
    }

    private static int? NumberAfter(string[] args, string name) =>
        ValueAfter(args, name) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static string? ValueAfter(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal) ? args[at + 1] : null;
    }

    /// <summary>
    /// Inputs: a corpus file changed in a few places (bytes flipped, stretches cut, doubled or moved, a token
    /// put in, two files spliced), now and then text made from nothing (random bytes decoded as UTF-8, or
    /// random words of the formats).
    /// </summary>
    private sealed class Mutator(Random random, string[] corpus)
    {
        // What the readers give meaning to: worth putting in more often than chance would.
        private static readonly string[] Tokens =
        [
            "[", "]", "\"", "{", "}", "(", ")", ";", "%", "$", "*", ".", "...", "1-0", "0-1", "1/2-1/2", "\\", "\n", "\r\n", "\0",
            "O-O", "O-O-O", "e8=Q", "=", "+", "#", "x", "Nf3", "e4", "99999999999", "-1", "2147483647", "-2147483648",
            "[%clk 596523:14:06]", "[%eval #-3]", "[FEN \"", "[SetUp \"1\"]", "[TimeLimit \"", "[WhiteTimeLeft \"", "[GameCount \"",
            "\uFFFD", "\u202E", "\uD800", "é", " ", "/", "8", "K", "k", "w", "b", "-", "KQkq", "e3", "{", "}", ":", ",", "null", "true",
            "1e308", "\"window_height\": -5", "\"", "[]", "{}",
        ];

        public string Next()
        {
            int kind = random.Next(10);
            string text = kind switch
            {
                0 => RandomBytes(),
                1 => RandomWords(),
                _ => Mutate(corpus[random.Next(corpus.Length)]),
            };
            return text.Length > MAX_INPUT_CHARS ? text[..MAX_INPUT_CHARS] : text;
        }

        private string RandomBytes()
        {
            var bytes = new byte[random.Next(1, 512)];
            random.NextBytes(bytes);
            return Encoding.UTF8.GetString(bytes);
        }

        private string RandomWords()
        {
            var text = new StringBuilder();
            for (int i = random.Next(1, 200); i > 0; i--) text.Append(Tokens[random.Next(Tokens.Length)]).Append(random.Next(3) == 0 ? "" : " ");
            return text.ToString();
        }

        private string Mutate(string source)
        {
            var text = new StringBuilder(source);
            for (int edits = 1 + random.Next(random.Next(2) == 0 ? 3 : 12); edits > 0; edits--)
            {
                int at = text.Length == 0 ? 0 : random.Next(text.Length);
                int length = text.Length == 0 ? 0 : Math.Min(text.Length - at, 1 + random.Next(random.Next(2) == 0 ? 8 : 200));
                switch (random.Next(7))
                {
                    case 0 when text.Length > 0: text[at] = (char)(text[at] ^ (1 << random.Next(16))); break;
                    case 1: text.Remove(at, length); break;
                    case 2: text.Insert(at, text.ToString(at, length)); break;
                    case 3: text.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                    case 4: text.Insert(at, random.Next(100_000).ToString(CultureInfo.InvariantCulture)); break;
                    case 5:
                        var other = corpus[random.Next(corpus.Length)];
                        int from = random.Next(other.Length + 1);
                        text.Insert(at, other[from..Math.Min(other.Length, from + random.Next(400))]);
                        break;
                    default:
                        // A stretch repeated many times: long tags, long lines, deep nesting.
                        var piece = text.ToString(at, Math.Min(length, 16));
                        for (int n = random.Next(2, 400); n > 0 && text.Length < MAX_INPUT_CHARS; n--) text.Insert(at, piece);
                        break;
                }
            }
            return text.ToString();
        }
    }
}
