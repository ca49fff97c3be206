using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;
using Chess.Stockfish.Glue.Protocol;

namespace Chess.Stockfish.Glue;

/// <summary>
/// The seven entry points over a Stockfish child process. Every message except the best move is
/// delivered on the caller's thread before the call returns; the best move comes from the reader
/// thread. An engine that dies or stops answering is restarted with its options and last confirmed
/// position, and the call goes on. Nothing here throws into the game.
/// </summary>
public sealed class EngineGlue : IDisposable
{
    public const string INSTALL_COMMAND = "sudo apt-get install stockfish";
    public const string ENGINE_STARTED = EngineMessage.ENGINE_STARTED;
    public const string ENGINE_STOPPED = EngineMessage.ENGINE_STOPPED;
    public const string NEW_GAME = EngineMessage.NEW_GAME;
    public const string READY_OK = EngineMessage.READY_OK;
    public const string FEN_REPLY = EngineMessage.FEN;
    public const string BEST_MOVE = EngineMessage.BEST_MOVE;

    // A search that keeps killing the engine is given up after this many restarts.
    private const int MAX_SEARCH_RESUMES = 2;

    private readonly EngineGlueSettings settings;
    private readonly Action<EngineLogLevel, string> log;
    // Serialises the entry points and the recovery work of the watchdog and the exit handler.
    private readonly object gate = new();
    // Remembered options, replayed into a restarted engine in the order they were first set.
    private readonly OrderedDictionary<string, string> options = new(StringComparer.OrdinalIgnoreCase);

    private Action<string>? handler;
    private UciSession? session;
    private Timer? searchWatchdog;
    private string? confirmedFen;
    private string? identification;
    private string? pendingResume;
    private int resumeCount;
    private bool started;
    private bool replacingFailed;
    private bool disposed;
    private EngineStatus status = EngineStatus.NotStarted;
    private string statusMessage = "The chess engine has not been started.";
    private int restarts;
    private long retryAfter;

    public EngineGlue(EngineGlueSettings? settings = null)
    {
        this.settings = settings ?? new EngineGlueSettings();
        log = this.settings.Log;
        AppDomain.CurrentDomain.ProcessExit += OnProgramExit;
    }

    public EngineStatus Status
    {
        get
        {
            lock (gate)
            {
                return status;
            }
        }
    }

    /// <summary>What the game can show about the engine; names the install command when none was found.</summary>
    public string StatusMessage
    {
        get
        {
            lock (gate)
            {
                return statusMessage;
            }
        }
    }

    /// <summary>The running engine's process id, or null.</summary>
    public int? ProcessId
    {
        get
        {
            lock (gate)
            {
                return session?.ProcessId;
            }
        }
    }

    /// <summary>How often a failed engine was replaced.</summary>
    public int Restarts => Volatile.Read(ref restarts);

    /// <summary>The last value sent for an option, as the glue would replay it.</summary>
    public string? OptionCommand(string name)
    {
        lock (gate)
        {
            return options.GetValueOrDefault(name);
        }
    }

    public void RegisterMerelCallback(Action<string>? messageHandler) => Volatile.Write(ref handler, messageHandler);

    public string EngineInfo()
    {
        lock (gate)
        {
            if (identification is null && !disposed)
            {
                EnsureSession(resumeSearch: true);
            }
            return identification ?? statusMessage;
        }
    }

