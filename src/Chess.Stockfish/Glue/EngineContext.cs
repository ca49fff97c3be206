namespace Chess.Stockfish.Glue;

/// <summary>
/// One game's engine: the glue with its settings, the log the bridge writes to and the receiver of
/// the engine's messages. The static doors (<see cref="NativeGlue"/>, <see cref="EngineLog"/>,
/// StockfishNative) open onto the current context: the one entered on this thread, else the one the
/// game's host owns, else the process's own. So games side by side (tests on parallel threads) each
/// talk to their own engine.
/// </summary>
public sealed class EngineContext : IDisposable
{
    // Before the process's context, which starts with it.
    private static EngineGlueSettings defaultSettings = new();
    private static readonly EngineContext process = new();
    private static Func<EngineContext?>? resolver;
    [ThreadStatic] private static EngineContext? entered;

    private readonly object gate = new();
    private EngineGlueSettings settings;
    private EngineGlue? glue;
    private Action<EngineLogLevel, string> logSink = EngineLog.WriteToConsole;
    private IUCIEngineCallback? callback;
    private volatile bool engineStarted;
    private bool disposed;

    /// <summary>A context with the program the process was configured with.</summary>
    public EngineContext() => settings = Volatile.Read(ref defaultSettings);

    public static EngineContext Current => entered ?? resolver?.Invoke() ?? process;

    /// <summary>Where a context without one entered on this thread is found (the game: its host's).</summary>
    public static void UseResolver(Func<EngineContext?> find) => resolver = find;

    /// <summary>Makes this the current context on this thread (a thread that serves one game only).</summary>
    public void EnterOnThisThread() => entered = this;

    /// <summary>The settings the process's engines start with (the game's --engine); before the first is used.</summary>
    public static void ConfigureDefaults(EngineGlueSettings engineSettings)
    {
        Volatile.Write(ref defaultSettings, engineSettings);
        process.Configure(engineSettings);
    }

    /// <summary>The settings this context's engine runs (or will run) with.</summary>
    public EngineGlueSettings Settings
    {
        get { lock (gate) return settings; }
    }

    /// <summary>The settings for another glue of this game (a second engine): the same program, this context's log.</summary>
    public EngineGlueSettings GlueSettings => OwnLog(Settings);

    public void Configure(EngineGlueSettings engineSettings)
    {
        lock (gate)
        {
            if (glue != null) throw new InvalidOperationException("The engine is already running with its settings.");
            settings = engineSettings;
        }
    }

    /// <summary>
    /// Another engine from now on (the player chose one): the running one is ended, and the next use
    /// starts the new one. Its messages go to whoever registers with the new glue.
    /// </summary>
    public void Switch(string? enginePath, IReadOnlyList<string> arguments)
    {
        EngineGlue? old;
        lock (gate)
        {
            if (disposed || (settings.EnginePath == enginePath && settings.EngineArguments.SequenceEqual(arguments))) return;
            old = glue;
            glue = null;
            settings = settings with { EnginePath = enginePath, EngineArguments = arguments };
            engineStarted = false;
        }
        old?.Dispose();
    }

    /// <summary>The engine glue, made at first use.</summary>
    public EngineGlue Glue
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return glue ??= new EngineGlue(OwnLog(settings));
            }
        }
    }

    public Action<EngineLogLevel, string> LogSink
    {
        get => Volatile.Read(ref logSink);
        set => Volatile.Write(ref logSink, value ?? EngineLog.WriteToConsole);
    }

    /// <summary>The receiver of the engine's messages; one reference, replaced whole.</summary>
    internal IUCIEngineCallback? Callback
    {
        get => Volatile.Read(ref callback);
        set => Volatile.Write(ref callback, value);
    }

    internal bool EngineStarted
    {
        get => engineStarted;
        set => engineStarted = value;
    }

    public void Write(EngineLogLevel level, string message)
    {
        try
        {
            LogSink(level, message);
        }
        catch (Exception)
        {
            // A broken log sink must never take the engine down with it.
        }
    }

    // A glue that would write to the door writes to this context itself: its threads need not find it.
    private EngineGlueSettings OwnLog(EngineGlueSettings glueSettings) =>
        glueSettings.Log == EngineLog.Door ? glueSettings with { Log = Write } : glueSettings;

    /// <summary>Ends the engine process of this context.</summary>
    public void Dispose()
    {
        EngineGlue? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = glue;
        }
        running?.Dispose();
    }
}
