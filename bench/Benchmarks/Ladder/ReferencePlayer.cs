using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Chess.Core.Model;
using Chess.Stockfish.Glue.Process;

namespace Benchmarks.Ladder;

/// <summary>
/// A fixed reference: Stockfish limited to a UCI_Elo, searching a fixed number of nodes per move, so
/// a loaded machine makes it slower but never weaker. Driven as a plain UCI program (the game's
/// position before each search, from the start with every move), one thread and a small hash.
/// </summary>
public sealed class ReferencePlayer : ILadderPlayer
{
    private static readonly TimeSpan answerTimeout = TimeSpan.FromSeconds(120);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly long nodes;

    public ReferencePlayer(string name, int elo, long nodes, string? enginePath = null)
    {
        Name = name;
        this.nodes = nodes;
        var path = EngineLocator.Locate(enginePath).Path ?? throw new InvalidOperationException("No Stockfish to play the references");
        var start = new ProcessStartInfo(path) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        process = Process.Start(start) ?? throw new InvalidOperationException("Stockfish did not start: " + path);
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            lines.CompleteAdding();
        })
        { IsBackground = true };
        reader.Start();
        Send("uci");
        WaitFor("uciok");
        Send("setoption name Threads value 1");
        Send("setoption name Hash value 16");
        Send(UCICommandBuilder.LimitStrength(true));
        Send(UCICommandBuilder.EloValue(elo));
    }

    public string Name { get; }

    public int? LastScore { get; private set; }

    public double Millis { get; private set; }

    public int Moves { get; private set; }

    public void NewGame(string fen)
    {
        Send("ucinewgame");
        Send("isready");
        WaitFor("readyok");
    }

    // This player keeps no position: it reads the whole game before each search.
    public string? Confirm(string fenBefore, string move) => null;

    public string Search(GameRecord record, Random random)
    {
        Send(Chess.Stockfish.Glue.Parsing.PositionSetUp.Of(record).UciCommand);
        var clock = Stopwatch.StartNew();
        Send("go nodes " + nodes.ToString(CultureInfo.InvariantCulture));
        int? score = null;
        while (true)
        {
            var line = Next();
            if (line.StartsWith("bestmove ", StringComparison.Ordinal))
            {
                Millis += clock.Elapsed.TotalMilliseconds;
                Moves++;
                LastScore = score;
                return line.Split(' ')[1];
            }
            if (ScoreOf(line) is { } found)
            {
                score = found;
            }
        }
    }

    /// <summary>The score of an "info" line's first line of play, mates as ±100000 less the distance; null for other lines.</summary>
    public static int? ScoreOf(string line)
    {
        var words = line.Split(' ');
        var at = Array.IndexOf(words, "score");
        if (words[0] != "info" || at < 0 || at + 2 >= words.Length || words.Contains("lowerbound") || words.Contains("upperbound"))
        {
            return null;
        }
        var multiPv = Array.IndexOf(words, "multipv");
        if (multiPv >= 0 && words[multiPv + 1] != "1")
        {
            return null;
        }
        if (!int.TryParse(words[at + 2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return null;
        }
        return words[at + 1] switch
        {
            "cp" => value,
            "mate" => value > 0 ? 100_000 - value : -100_000 - value,
            _ => null,
        };
    }

    public void Dispose()
    {
        try
        {
            Send("quit");
            if (!process.WaitForExit(2000))
            {
                process.Kill();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        lines.Dispose();
    }

    private void Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    private void WaitFor(string answer)
    {
        while (Next() != answer)
        {
        }
    }

    private string Next() =>
        lines.TryTake(out var line, answerTimeout) ? line : throw new InvalidOperationException("The reference engine stopped answering");
}
