using System.Diagnostics;
using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Glue.Protocol;

/// <summary>
/// The conversation with one engine process, whatever its protocol: which command waits for which
/// reply, with a time-out on every wait, and the one search that may be running. The router speaks
/// to every engine through these operations; each protocol says them in its own words. A session
/// that failed is thrown away; the glue starts a new one.
/// </summary>
internal abstract class EngineSession : IDisposable
{
    private readonly EngineProcess process;
    private readonly Action<EngineSession, string> onBestMove;
    private readonly Action<EngineSession> onExit;
    private readonly bool logTraffic;

    private readonly object replyGate = new();
    private readonly Queue<EngineLine> replies = new();
    private readonly object searchGate = new();
    private bool exited;
    private bool searching;
    private string? searchCommand;
    private long searchNumber;
    // Tick counts (milliseconds) for telling a silent engine from a busy one; 0 is none.
    private long lastLineAt = Environment.TickCount64;
    private long replyDueAt;
    private long searchDueAt;

    protected EngineSession(EngineStart start, EngineProcess process, Action<EngineSession, string> onBestMove,
        Action<EngineSession> onExit, Action<EngineLogLevel, string> log, bool logTraffic)
    {
        Start = start;
        this.process = process;
        this.onBestMove = onBestMove;
        this.onExit = onExit;
        Log = log;
        this.logTraffic = logTraffic;
    }

    public EngineStart Start { get; }

    public string Path => Start.Path;

    public abstract EngineProtocol Protocol { get; }

    /// <summary>What the engine said of itself: its name and the options it has.</summary>
    public abstract EngineProfile Profile { get; }

    public string Identification => Profile.Name;

    /// <summary>Receives the search's "info" lines, on the reader thread.</summary>
    public Action<string>? OnInfo { get; set; }

    protected Action<EngineLogLevel, string> Log { get; }

    public int ProcessId => process.Id;

    public bool IsAlive => !Volatile.Read(ref exited) && !process.HasExited;

    /// <summary>True from a search request until its best move has been handed on.</summary>
    public bool IsSearching
    {
        get
        {
            lock (searchGate)
            {
                return searching;
            }
        }
    }

    public long SearchNumber
    {
        get
        {
            lock (searchGate)
            {
                return searchNumber;
            }
        }
    }

    /// <summary>
    /// How long the engine has been silent past the moment something was due from it (a reply, or a
    /// search's best move at the end of its time). Zero while nothing is overdue.
    /// </summary>
    public TimeSpan Silence
    {
        get
        {
            var due = Volatile.Read(ref replyDueAt);
            if (due == 0)
            {
                due = Volatile.Read(ref searchDueAt);
            }
            if (due == 0)
            {
                return TimeSpan.Zero;
            }
            var since = Math.Max(due, Volatile.Read(ref lastLineAt));
            return TimeSpan.FromMilliseconds(Math.Max(0, Environment.TickCount64 - since));
        }
    }

    /// <summary>Forgets the engine's memory of earlier games.</summary>
    public abstract void NewGame();

    /// <summary>A UCI "setoption name N value V"; an engine without that option is not sent it.</summary>
    public abstract void SetOption(string setOptionCommand);

    /// <summary>The game's start position and every move.</summary>
    public abstract void SetPosition(PositionSetUp setUp);

    /// <summary>A command of the UCI engine entry with no meaning for other protocols ("ponderhit").</summary>
    public abstract void PassOn(string command);

    /// <summary>Waits until the engine has read everything sent so far.</summary>
    public abstract void WaitReady(TimeSpan timeout);

    /// <summary>Asks the engine to end its search at once and give its move.</summary>
    public abstract void StopSearch();

    /// <summary>How long the search may take, or null when only depth or nodes bound it.</summary>
    public virtual TimeSpan? TimeBudget(string goCommand) => SearchLimits.TimeBudget(goCommand);

    /// <summary>Sends the search request in the protocol's words (a UCI "go" line is what the router has).</summary>
    protected abstract void SendSearch(string goCommand);

    /// <summary>One line of the engine's output, parsed once.</summary>
    protected abstract void Interpret(string text);

    /// <exception cref="EngineFailureException">the engine is gone</exception>
    public void Send(string command)
    {
        if (logTraffic)
        {
            Log(EngineLogLevel.Debug, "> " + command);
        }
        if (Volatile.Read(ref exited))
        {
            throw new EngineFailureException("the engine has exited");
        }
        process.WriteLine(command);
    }

    /// <summary>Sends the command (none: only waits) and waits for the reply of the given kind.</summary>
    /// <exception cref="EngineFailureException">the engine exited or did not answer in time</exception>
    public string Request(string? command, EngineLineKind reply, TimeSpan timeout, string? waitedFor = null)
    {
        if (command is not null)
        {
            lock (replyGate)
            {
                replies.Clear();
            }
        }
        Volatile.Write(ref replyDueAt, Environment.TickCount64);
        try
        {
            if (command is not null)
            {
                Send(command);
            }
            return AwaitReply(waitedFor ?? command ?? reply.ToString(), reply, timeout);
        }
        finally
        {
            Volatile.Write(ref replyDueAt, 0);
        }
    }