    public void StartEngine()
    {
        bool running;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            started = true;
            // Asked for explicitly: tried even right after a failed start.
            retryAfter = 0;
            running = TryRun("start-up", s => s.Send("ucinewgame"));
        }
        if (running)
        {
            Deliver(ENGINE_STARTED);
        }
    }

    public void NewGame(string startFen)
    {
        var fen = CommandText.SingleLine(startFen);
        string? confirmed = null;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            // The old game's search is not carried into the new one: it is stopped, and its move
            // is handed on before "New game".
            var ok = TryRun("new game", s =>
            {
                if (s.IsSearching)
                {
                    StopAndWait(s);
                }
                s.Send("ucinewgame");
                s.Send(fen.Length == 0 ? "position startpos" : "position fen " + fen);
                confirmed = s.QueryFen(settings.ReplyTimeout);
            }, resumeSearch: false);
            if (!ok)
            {
                log(EngineLogLevel.Error, "Stockfish could not set up the new game: " + fen);
                return;
            }
            confirmedFen = confirmed;
        }
        Deliver(NEW_GAME);
    }

    public void UciEngineCommand(string command)
    {
        var line = CommandText.SingleLine(command);
        string? reply = null;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            switch (CommandText.FirstWord(line))
            {
                case "stop":
                case "quit":
                    // Only the search ends; the engine goes on.
                    StopSearch();
                    break;
                case "ucinewgame":
                    TryRun("ucinewgame", s =>
                    {
                        WaitForRunningSearch(s);
                        s.Send("ucinewgame");
                    });
                    break;
                case "uci":
                    TryRun("uci", s => s.Request("uci", EngineLineKind.UciOk, settings.ReplyTimeout));
                    break;
                case "setoption":
                    RememberOption(line);
                    TryRun("setoption", s => s.Send(line));
                    break;
                case "ponderhit":
                case "compiler":
                    TryRun(line, s => s.Send(line));
                    break;
                case "isready":
                    if (TryRun("isready", s => s.WaitReady(settings.ReplyTimeout)))
                    {
                        reply = READY_OK;
                    }
                    break;
                default:
                    // Never forwarded: "go" here would start a search nobody asked for.
                    log(EngineLogLevel.Info, "Unknown command: " + line);
                    break;
            }
        }
        if (reply is not null)
        {
            Deliver(reply);
        }
    }

    public void UciGameCommand(string command)
    {
        var line = CommandText.SingleLine(command);
        string? fen = null;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            switch (CommandText.FirstWord(line))
            {
                case "position":
                    fen = SetPosition(line);
                    break;
                case "go":
                    TryRun("search", s =>
                    {
                        WaitForRunningSearch(s);
                        StartSearch(s, line, fresh: true);
                    }, resumeSearch: false);
                    break;
                case "flip":
                    TryRun("flip", s =>
                    {
                        s.Send("flip");
                        confirmedFen = s.QueryFen(settings.ReplyTimeout);
                    });
                    break;
                case "eval":
                    TryRun("eval", s => s.Send("eval"));
                    break;
                case "d":
                    TryRun("d", s => s.QueryFen(settings.ReplyTimeout));
                    break;
                case "bench":
                    // Its searches would block the engine for a long time and report best moves of their own.
                    log(EngineLogLevel.Info, "Not run on the game's engine: " + line);
                    break;
            }
        }
        if (fen is not null)
        {
            Deliver(FEN_REPLY + fen);
        }
    }

    public void StopEngine()
    {
        lock (gate)
        {
            started = false;
            pendingResume = null;
            var s = session;
            if (s is not null)
            {
                // A running search still reports its move (from the reader thread) before the engine goes.
                if (s.IsAlive && s.IsSearching)
                {
                    try
                    {
                        StopAndWait(s);
                    }
                    catch (EngineFailureException e)
                    {
                        log(EngineLogLevel.Warning, "Stockfish did not end its search: " + e.Message);
                    }
                }
                Detach(s);
                s.Quit(settings.QuitGrace);
            }
            if (!disposed)
            {
                SetStatus(EngineStatus.Stopped, "The chess engine has been stopped.");
            }
        }
        Deliver(ENGINE_STOPPED);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            started = false;
            var s = session;
            if (s is not null)
            {
                Detach(s);
                s.Quit(settings.QuitGrace);
            }
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProgramExit;
    }

    private string? SetPosition(string line)
    {
        string? fen = null;
        if (TryRun("position", s =>
        {
            s.Send(line);
            fen = s.QueryFen(settings.ReplyTimeout);
        }))
        {
            confirmedFen = fen;
            return fen;
        }
        // The command itself may be what brings the engine down: answer with the position the
        // restarted engine holds, as for any position command that cannot be applied.
        if (TryRun("position", s => fen = s.QueryFen(settings.ReplyTimeout), attempts: 1))
        {
            log(EngineLogLevel.Warning, "Stockfish could not apply \"" + line + "\"; the position stays as it was");
            confirmedFen = fen;
            return fen;
        }
        return null;
    }

    private void StopSearch()
    {
        var s = session;
        pendingResume = null;
        if (s is null || !s.IsAlive || !s.IsSearching)
        {
            return;
        }
        try
        {
            s.Send("stop");
        }
        catch (EngineFailureException e)
        {
            log(EngineLogLevel.Warning, "Stockfish did not take \"stop\": " + e.Message);
        }
    }

    // A time-bounded search is waited for; one without bound would never end by itself, so it is stopped.
    private void WaitForRunningSearch(UciSession s)
    {
        var running = s.SearchCommand;
        if (running is null)
        {
            return;
        }
        var budget = SearchLimits.TimeBudget(running);
        if (budget is null)
        {
            StopAndWait(s);
        }
        else
        {
            s.WaitSearchEnd(budget.Value + settings.SearchMargin);
        }
    }

    // Its best move is handed on (from the reader thread) before this returns.
    private void StopAndWait(UciSession s)
    {
        s.Send("stop");
        s.WaitSearchEnd(settings.ReplyTimeout);
    }

    private void StartSearch(UciSession s, string goCommand, bool fresh)
    {
        if (fresh)
        {
            resumeCount = 0;
        }
        searchWatchdog?.Dispose();
        searchWatchdog = null;
        var number = s.StartSearch(goCommand);
        var budget = SearchLimits.TimeBudget(goCommand);
        if (budget is not null)
        {
            searchWatchdog = new Timer(_ => OnSearchOverdue(s, number), null, budget.Value + settings.SearchMargin, Timeout.InfiniteTimeSpan);
        }
    }

    private void RememberOption(string command)
    {
        var name = CommandText.OptionName(command);
        if (name is null)
        {
            return;
        }
        // A known name keeps its place in the replay order.
        options[name] = command;
    }

    /// <summary>
    /// Runs the step on a live engine. When the engine fails meanwhile it is replaced and the step is
    /// tried again. False when no engine could do it; the reason is logged and in the status.
    /// </summary>
    private bool TryRun(string what, Action<UciSession> step, bool resumeSearch = true, int attempts = 2)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var s = EnsureSession(resumeSearch);
            if (s is null)
            {
                return false;
            }
            try
            {
                step(s);
                return true;
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, "Stockfish failed during " + what + " (process " + s.ProcessId + "): " + e.Message);
                Retire(s, resumeSearch);
            }
        }
        return false;
    }

    /// <summary>The live session, starting the engine (or a replacement for a dead one) when needed.</summary>
    private UciSession? EnsureSession(bool resumeSearch)
    {
        var current = session;
        if (current is not null)
        {
            if (current.IsAlive)
            {
                return current;
            }
            log(EngineLogLevel.Warning, "Stockfish (process " + current.ProcessId + ") has exited; restarting it");
            Retire(current, resumeSearch);
        }
        return OpenSession();
    }

    /// <summary>Ends a failed engine; its running search is remembered to be resumed, when wanted.</summary>
    private void Retire(UciSession s, bool resumeSearch)
    {
        pendingResume = resumeSearch ? s.SearchCommand ?? pendingResume : null;
        replacingFailed = true;
        Detach(s);
        s.Kill();
    }

    private void Detach(UciSession s)
    {
        if (session == s)
        {
            Volatile.Write(ref session, null);
        }
        searchWatchdog?.Dispose();
        searchWatchdog = null;
    }

    private UciSession? OpenSession()
    {
        var location = EngineLocator.Locate(settings.EnginePath);
        if (!location.Found)
        {
            SetStatus(EngineStatus.NotFound,
                "No chess engine found (looked for " + location.Searched + "). Install Stockfish with: " + INSTALL_COMMAND);
            return null;
        }
        var path = location.Path!;
        if (status == EngineStatus.Failed && Environment.TickCount64 < retryAfter)
        {
            return null;
        }
        UciSession? s = null;
        try
        {
            s = UciSession.Open(path, settings.StartTimeout, OnBestMove, OnSessionExit, log, settings.LogTraffic);
            foreach (var option in options.Values)
            {
                s.Send(option);
            }
            if (confirmedFen is not null)
            {
                s.Send("position fen " + confirmedFen);
            }
            s.WaitReady(settings.ReplyTimeout);
        }
        catch (EngineFailureException e)
        {
            s?.Kill();
            retryAfter = Environment.TickCount64 + (long)settings.RetryDelay.TotalMilliseconds;
            SetStatus(EngineStatus.Failed, "The chess engine " + path + " did not start: " + e.Message);
            return null;
        }
        Volatile.Write(ref session, s);
        identification = s.Identification;
        if (replacingFailed)
        {
            replacingFailed = false;
            Interlocked.Increment(ref restarts);
            log(EngineLogLevel.Warning, "Stockfish restarted (process " + s.ProcessId + "); options and position restored");
        }
        SetStatus(EngineStatus.Running, identification + " is running (" + path + ")");
        ResumeSearch(s);
        return s;
    }

    private void ResumeSearch(UciSession s)
    {
        var resume = pendingResume;
        pendingResume = null;
        if (resume is null)
        {
            return;
        }
        if (++resumeCount > MAX_SEARCH_RESUMES)
        {
            log(EngineLogLevel.Error, "Stockfish failed on \"" + resume + "\" again; the search is given up");
            return;
        }
        log(EngineLogLevel.Warning, "Stockfish search resumed: " + resume);
        try
        {
            StartSearch(s, resume, fresh: false);
        }
        catch (EngineFailureException e)
        {
            log(EngineLogLevel.Warning, "Stockfish could not resume the search: " + e.Message);
        }
    }

    private void SetStatus(EngineStatus newStatus, string message)
    {
        if (status == newStatus && statusMessage == message)
        {
            return;
        }
        status = newStatus;
        statusMessage = message;
        var level = newStatus is EngineStatus.NotFound or EngineStatus.Failed ? EngineLogLevel.Error : EngineLogLevel.Info;
        log(level, "Stockfish: " + message);
    }

    // Reader thread: no glue lock is taken, so the handler never waits on a caller.
    private void OnBestMove(UciSession s, string move)
    {
        if (Volatile.Read(ref session) == s)
        {
            Deliver(BEST_MOVE + move);
        }
    }

    // Reader thread of a process that ended. An engine that ends by itself is replaced at once,
    // so a search in flight still reports its move and the next call finds an engine ready.
    private void OnSessionExit(UciSession s)
    {
        if (Volatile.Read(ref session) != s)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (gate)
            {
                if (disposed || session != s || !started)
                {
                    return;
                }
                EnsureSession(resumeSearch: true);
            }
        });
    }

    private void OnSearchOverdue(UciSession s, long number)
    {
        lock (gate)
        {
            if (disposed || session != s || !s.IsSearching || s.SearchNumber != number)
            {
                return;
            }
            log(EngineLogLevel.Warning, "Stockfish gave no best move in time for \"" + s.SearchCommand + "\"; stopping the search");
            try
            {
                StopAndWait(s);
                return;
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, "Stockfish stopped answering (" + e.Message + "); restarting it");
            }
            Retire(s, resumeSearch: true);
            EnsureSession(resumeSearch: true);
        }
    }

    private void Deliver(string message)
    {
        var receiver = Volatile.Read(ref handler);
        if (receiver is null)
        {
            return;
        }
        try
        {
            receiver(message);
        }
        catch (Exception e)
        {
            // The game's handler failing must not kill the reader thread or the caller's flow.
            log(EngineLogLevel.Error, "Engine message handler failed on \"" + message + "\": " + e);
        }
    }

    private void OnProgramExit(object? sender, EventArgs e) => Dispose();
}
