using System.Diagnostics;
using System.Globalization;
using Chess.Core.Model;
using Chess.Stockfish.Glue;

/// <summary>
/// A continuous full-strength search on an engine process of its own: the best 1–5 lines of a
/// position (MultiPV, "go infinite"), as snapshots the frame loop reads without waiting. Start, Stop
/// and Dispose return at once (Dispose waits for the process to end); the engine is talked to on a
/// thread of this class, and only the latest request counts. The engine's flood of info lines is only
/// kept as it comes; it is turned into lines (SAN by our rules) a few times a second. A new position
/// stops the old search and waits for its best move before the new one starts, so the lines of two
/// positions never mix. The glue's supervision applies: a dying engine is restarted with its options
/// and position and the search goes on; one that keeps failing is said in the snapshot.
/// </summary>
public sealed class AnalysisEngine : IDisposable
{
    public const int MAX_LINES = 5;
    /// <summary>How often new lines are published at most: a few times a second.</summary>
    public static readonly TimeSpan PUBLISH_INTERVAL = TimeSpan.FromMilliseconds(200);
    // How long a stopped search is given to report its move before the next one starts anyway.
    private static readonly TimeSpan stopWait = TimeSpan.FromSeconds(4);

    private readonly EngineGlue glue;
    private readonly Action<EngineLogLevel, string> log;
    private readonly Thread worker;
    private readonly object gate = new();
    private readonly ManualResetEventSlim bestMoveSeen = new(true);
    private readonly Timer ticker;

    // Guarded by gate: the one request waiting for the worker (the newest wins).
    private Request? pending;
    private bool disposing;
    private EngineResources resources;

    // Worker thread only.
    private bool prepared;
    private EngineResources applied;
    private int appliedLines;
    private bool searching;
    private long searchCounter;

    // The search whose info lines are kept; null while none is (between searches).
    private Target? accepting;
    // The latest info line of each rank, of the accepted search; guarded by infoGate.
    private readonly object infoGate = new();
    private readonly SearchInfo[] latest = new SearchInfo[MAX_LINES];
    private readonly bool[] hasLatest = new bool[MAX_LINES];
    private bool dirty;
    private long lastPublishTick;
    private readonly object publishGate = new();
    // The search whose lines were last published with every rank; until then lines are shown at once.
    private Target? complete;
    private int seenRestarts;

    private AnalysisSnapshot snapshot = AnalysisSnapshot.Empty;

    private abstract record Request;
    private sealed record StartRequest(GameRecord Position, string PositionCommand, int Lines) : Request;
    private sealed record StopRequest : Request;
    private sealed record WarmRequest : Request;

    // One search: its number, the position (from its FEN, for SAN) and how many lines it shows.
    private sealed record Target(long Id, GameRecord Position, string Fen, int Lines);

    public AnalysisEngine(EngineGlueSettings settings, EngineResources resources)
    {
        log = settings.Log;
        this.resources = resources;
        glue = new EngineGlue(settings);
        glue.RegisterMessageHandler(OnMessage);
        glue.RegisterInfoHandler(OnInfo);
        ticker = new Timer(_ => OnTick(), null, Timeout.Infinite, Timeout.Infinite);
        worker = new Thread(Run) { IsBackground = true, Name = "Analysis engine" };
        worker.Start();
    }

    /// <summary>
    /// The analysis engine of the current game: Stockfish where installed, at the settings' threads and
    /// hash (read on the frame loop). It ends with the game's host at the latest; <see cref="EndWith"/>
    /// ends it with an object of the scene.
    /// </summary>
    public static AnalysisEngine ForCurrentGame() => ForCurrentGame(AnalysisSettings.Read());

    public static AnalysisEngine ForCurrentGame(EngineResources resources)
    {
        var engine = new AnalysisEngine(FullStrengthEngine.SettingsFrom(GameEngines.Current.Context.GlueSettings), resources);
        if (Platform.Host.Current is { } host)
        {
            // An infinite search never counts as unused: nothing else would end a forgotten one.
            host.Disposed += engine.Dispose;
            engine.Disposed += () => host.Disposed -= engine.Dispose;
        }
        return engine;
    }

