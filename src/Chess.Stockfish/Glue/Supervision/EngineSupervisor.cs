using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;
using Chess.Stockfish.Glue.Protocol;

namespace Chess.Stockfish.Glue.Supervision;

/// <summary>
/// The engine's process life: finds and starts it, gives every new process the remembered options
/// and the last confirmed position, replaces a failed one, and says how it stands. Which command
/// goes where is the router's business; this class only hands out a live session.
/// </summary>
internal sealed class EngineSupervisor : IDisposable
{
    private readonly EngineGlueSettings settings;
    private readonly Action<EngineLogLevel, string> log;
    private readonly Action<EngineSession, string> onBestMove;
    private readonly Action<EngineSession> onExit;
    // Guards the fields below; held while a process starts, never while the router's reader-side
    // callbacks run. Status readers do not take it.
    private readonly object gate = new();
    // Replayed into a new engine in the order they were first set.
    private readonly OrderedDictionary<string, string> options = new(StringComparer.OrdinalIgnoreCase);
    private EngineSession? session;
    private EngineSession? opening;
    // While a program is being asked its protocol (before it has a session): since when, 0 for none.
    private long probingSince;
    private Action<string>? infoHandler;
    private PositionSetUp position = PositionSetUp.Initial;
    private bool replacingFailed;
    // Found by the first start; a restart does not ask again.
    private EngineProtocol? protocol;
    private bool disposed;
    private long retryAfter;
    private int restarts;
    private StatusReport report = new(EngineStatus.NotStarted, "The chess engine has not been started.");

    public EngineSupervisor(EngineGlueSettings settings, Action<EngineSession, string> onBestMove, Action<EngineSession> onExit)
    {
        this.settings = settings;
        log = settings.Log;
        this.onBestMove = onBestMove;
        this.onExit = onExit;
    }

    private sealed record StatusReport(EngineStatus Status, string Message);

    public EngineStatus Status => Volatile.Read(ref report).Status;

    public string StatusMessage => Volatile.Read(ref report).Message;

    public int Restarts => Volatile.Read(ref restarts);

    public int? ProcessId => Volatile.Read(ref session)?.ProcessId;

    /// <summary>What the engine said of itself when it last started; null before.</summary>
    public EngineProfile? Profile { get; private set; }

    /// <summary>The engine's one-line identification (a UCI engine's with its authors).</summary>
    public string? Identification { get; private set; }

    /// <summary>The engine's name for the log and the player's notices, before it has said it the program's.</summary>
    public string Name => Profile?.Name ?? (settings.EnginePath is { } named ? System.IO.Path.GetFileName(named) : "Stockfish");

    /// <summary>Receives the running search's "info" lines (scores, depths), on the engine's reader thread.</summary>
    public void RegisterInfoHandler(Action<string>? infoLineHandler) => Volatile.Write(ref infoHandler, infoLineHandler);

    /// <summary>The session now running, without starting one.</summary>
    public EngineSession? Current => Volatile.Read(ref session);

    /// <summary>How long the engine being talked to, or being started, has kept a due answer back.</summary>
    public TimeSpan Silence => Volatile.Read(ref opening)?.Silence
        ?? (Volatile.Read(ref probingSince) is var since and > 0 ? TimeSpan.FromMilliseconds(Environment.TickCount64 - since) : (TimeSpan?)null)
        ?? Volatile.Read(ref session)?.Silence ?? TimeSpan.Zero;

    /// <summary>The game's position as the engine was last given it (the initial one before any).</summary>
    public PositionSetUp Position => Volatile.Read(ref position);

    public void Confirm(PositionSetUp setUp) => Volatile.Write(ref position, setUp);

    public void RememberOption(string name, string command)
    {
        lock (gate)
        {
            // A known name keeps its place in the replay order.
            options[name] = command;
        }
    }

    public string? OptionCommand(string name)
    {
        lock (gate)
        {
            return options.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// The live session, starting the engine (or a replacement for a dead one) when needed; null when
    /// none could be started. After a failed start, further calls give up at once for a while, so
    /// they stay quick, unless <paramref name="tryNow"/>.
    /// </summary>
    public EngineSession? Session(bool tryNow = false)
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            if (tryNow)
            {
                retryAfter = 0;
            }
            var current = session;
            if (current is not null)
            {
                if (current.IsAlive)
                {
                    return current;
                }
                log(EngineLogLevel.Warning, Name + " (process " + current.ProcessId + ") has exited; restarting it");
                RetireLocked(current);
            }
            return OpenLocked();
        }
    }

