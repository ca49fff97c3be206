using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Protocol;
using Chess.Stockfish.Glue.Supervision;

namespace Chess.Stockfish.Glue.Routing;

/// <summary>
/// Which command goes where and what reply it waits for: the entry points' commands become engine
/// commands on the supervisor's live session, replies are checked before they are handed on (a FEN
/// that does not parse, a best move that is not legal in the searched position are engine faults),
/// and a failed command is tried again after a growing pause, until it is given up and waits for
/// <see cref="Retry"/>. Messages are returned to the caller or, for the best move, handed on from the
/// reader thread.
/// </summary>
internal sealed class EngineRouter : IDisposable
{
    // A command with a reply is tried this often (with restarts between) before it is given up.
    private const int REPLY_ATTEMPTS = 3;

    private readonly EngineGlueSettings settings;
    private readonly Action<EngineLogLevel, string> log;
    private readonly EngineSupervisor supervisor;
    private readonly Action<EngineMessage> deliver;
    // Serialises the entry points and the recovery of searches. The reader thread never takes it.
    private readonly object gate = new();
    private SearchJob? search;
    private Timer? watchdog;
    private Timer? resume;
    // Ends an engine left unused for the settings' idle time.
    private Timer? idle;
    private Action? retry;
    private TroubleReport trouble = new(EngineTrouble.None, string.Empty);
    // Why the last step of TryRun failed, for the player's notice when it is given up.
    private string lastFailure = string.Empty;
    private bool started;
    private bool disposed;

    public EngineRouter(EngineGlueSettings settings, EngineSupervisor supervisor, Action<EngineMessage> deliver)
    {
        this.settings = settings;
        log = settings.Log;
        this.supervisor = supervisor;
        this.deliver = deliver;
    }

    private sealed record TroubleReport(EngineTrouble Kind, string Detail);

    /// <summary>One search the game asked for, kept until its move is handed on or it is given up.</summary>
    private sealed class SearchJob(string command, string fen)
    {
        public string Command { get; } = command;
        public string Fen { get; } = fen;
        public int Failures { get; set; }
        public string? LastIllegal { get; set; }
        public EngineSession? Session { get; set; }
    }

    // The engine's own name in the log and the player's notices.
    private string Name => supervisor.Name;

    public EngineTrouble Trouble => Volatile.Read(ref trouble).Kind;

    public string TroubleDetail => Volatile.Read(ref trouble).Detail;