    /// <summary>Ends the engine when the object is destroyed (the analysis desk's, or its scene's); returns the engine.</summary>
    public AnalysisEngine EndWith(Platform.GameObject owner)
    {
        owner.AddComponent<AnalysisEngineLifetime>().Engine = this;
        return this;
    }

    /// <summary>Raised once, when Dispose has ended the process.</summary>
    public event Action? Disposed;

    /// <summary>What to show now; read from any thread.</summary>
    public AnalysisSnapshot Snapshot => Volatile.Read(ref snapshot);

    /// <summary>Grows with every new snapshot: the desk redraws only when it moved.</summary>
    public long Version => Snapshot.Version;

    /// <summary>Raised on the engine's threads after each new snapshot.</summary>
    public event Action? Changed;

    /// <summary>The engine process's id while one runs, for its CPU use.</summary>
    public int? ProcessId => glue.ProcessId;

    public string EngineName => glue.EngineName;

    public EngineResources Resources
    {
        get { lock (gate) return resources; }
    }

    /// <summary>Threads and hash for the next search (a running one keeps its own until then).</summary>
    public void Configure(EngineResources wanted)
    {
        lock (gate) resources = wanted;
    }

    /// <summary>
    /// Analyses the position after the moves from the start (1–5 lines). Moves our rules refuse end the
    /// position there; a start position no game can reach is said in the snapshot, and not searched.
    /// </summary>
    public void Start(string startFen, IReadOnlyList<string> uciMoves, int lineCount)
    {
        int lines = Math.Clamp(lineCount, 1, MAX_LINES);
        if (!GameRecord.TryFromFen(startFen, out var game, out var error))
        {
            Publish(AnalysisState.BadPosition, "", lines, [], error);
            return;
        }
        foreach (var move in uciMoves)
        {
            var attempt = game.Apply(move);
            if (!attempt.IsLegal)
            {
                log(EngineLogLevel.Warning, "Analysis: the move " + move + " cannot be played (" + attempt.Refusal + "); analysing the position before it");
                break;
            }
        }
        var command = Chess.Stockfish.Glue.Parsing.PositionSetUp.Of(game).UciCommand;
        GameRecord.TryFromFen(game.Fen, out var position, out _);
        Post(new StartRequest(position, command, lines));
    }

    /// <summary>Starts the engine process ahead of the first Start (when the analysis is about to open), so its lines come sooner.</summary>
    public void Warm() => Post(new WarmRequest());

    /// <summary>Stops the search; the process stays ready for the next Start, the last lines stay shown.</summary>
    public void Stop() => Post(new StopRequest());