    /// <summary>Ends a failed engine; the next <see cref="Session"/> starts a replacement.</summary>
    public void Retire(EngineSession s)
    {
        lock (gate)
        {
            RetireLocked(s);
        }
    }

    /// <summary>Asks the engine to quit (stopEngine); the next <see cref="Session"/> starts a new one.</summary>
    public void Stop()
    {
        lock (gate)
        {
            var s = session;
            Volatile.Write(ref session, null);
            s?.Quit(settings.QuitGrace);
            if (!disposed)
            {
                SetStatus(EngineStatus.Stopped, "The chess engine has been stopped.");
            }
        }
    }

    /// <summary>Ends an engine left unused; the next <see cref="Session"/> starts it again, as it was.</summary>
    public void Rest()
    {
        lock (gate)
        {
            var s = session;
            if (s is null || disposed)
            {
                return;
            }
            Volatile.Write(ref session, null);
            s.Quit(settings.QuitGrace);
            SetStatus(EngineStatus.Resting, "ended after " + settings.IdleTimeout?.TotalSeconds + " s unused; it starts again when next asked");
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
            var s = session;
            Volatile.Write(ref session, null);
            s?.Quit(settings.QuitGrace);
        }
    }

    private void RetireLocked(EngineSession s)
    {
        if (session != s)
        {
            s.Kill();
            return;
        }
        replacingFailed = true;
        Volatile.Write(ref session, null);
        s.Kill();
    }

    // Reader thread: only the current engine's lines count.
    private void OnInfo(EngineSession s, string line)
    {
        var receiver = Volatile.Read(ref infoHandler);
        if (receiver is null || Volatile.Read(ref session) != s)
        {
            return;
        }
        try
        {
            receiver(line);
        }
        catch (Exception e)
        {
            log(EngineLogLevel.Error, "Engine info handler failed on \"" + line + "\": " + e);
        }
    }

    private EngineSession? OpenLocked()
    {
        var location = settings.Locate(settings.EnginePath);
        if (!location.Found)
        {
            // The install command helps only when no engine was found at all; a path the user named
            // that holds no program needs that path fixed.
            if (location.NamedPath is { } named)
            {
                SetStatus(EngineStatus.Failed, "There is no program at " + named + " (named by " + location.Searched + ").");
            }
            else
            {
                SetStatus(EngineStatus.NotFound,
                    "No chess engine found (looked for " + location.Searched + "). Install Stockfish with: " + EngineGlue.INSTALL_COMMAND);
            }
            return null;
        }
        var path = location.Path!;
        if (Status == EngineStatus.Failed && Environment.TickCount64 < retryAfter)
        {
            return null;
        }
        EngineSession? s = null;
        try
        {
            Volatile.Write(ref probingSince, Math.Max(1, Environment.TickCount64));
            s = EngineOpener.Open(new EngineStart(path, settings.EngineArguments), protocol, settings.StartTimeout, onBestMove, onExit, log,
                settings.LogTraffic, started =>
                {
                    Volatile.Write(ref opening, started);
                    Volatile.Write(ref probingSince, 0);
                });
            protocol = s.Protocol;
            var opened = s;
            s.OnInfo = line => OnInfo(opened, line);
            foreach (var option in options.Values)
            {
                s.SetOption(option);
            }
            s.SetPosition(position);
            s.WaitReady(settings.ReplyTimeout);
        }
        catch (EngineFailureException e)
        {
            s?.Kill();
            retryAfter = Environment.TickCount64 + (long)settings.RetryDelay.TotalMilliseconds;
            SetStatus(EngineStatus.Failed, "The chess engine " + path + " cannot be used: " + e.Message);
            return null;
        }
        finally
        {
            Volatile.Write(ref opening, null);
            Volatile.Write(ref probingSince, 0);
        }
        Volatile.Write(ref session, s);
        Profile = s.Profile;
        Identification = s is UciSession uci ? uci.FullIdentification : s.Identification;
        if (replacingFailed)
        {
            replacingFailed = false;
            Interlocked.Increment(ref restarts);
            log(EngineLogLevel.Warning, Name + " restarted (process " + s.ProcessId + "); options and position restored");
        }
        SetStatus(EngineStatus.Running, Identification + " is running (" + path + ", " + s.Profile.ProtocolName + ")");
        return s;
    }

    private void SetStatus(EngineStatus status, string message)
    {
        var now = Volatile.Read(ref report);
        if (now.Status == status && now.Message == message)
        {
            return;
        }
        Volatile.Write(ref report, new StatusReport(status, message));
        var level = status is EngineStatus.NotFound or EngineStatus.Failed ? EngineLogLevel.Error : EngineLogLevel.Info;
        log(level, Name + ": " + message);
    }
}