    public EngineMessage? StartEngine()
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            started = true;
            ArmIdle();
            // Asked for explicitly: tried even right after a failed start.
            return TryRun("start-up", s => s.NewGame(), attempts: 2, tryNow: true) ? EngineMessage.Started : null;
        }
    }

    public string EngineInfo()
    {
        lock (gate)
        {
            if (supervisor.Identification is null && !disposed)
            {
                supervisor.Session();
            }
            return supervisor.Identification ?? supervisor.StatusMessage;
        }
    }

    public EngineMessage? NewGame(string fen)
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            ArmIdle();
            // The old game's search is not carried into the new one: it is stopped, and its move is
            // handed on before "New game".
            EndSearch(stopRunning: true);
            var setUp = PositionSetUp.NewGame(fen, out var error);
            if (setUp is null)
            {
                // The game checks its positions first; one that slips through gets no engine.
                log(EngineLogLevel.Error, "A new game from a position no game can reach: " + fen + " (" + error + ")");
                return null;
            }
            // Confirmed first: an engine restarted on the way gets the new game's position.
            supervisor.Confirm(setUp);
            var ok = TryRun("new game", s =>
            {
                s.NewGame();
                s.SetPosition(setUp);
            });
            if (!ok)
            {
                GiveUp(Name + " could not set up the new game: " + fen, Name + " could not set up the new game (" + lastFailure + ")",
                    () => Deliver(NewGame(fen)));
                return null;
            }
            Clear();
            return EngineMessage.NewGameSetUp;
        }
    }

    public EngineMessage? UciEngineCommand(string line)
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            ArmIdle();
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
                        EndSearch(stopRunning: false);
                        s.NewGame();
                    });
                    break;
                case "uci":
                    TryRun("uci", s => s.PassOn("uci"));
                    break;
                case "setoption":
                    if (CommandText.OptionName(line) is { } name)
                    {
                        supervisor.RememberOption(name, line);
                    }
                    TryRun("setoption", s => s.SetOption(line));
                    break;
                case "ponderhit":
                case "compiler":
                    TryRun(line, s => s.PassOn(line));
                    break;
                case "isready":
                    return TryRun("isready", s => s.WaitReady(settings.ReplyTimeout)) ? EngineMessage.Ready : null;
                default:
                    // Never forwarded: "go" here would start a search nobody asked for.
                    log(EngineLogLevel.Info, "Unknown command: " + line);
                    break;
            }
            return null;
        }
    }

    public EngineMessage? UciGameCommand(string line)
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            ArmIdle();
            switch (CommandText.FirstWord(line))
            {
                case "position":
                    return new EngineMessage.PositionConfirmed(SetPosition(line).Position);
                case "go":
                    StartSearch(line);
                    break;
                default:
                    // One engine's own diagnostics ("d", "flip", "eval", "bench"): another engine knows
                    // none of them, and the game's position is its own.
                    log(EngineLogLevel.Info, "Not run on the game's engine: " + line);
                    break;
            }
            return null;
        }
    }

    /// <summary>Runs the command that was given up once more, with a fresh start of the engine if need be.</summary>
    public void Retry()
    {
        Action? again;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            again = retry;
            retry = null;
            if (again is null)
            {
                return;
            }
            Clear();
            supervisor.Session(tryNow: true);
        }
        log(EngineLogLevel.Info, Name + ": trying the given-up command again");
        again();
    }

    public void StopEngine()
    {
        lock (gate)
        {
            started = false;
            retry = null;
            // A running search still reports its move (from the reader thread) before the engine goes.
            EndSearch(stopRunning: true);
            supervisor.Stop();
            Clear();
        }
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
            DisarmTimers();
            idle?.Dispose();
            Volatile.Write(ref search, null);
            supervisor.Dispose();
        }
    }

    // Reader thread: no router lock is taken, so the handler never waits on a caller.
    public void OnBestMove(EngineSession s, string move)
    {
        var job = Volatile.Read(ref search);
        if (job is null || job.Session != s)
        {
            return;
        }
        if (!BestMoveCheck.IsLegal(job.Fen, move, out var reason))
        {
            log(EngineLogLevel.Error, Name + " sent a best move that cannot be played: " + reason);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                lock (gate)
                {
                    if (disposed || search != job)
                    {
                        return;
                    }
                    var again = job.LastIllegal == move;
                    job.LastIllegal = move;
                    SearchFailed(job, s, "illegal best move " + move, again ? EngineTrouble.IllegalMove : EngineTrouble.Retrying, move);
                }
            });
            return;
        }
        if (Interlocked.CompareExchange(ref search, null, job) == job)
        {
            Volatile.Write(ref trouble, new TroubleReport(EngineTrouble.None, string.Empty));
        }
        Deliver(new EngineMessage.BestMove(move));
    }

    // Reader thread of a process that ended. An engine that ends by itself is replaced at once, so a
    // search in flight still reports its move and the next call finds an engine ready.
    public void OnSessionExit(EngineSession s)
    {
        if (supervisor.Current != s)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (gate)
            {
                if (disposed || !started || supervisor.Current != s)
                {
                    return;
                }
                var job = search;
                if (job is not null && job.Session == s)
                {
                    SearchFailed(job, s, "the engine exited during the search", EngineTrouble.Retrying, string.Empty);
                }
                else
                {
                    supervisor.Session();
                }
            }
        });
    }

    // The position is the game's: worked out by its rules, and answered without asking the engine,
    // which only gets it (a live one now, a new one when it starts).
    private PositionSetUp SetPosition(string line)
    {
        var setUp = PositionSetUp.Read(line, out var error);
        if (setUp is null)
        {
            log(EngineLogLevel.Warning, "Not applied, " + error + ": \"" + line + "\"; the position stays as it was");
            setUp = supervisor.Position;
        }
        else if (setUp.Refused is { } refused)
        {
            log(EngineLogLevel.Warning, "\"" + line + "\" stops before the move " + refused);
        }
        supervisor.Confirm(setUp);
        if (supervisor.Current is { IsAlive: true } s)
        {
            try
            {
                s.SetPosition(setUp);
            }
            catch (EngineFailureException e)
            {
                // The replacement gets the position when it starts.
                log(EngineLogLevel.Warning, Name + " failed during position (process " + s.ProcessId + "): " + e.Message);
                supervisor.Retire(s);
            }
        }
        Clear();
        return setUp;
    }

    private void StartSearch(string goCommand)
    {
        // A time-bounded search still running is waited for; one without bound is stopped.
        var running = search;
        if (running?.Session is { } s && s.IsAlive && s.IsSearching)
        {
            try
            {
                var budget = s.TimeBudget(running.Command);
                if (budget is null)
                {
                    StopAndWait(s);
                }
                else
                {
                    s.WaitSearchEnd(budget.Value + settings.SearchMargin);
                }
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, Name + " failed during search (process " + s.ProcessId + "): " + e.Message);
                supervisor.Retire(s);
            }
        }
        DisarmTimers();
        var job = new SearchJob(goCommand, supervisor.Position.Fen);
        Volatile.Write(ref search, job);
        RunSearch(job);
    }

    private void RunSearch(SearchJob job)
    {
        var s = supervisor.Session();
        if (s is null)
        {
            SearchFailed(job, null, "no engine could be started", EngineTrouble.Retrying, string.Empty);
            return;
        }
        try
        {
            job.Session = s;
            var number = s.StartSearch(job.Command);
            var budget = s.TimeBudget(job.Command);
            if (budget is not null)
            {
                watchdog = new Timer(_ => OnSearchOverdue(job, s, number), null, budget.Value + settings.SearchMargin, Timeout.InfiniteTimeSpan);
            }
        }
        catch (EngineFailureException e)
        {
            SearchFailed(job, s, e.Message, EngineTrouble.Retrying, string.Empty);
        }
    }

    /// <summary>
    /// The search failed on this engine: the engine is replaced and the search tried again after a
    /// pause that doubles each time; after the last attempt it waits for <see cref="Retry"/>.
    /// </summary>
    private void SearchFailed(SearchJob job, EngineSession? s, string reason, EngineTrouble kind, string detail)
    {
        if (s is not null)
        {
            supervisor.Retire(s);
        }
        if (search != job)
        {
            return;
        }
        DisarmTimers();
        job.Session = null;
        job.Failures++;
        if (job.Failures >= settings.SearchAttempts)
        {
            Volatile.Write(ref search, null);
            GiveUp(Name + " failed " + job.Failures + " times on \"" + job.Command + "\" (" + reason + ")",
                Name + " failed " + job.Failures + " times (" + reason + ")", () => Deliver(UciGameCommand(job.Command)));
            return;
        }
        var pause = settings.RetryPause * Math.Pow(2, job.Failures - 1);
        log(EngineLogLevel.Warning, Name + " failed on \"" + job.Command + "\" (" + reason + "); trying again in "
            + pause.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s");
        Volatile.Write(ref trouble, new TroubleReport(kind, kind == EngineTrouble.IllegalMove ? detail : reason));
        resume = new Timer(_ => Resume(job), null, pause, Timeout.InfiniteTimeSpan);
    }

    private void Resume(SearchJob job)
    {
        lock (gate)
        {
            if (disposed || !started || search != job)
            {
                return;
            }
            log(EngineLogLevel.Warning, Name + " search resumed: " + job.Command);
            RunSearch(job);
        }
    }

    private void OnSearchOverdue(SearchJob job, EngineSession s, long number)
    {
        lock (gate)
        {
            if (disposed || search != job || job.Session != s || !s.IsSearching || s.SearchNumber != number)
            {
                return;
            }
            log(EngineLogLevel.Warning, Name + " gave no best move in time for \"" + job.Command + "\"; stopping the search");
            try
            {
                StopAndWait(s);
                return;
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, Name + " stopped answering (" + e.Message + "); restarting it");
            }
            SearchFailed(job, s, "no best move in time", EngineTrouble.Retrying, string.Empty);
        }
    }

    private void StopSearch()
    {
        var job = search;
        if (job is null)
        {
            return;
        }
        if (job.Session is { } s && s.IsAlive && s.IsSearching)
        {
            try
            {
                s.StopSearch();
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, Name + " did not take \"stop\": " + e.Message);
            }
            return;
        }
        // Waiting to be tried again: nothing runs whose move could be reported.
        DisarmTimers();
        Volatile.Write(ref search, null);
    }

    // Ends the game's search: a running one is stopped (its move handed on first) or waited for.
    private void EndSearch(bool stopRunning)
    {
        var job = search;
        if (job?.Session is { } s && s.IsAlive && s.IsSearching)
        {
            try
            {
                if (stopRunning || s.TimeBudget(job.Command) is not { } budget)
                {
                    StopAndWait(s);
                }
                else
                {
                    s.WaitSearchEnd(budget + settings.SearchMargin);
                }
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, Name + " did not end its search: " + e.Message);
                supervisor.Retire(s);
            }
        }
        DisarmTimers();
        Volatile.Write(ref search, null);
    }

    // Its best move is handed on (from the reader thread) before this returns.
    private void StopAndWait(EngineSession s)
    {
        s.StopSearch();
        s.WaitSearchEnd(settings.ReplyTimeout);
    }

    /// <summary>
    /// Runs the step on a live engine. When the engine fails meanwhile it is replaced and the step is
    /// tried again after a growing pause. False when no engine could do it; the reason is logged.
    /// </summary>
    private bool TryRun(string what, Action<EngineSession> step, int attempts = REPLY_ATTEMPTS, bool tryNow = false)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0)
            {
                var pause = settings.RetryPause * Math.Pow(2, attempt - 1);
                Volatile.Write(ref trouble, new TroubleReport(EngineTrouble.Retrying, Name + " failed during " + what));
                Thread.Sleep(pause);
            }
            var s = supervisor.Session(tryNow && attempt == 0);
            if (s is null)
            {
                lastFailure = "no engine could be started";
                return false;
            }
            try
            {
                step(s);
                return true;
            }
            catch (EngineFailureException e)
            {
                log(EngineLogLevel.Warning, Name + " failed during " + what + " (process " + s.ProcessId + "): " + e.Message);
                lastFailure = e.Message;
                var job = search;
                if (job is not null && job.Session == s)
                {
                    SearchFailed(job, s, e.Message, EngineTrouble.Retrying, string.Empty);
                }
                else
                {
                    supervisor.Retire(s);
                }
            }
        }
        return false;
    }

    // The log names the command in full; the player's notice only what failed and why, short enough to read.
    private void GiveUp(string reason, string shownReason, Action again)
    {
        log(EngineLogLevel.Error, reason + "; waiting for the player to try again");
        retry = again;
        Volatile.Write(ref trouble, new TroubleReport(EngineTrouble.GaveUp, shownReason));
    }

    // A command went through: nothing waits for Retry, and only a search still failing is in trouble.
    private void Clear()
    {
        retry = null;
        if (search is not { Failures: > 0 })
        {
            Volatile.Write(ref trouble, new TroubleReport(EngineTrouble.None, string.Empty));
        }
    }

    private void ArmIdle()
    {
        if (settings.IdleTimeout is not { } wait)
        {
            return;
        }
        idle?.Dispose();
        idle = new Timer(_ => OnIdle(), null, wait, Timeout.InfiniteTimeSpan);
    }

    private void OnIdle()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            // A search still running (or waiting to be tried again) is use.
            if (search is not null)
            {
                ArmIdle();
                return;
            }
            supervisor.Rest();
        }
    }

    private void DisarmTimers()
    {
        watchdog?.Dispose();
        watchdog = null;
        resume?.Dispose();
        resume = null;
    }

    private void Deliver(EngineMessage? message)
    {
        if (message is not null)
        {
            deliver(message);
        }
    }
}
