using System.Diagnostics;
using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Glue.Protocol;

/// <summary>
/// The UCI conversation with one engine process: which command waits for which reply, with a
/// time-out on every wait, and the one search that may be running. A session that failed is
/// thrown away; the glue starts a new one.
/// </summary>
internal sealed class UciSession : IDisposable
{
    private readonly EngineProcess process;
    private readonly Action<UciSession, string> onBestMove;
    private readonly Action<UciSession> onExit;
    private readonly Action<EngineLogLevel, string> log;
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
    private string? banner;
    private string? idName;
    private string? idAuthor;

    private UciSession(string path, Action<UciSession, string> onBestMove, Action<UciSession> onExit,
        Action<EngineLogLevel, string> log, bool logTraffic)
    {
        this.onBestMove = onBestMove;
        this.onExit = onExit;
        this.log = log;
        this.logTraffic = logTraffic;
        Path = path;
        process = EngineProcess.Start(path, OnLine, line => log(EngineLogLevel.Warning, "Stockfish: " + line), OnProcessExit);
    }

    public string Path { get; }

    /// <summary>Receives the search's "info" lines, on the reader thread.</summary>
    public Action<string>? OnInfo { get; set; }

    public int ProcessId => process.Id;

    public bool IsAlive => !Volatile.Read(ref exited) && !process.HasExited;

    /// <summary>True from a "go" until its best move has been handed on.</summary>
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

    public string? SearchCommand
    {
        get
        {
            lock (searchGate)
            {
                return searching ? searchCommand : null;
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

    /// <summary>The engine's one-line identification, as it introduced itself.</summary>
    public string Identification =>
        banner ?? (idName is null ? Path : idAuthor is null ? idName : idName + " by " + idAuthor);

    /// <summary>Starts the program and waits for "uciok".</summary>
    /// <exception cref="EngineFailureException">the program did not start or did not answer</exception>
    public static UciSession Open(string path, TimeSpan timeout, Action<UciSession, string> onBestMove,
        Action<UciSession> onExit, Action<EngineLogLevel, string> log, bool logTraffic, Action<UciSession>? onStarted = null)
    {
        var session = new UciSession(path, onBestMove, onExit, log, logTraffic);
        // Seen from outside while it is still being set up, so its silence shows.
        onStarted?.Invoke(session);
        try
        {
            session.Request("uci", EngineLineKind.UciOk, timeout);
            return session;
        }
        catch (EngineFailureException)
        {
            session.Kill();
            throw;
        }
    }

    /// <exception cref="EngineFailureException">the engine is gone</exception>
    public void Send(string command)
    {
        if (logTraffic)
        {
            log(EngineLogLevel.Debug, "> " + command);
        }
        if (Volatile.Read(ref exited))
        {
            throw new EngineFailureException("the engine has exited");
        }
        process.WriteLine(command);
    }

    /// <summary>Sends the command and waits for the reply of the given kind.</summary>
    /// <exception cref="EngineFailureException">the engine exited or did not answer in time</exception>
    public string Request(string command, EngineLineKind reply, TimeSpan timeout)
    {
        lock (replyGate)
        {
            replies.Clear();
        }
        Volatile.Write(ref replyDueAt, Environment.TickCount64);
        try
        {
            Send(command);
            return AwaitReply(command, reply, timeout);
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

    public void WaitReady(TimeSpan timeout) => Request("isready", EngineLineKind.ReadyOk, timeout);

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
        var budget = SearchLimits.TimeBudget(goCommand);
        // A search without a time limit is never overdue.
        Volatile.Write(ref searchDueAt, budget is null ? 0 : Math.Max(1, Environment.TickCount64 + (long)budget.Value.TotalMilliseconds));
        try
        {
            Send(goCommand);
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

    private void OnLine(string text)
    {
        Volatile.Write(ref lastLineAt, Environment.TickCount64);
        if (logTraffic)
        {
            log(EngineLogLevel.Debug, "< " + text);
        }
        var line = EngineLineParser.Parse(text);
        switch (line.Kind)
        {
            case EngineLineKind.BestMove:
                OnBestMoveLine(line.Value);
                break;
            case EngineLineKind.Info:
                OnInfo?.Invoke(line.Value);
                break;
            case EngineLineKind.UciOk:
            case EngineLineKind.ReadyOk:
                lock (replyGate)
                {
                    replies.Enqueue(line);
                    Monitor.PulseAll(replyGate);
                }
                break;
            case EngineLineKind.IdName:
                idName = line.Value;
                break;
            case EngineLineKind.IdAuthor:
                idAuthor = line.Value;
                break;
            case EngineLineKind.Other when banner is null && idName is null && line.Value.Length > 0:
                // Stockfish introduces itself in its first line.
                banner = line.Value;
                break;
        }
    }

    private void OnBestMoveLine(string move)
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

    private void OnProcessExit()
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
