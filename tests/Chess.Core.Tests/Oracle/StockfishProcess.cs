/*
 * Drives one engine process and turns its text replies into values the tests can compare. The
 * constructor starts the process, and an output callback puts its lines into a blocking queue.
 * Look and ClassicalEvaluation write commands through Send, then take lines from that queue with
 * ReadUntil, up to the line known to close the reply. Replies carry no link to their question, so
 * a request must consume its whole reply before the next request is sent. Dispose ends the process
 * and then releases the queue.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Chess.Core.Tests.Oracle;

// What the engine says about one position: its own FEN, the squares giving check, and its legal moves.
public sealed record EngineView(string Fen, IReadOnlyList<string> Checkers, IReadOnlyList<string> Moves);

// A Stockfish child process spoken to over UCI, started without a shell. Only what the oracle
// tests need: "d" for the position, "go perft 1" for the legal moves, "eval" for a static judgement.
public sealed partial class StockfishProcess : IDisposable
{
    /// <summary>
    /// Limits the wait for one line, not for a whole reply: ReadUntil starts it anew for each line
    /// it takes.
    /// </summary>
    private static readonly TimeSpan replyTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();

    private StockfishProcess(string path)
    {
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {path}.");
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the output. Completing the queue makes a waiting
            // ReadUntil return at once instead of running into the timeout.
            if (e.Data is null)
            {
                lines.CompleteAdding();
            }
            else if (!lines.IsAddingCompleted)
            {
                lines.Add(e.Data);
            }
        };
        // The text is dropped, but the stream must still be read, or a full pipe could block the
        // engine.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Send("uci");
        // Waits for the UCI handshake and clears its lines, so they cannot mix with the first
        // answer.
        ReadUntil(line => line == "uciok");
    }

    // Fails (never skips) when no engine is installed.
    public static StockfishProcess Start()
    {
        string? path = Locate();
        Assert.True(path is not null,
            "Stockfish is needed as the rules oracle but was not found on PATH or at /usr/games/stockfish. " +
            "Install it with: sudo apt-get install stockfish (./test.sh installs it).");
        return new StockfishProcess(path!);
    }

    public EngineView Look(string positionCommand)
    {
        // "d" is answered at once; perft runs on the search thread, so its reply is awaited
        // before anything else is sent.
        Send(positionCommand, "d", "go perft 1");
        string? fen = null;
        var checkers = new List<string>();
        // The other lines before the closing one are taken off the queue and ignored. A
        // "Checkers:" line without squares gives an empty list.
        foreach (var line in ReadUntil(line => line.StartsWith("Checkers:", StringComparison.Ordinal)))
        {
            if (line.StartsWith("Fen: ", StringComparison.Ordinal))
            {
                fen = line["Fen: ".Length..].Trim();
            }
            else if (line.StartsWith("Checkers:", StringComparison.Ordinal))
            {
                checkers.AddRange(line["Checkers:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            }
        }
        var moves = new List<string>();
        foreach (var line in ReadUntil(line => line.StartsWith("Nodes searched:", StringComparison.Ordinal)))
        {
            var match = PerftLine().Match(line);
            if (match.Success)
            {
                moves.Add(match.Groups[1].Value);
            }
        }
        // Checked only after both replies are drained, so a failure here leaves no lines behind
        // for the next test on the same engine.
        Assert.True(fen is not null, $"engine gave no Fen line for: {positionCommand}");
        return new EngineView(fen!, checkers, moves);
    }

    // The engine's classical evaluation in pawns, from White's side, for a position not in check.
    public double ClassicalEvaluation(string positionCommand)
    {
        Send(positionCommand, "eval");
        double? value = null;
        foreach (var line in ReadUntil(line => line.StartsWith("Final evaluation", StringComparison.Ordinal)))
        {
            var match = ClassicalLine().Match(line);
            if (match.Success)
            {
                value = double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        Assert.True(value is not null, $"engine gave no classical evaluation for: {positionCommand}");
        return value!.Value;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                Send("quit");
                // An engine that has not left three seconds after "quit" is killed, so that it
                // does not outlive the test run.
                if (!process.WaitForExit(3000))
                {
                    process.Kill();
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // Already gone.
        }
        process.Dispose();
        lines.Dispose();
    }

    private void Send(params string[] commands)
    {
        foreach (var command in commands)
        {
            process.StandardInput.WriteLine(command);
        }
        process.StandardInput.Flush();
    }

    private List<string> ReadUntil(Func<string, bool> isLast)
    {
        var read = new List<string>();
        while (true)
        {
            // TryTake returns false both on a timeout and when the queue is completed and empty;
            // IsCompleted tells the two apart for the message. Assert.Fail throws, so line is set
            // from here on.
            if (!lines.TryTake(out var line, replyTimeout))
            {
                Assert.Fail(lines.IsCompleted
                    ? "Stockfish exited unexpectedly. Last lines: " + string.Join(" | ", read.TakeLast(5))
                    : $"Stockfish did not answer within {replyTimeout.TotalSeconds} s. Last lines: " + string.Join(" | ", read.TakeLast(5)));
            }
            read.Add(line!);
            if (isLast(line!))
            {
                return read;
            }
        }
    }

    private static string? Locate()
    {
        // Directories on PATH win in their order and the fixed path is tried last. The result is
        // null when none of them holds the file.
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "stockfish"))
            .Append("/usr/games/stockfish");
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Matches "e7e8q: 1" and captures "e7e8q". The anchored move pattern keeps the closing "Nodes
    /// searched: 20" line out of the move list.
    /// </summary>
    [GeneratedRegex(@"^([a-h][1-8][a-h][1-8][qrbn]?): \d+$")]
    private static partial Regex PerftLine();

    [GeneratedRegex(@"^Classical evaluation\s+([+-]?\d+(?:\.\d+)?)")]
    private static partial Regex ClassicalLine();
}