    private string AwaitReply(string command, EngineLineKind reply, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (replyGate)
        {
            while (true)
            {
                while (replies.Count > 0)
                {
                    var line = replies.Dequeue();
                    if (line.Kind == reply)
                    {
                        return line.Value;
                    }
                }
                if (exited)
                {
                    throw new EngineFailureException("the engine exited before answering \"" + command + "\"");
                }
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    throw new EngineFailureException("no answer to \"" + command + "\" within " + timeout.TotalSeconds + " s");
                }
                Monitor.Wait(replyGate, left);
            }
        }
    }

    /// <summary>Starts a search; its best move goes to the session's handler from the reader thread.</summary>
    public long StartSearch(string goCommand)
    {
        long number;
        lock (searchGate)
        {
            searching = true;
            searchCommand = goCommand;
            number = ++searchNumber;
        }
        var budget = TimeBudget(goCommand);
        // A search without a time limit is never overdue.
        Volatile.Write(ref searchDueAt, budget is null ? 0 : Math.Max(1, Environment.TickCount64 + (long)budget.Value.TotalMilliseconds));
        try
        {
            SendSearch(goCommand);
        }
        catch (EngineFailureException)
        {
            EndSearch(number);
            throw;
        }
        return number;
    }

    /// <summary>Waits until the running search (if any) has handed on its best move.</summary>
    /// <exception cref="EngineFailureException">the engine exited or the search did not end in time</exception>
    public void WaitSearchEnd(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (searchGate)
        {
            while (searching)
            {
                if (Volatile.Read(ref exited))
                {
                    throw new EngineFailureException("the engine exited during a search");
                }
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    throw new EngineFailureException("the search did not end within " + timeout.TotalSeconds + " s");
                }
                Monitor.Wait(searchGate, left);
            }
        }
    }

    public void Kill()
    {
        Volatile.Write(ref exited, true);
        process.Kill();
    }

    public void Quit(TimeSpan grace)
    {
        Volatile.Write(ref exited, true);
        process.Shutdown(grace);
    }

    public void Dispose() => Kill();

    /// <summary>The reader thread's line, in the order the engine wrote them.</summary>
    public void OnLine(string text)
    {
        Volatile.Write(ref lastLineAt, Environment.TickCount64);
        if (logTraffic)
        {
            Log(EngineLogLevel.Debug, "< " + text);
        }
        Interpret(text);
    }

    /// <summary>A reply some request may be waiting for.</summary>
    protected void Reply(EngineLine line)
    {
        lock (replyGate)
        {
            replies.Enqueue(line);
            Monitor.PulseAll(replyGate);
        }
    }

    protected void SearchInfo(string line) => OnInfo?.Invoke(line);

    /// <summary>The engine's move at the end of a search, in coordinate notation (or as it came).</summary>
    protected void BestMove(string move)
    {
        bool wanted;
        long number;
        lock (searchGate)
        {
            wanted = searching;
            number = searchNumber;
        }
        if (wanted)
        {
            // Handed on before the search counts as ended, so whoever waits for the end (a new
            // game, the next search) comes after this move. No lock is held meanwhile.
            onBestMove(this, move);
        }
        EndSearch(number);
    }

    // Ends that search only: the handler of its move may already have started the next one.
    private void EndSearch(long number)
    {
        lock (searchGate)
        {
            if (searchNumber != number)
            {
                return;
            }
            Volatile.Write(ref searchDueAt, 0);
            searching = false;
            Monitor.PulseAll(searchGate);
        }
    }

    public void OnProcessExit()
    {
        Volatile.Write(ref exited, true);
        lock (replyGate)
        {
            Monitor.PulseAll(replyGate);
        }
        lock (searchGate)
        {
            Monitor.PulseAll(searchGate);
        }
        onExit(this);
    }
}

/// <summary>The protocols an engine may speak; the glue finds which by asking it.</summary>
public enum EngineProtocol
{
    Uci,
    /// <summary>The xboard protocol (CECP), version 2 or 1.</summary>
    Xboard,
}

/// <summary>An option an engine offers; Min and Max for a number.</summary>
public sealed record EngineOption(string Name, string Type, int? Min = null, int? Max = null);

/// <summary>What an engine said of itself: the name it goes by, its protocol and its options by name.</summary>
public sealed record EngineProfile(string Name, EngineProtocol Protocol, IReadOnlyDictionary<string, EngineOption> Options)
{
    public bool Has(string option) => Options.ContainsKey(option);

    /// <summary>Whether its strength can be set by an option (UCI_Elo or a skill level).</summary>
    public bool StrengthCanBeSet => (Has("UCI_LimitStrength") && Has("UCI_Elo")) || Has("Skill Level");

    public string ProtocolName => Protocol == EngineProtocol.Uci ? "UCI" : "xboard";
}