    /// <summary>Ends the search and the engine process; returns when it has gone.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposing) return;
            disposing = true;
            pending = null;
            Monitor.PulseAll(gate);
        }
        Volatile.Write(ref accepting, null);
        ticker.Dispose();
        // Even a worker still waiting on a slow engine start lets the glue end the process.
        if (!worker.Join(TimeSpan.FromSeconds(15))) log(EngineLogLevel.Warning, "Analysis engine: its thread did not end in time");
        glue.Dispose();
        bestMoveSeen.Dispose();
        Disposed?.Invoke();
    }

    private void Post(Request request)
    {
        lock (gate)
        {
            if (disposing) return;
            pending = request;
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Request request;
            lock (gate)
            {
                while (pending is null && !disposing) Monitor.Wait(gate);
                if (disposing) break;
                request = pending!;
                pending = null;
            }
            try
            {
                switch (request)
                {
                    case StartRequest start:
                        Begin(start);
                        break;
                    case WarmRequest:
                        if (!searching && !Prepare(Math.Max(1, appliedLines))) Publish(AnalysisState.Failed, "", 1, [], glue.StatusMessage);
                        break;
                    case StopRequest:
                        EndSearch();
                        var now = Snapshot;
                        if (now.State is AnalysisState.Searching or AnalysisState.Starting)
                            Publish(AnalysisState.Stopped, now.Fen, now.LineCount, now.Lines, "");
                        break;
                }
            }
            catch (Exception e)
            {
                // The glue throws nothing by design; a fault here must not end the analysis thread.
                log(EngineLogLevel.Error, "Analysis engine failed: " + e);
            }
        }
        // Disposing: the glue's quit ends a running search with the process.
        Volatile.Write(ref accepting, null);
    }

    private void Begin(StartRequest start)
    {
        EndSearch();
        var fen = start.Position.Fen;
        if (start.Position.LegalMoves().Count == 0)
        {
            Publish(AnalysisState.NoMoves, fen, start.Lines, [], start.Position.IsCheck ? "checkmate" : "stalemate");
            return;
        }
        // A running engine has its first lines within milliseconds: no "starting" to say meanwhile.
        bool running = prepared && glue.Status == EngineStatus.Running;
        Publish(running ? AnalysisState.Searching : AnalysisState.Starting, fen, start.Lines, [], "");
        if (!Prepare(start.Lines))
        {
            Publish(AnalysisState.Failed, fen, start.Lines, [], glue.StatusMessage);
            return;
        }
        if (glue.Profile is { Protocol: not Chess.Stockfish.Glue.Protocol.EngineProtocol.Uci } profile)
        {
            // An xboard engine's thinking output names no lines by rank: only a UCI engine can give them.
            Publish(AnalysisState.Failed, fen, start.Lines, [], profile.Name + " speaks xboard; the lines need a UCI engine such as Stockfish ("
                + EngineGlue.INSTALL_COMMAND + ")");
            return;
        }
        if (NewerRequestWaits()) return;
        var target = new Target(++searchCounter, start.Position, fen, start.Lines);
        lock (infoGate)
        {
            Array.Clear(hasLatest);
            dirty = false;
        }
        Volatile.Write(ref accepting, target);
        bestMoveSeen.Reset();
        searching = true;
        glue.UciGameCommand(start.PositionCommand);
        glue.UciGameCommand("go infinite");
        ticker.Change(PUBLISH_INTERVAL, PUBLISH_INTERVAL);
        log(EngineLogLevel.Info, "Analysis: " + start.Lines + " lines of " + fen);
    }

    // Started, with its threads, hash and line count, while no search runs; false when no engine is there.
    private bool Prepare(int lines)
    {
        var wanted = Resources;
        if (!prepared || glue.Status is not (EngineStatus.Running or EngineStatus.Resting))
        {
            glue.StartEngine();
            if (glue.Status is not (EngineStatus.Running or EngineStatus.Resting)) return false;
            glue.UciEngineCommand(UCICommandBuilder.LimitStrength(false));
            prepared = true;
            applied = default;
            appliedLines = 0;
            seenRestarts = glue.Restarts;
        }
        // Sent once each; the glue gives them to a restarted engine again.
        if (wanted.Threads != applied.Threads) glue.UciEngineCommand(wanted.ThreadsCommand);
        if (wanted.HashMegabytes != applied.HashMegabytes) glue.UciEngineCommand(wanted.HashCommand);
        applied = wanted;
        if (lines != appliedLines) glue.UciEngineCommand("setoption name MultiPV value " + lines.ToString(CultureInfo.InvariantCulture));
        appliedLines = lines;
        return glue.Status is EngineStatus.Running or EngineStatus.Resting;
    }

    private bool NewerRequestWaits()
    {
        lock (gate) return pending is not null || disposing;
    }

    // No line of the old search is kept from here on; its best move is waited for, so nothing of it
    // comes after the next search has started.
    private void EndSearch()
    {
        Volatile.Write(ref accepting, null);
        ticker.Change(Timeout.Infinite, Timeout.Infinite);
        if (!searching) return;
        searching = false;
        glue.UciEngineCommand("stop");
        var waited = Stopwatch.StartNew();
        while (!bestMoveSeen.Wait(50))
        {
            // A search waiting to be tried again after a failure has no move to report.
            if (glue.Health.Trouble != EngineTrouble.None || waited.Elapsed > stopWait) break;
        }
    }

    private void OnMessage(EngineMessage message)
    {
        if (message is EngineMessage.BestMove) bestMoveSeen.Set();
    }

    // The reader thread: the line is kept, and turned into lines only when it is time to show them.
    private void OnInfo(string line)
    {
        var target = Volatile.Read(ref accepting);
        if (target is null || !SearchInfo.TryParse(line, out var info) || info.Rank > target.Lines) return;
        lock (infoGate)
        {
            latest[info.Rank - 1] = info;
            hasLatest[info.Rank - 1] = true;
            dirty = true;
        }
        // The first lines of a position show at once; after that a few times a second.
        if (Volatile.Read(ref complete) != target
            || Environment.TickCount64 - Volatile.Read(ref lastPublishTick) >= PUBLISH_INTERVAL.TotalMilliseconds) PublishLines(target);
    }

    private void OnTick()
    {
        var target = Volatile.Read(ref accepting);
        if (target is null) return;
        int restarts = glue.Restarts;
        var health = glue.Health;
        if (health.Trouble == EngineTrouble.GaveUp || health.Status is EngineStatus.Failed or EngineStatus.NotFound)
        {
            var now = Snapshot;
            if (now.State != AnalysisState.Failed)
            {
                log(EngineLogLevel.Warning, "Analysis engine gave up: " + health.Detail);
                Publish(AnalysisState.Failed, target.Fen, target.Lines, now.Lines, health.Detail.Length > 0 ? health.Detail : health.Message);
            }
            return;
        }
        if (restarts != Volatile.Read(ref seenRestarts))
        {
            Volatile.Write(ref seenRestarts, restarts);
            lock (infoGate) dirty = true;
        }
        bool changed;
        lock (infoGate) changed = dirty;
        if (changed) PublishLines(target);
    }

    private void PublishLines(SearchInfo[] infos, Target target)
    {
        var lines = new List<EngineLine>(infos.Length);
        foreach (var info in infos)
        {
            if (EngineLine.From(info, target.Position) is { } line) lines.Add(line);
        }
        lock (publishGate)
        {
            // The search may have ended meanwhile: its lines are not shown for the next position.
            if (Volatile.Read(ref accepting) != target) return;
            if (infos.Length == target.Lines) Volatile.Write(ref complete, target);
            PublishLocked(AnalysisState.Searching, target.Fen, target.Lines, lines, "");
        }
    }

    private void PublishLines(Target target)
    {
        SearchInfo[] infos;
        lock (infoGate)
        {
            if (!dirty) return;
            dirty = false;
            Volatile.Write(ref lastPublishTick, Environment.TickCount64);
            infos = Enumerable.Range(0, target.Lines).Where(i => hasLatest[i]).Select(i => latest[i]).ToArray();
        }
        PublishLines(infos, target);
    }

    private void Publish(AnalysisState state, string fen, int lineCount, IReadOnlyList<EngineLine> lines, string detail)
    {
        lock (publishGate) PublishLocked(state, fen, lineCount, lines, detail);
    }

    private void PublishLocked(AnalysisState state, string fen, int lineCount, IReadOnlyList<EngineLine> lines, string detail)
    {
        var now = Volatile.Read(ref snapshot);
        Volatile.Write(ref snapshot, new AnalysisSnapshot(now.Version + 1, state, fen, lineCount, lines, glue.EngineName, detail, glue.Restarts));
        try
        {
            Changed?.Invoke();
        }
        catch (Exception e)
        {
            log(EngineLogLevel.Error, "Analysis change handler failed: " + e);
        }
    }
}

/// <summary>Ends its analysis engine with the object it is on.</summary>
public sealed class AnalysisEngineLifetime : Platform.Component
{
    public AnalysisEngine? Engine;

    protected override void OnDestroy() => Engine?.Dispose();
}
