using System.Diagnostics;
using Chess.Stockfish.Glue;

namespace Chess.Stockfish.Tests.Support;

/// <summary>One message as the glue delivered it, with the thread that carried it.</summary>
public sealed record Delivered(string Text, int ThreadId);

/// <summary>Collects what the glue delivers; waits are generous because CI machines are loaded.</summary>
public sealed class MessageRecorder
{
    public static readonly TimeSpan WAIT = TimeSpan.FromSeconds(60);

    private readonly object gate = new();
    private readonly List<Delivered> messages = [];

    public void Handle(string message)
    {
        lock (gate)
        {
            messages.Add(new Delivered(message, Environment.CurrentManagedThreadId));
            Monitor.PulseAll(gate);
        }
    }

    public IReadOnlyList<Delivered> All
    {
        get
        {
            lock (gate)
            {
                return messages.ToList();
            }
        }
    }

    public IReadOnlyList<string> Texts => All.Select(m => m.Text).ToList();

    public void Clear()
    {
        lock (gate)
        {
            messages.Clear();
        }
    }

    /// <summary>Waits for the first message starting with the prefix; fails the test when none comes.</summary>
    public Delivered WaitFor(string prefix)
    {
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            while (true)
            {
                var found = messages.FirstOrDefault(m => m.Text.StartsWith(prefix, StringComparison.Ordinal));
                if (found is not null)
                {
                    return found;
                }
                var left = WAIT - clock.Elapsed;
                Assert.True(left > TimeSpan.Zero, "no \"" + prefix + "\" message; got: " + string.Join(" | ", messages.Select(m => m.Text)));
                Monitor.Wait(gate, left);
            }
        }
    }
}

/// <summary>Collects log lines of one glue or of the shared engine log.</summary>
public sealed class LogRecorder
{
    private readonly object gate = new();
    private readonly List<(EngineLogLevel Level, string Text)> lines = [];

    public void Write(EngineLogLevel level, string text)
    {
        lock (gate)
        {
            lines.Add((level, text));
        }
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.Select(l => l.Text).ToList();
            }
        }
    }

    public IReadOnlyList<string> AtLevel(EngineLogLevel level)
    {
        lock (gate)
        {
            return lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
        }
    }

    /// <summary>Commands written to the engine (traffic logging on).</summary>
    public List<string> Sent => AtLevel(EngineLogLevel.Debug).Where(l => l.StartsWith("> ", StringComparison.Ordinal)).Select(l => l[2..]).ToList();

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
