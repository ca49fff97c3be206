using Chess.Stockfish.Glue;
using Platform;

// The engines one running game owns: its engine context (the opponent's engine and the bridge's
// log), the thread that calls it and the full-strength second engine. The static doors (NativeGlue,
// EngineLog, StockfishNative, EngineWorker, FullStrengthEngine.Shared) open onto the current host's;
// the engines end with their host.
public sealed class GameEngines : IDisposable
{
    private static readonly HostLocal<GameEngines> perHost = new();
    private static readonly object creating = new();
    private static readonly Lazy<GameEngines> withoutHost = new(() => new GameEngines(EngineContext.Current, ownsContext: false));
    private static int installed;

    private readonly bool ownsContext;
    private readonly Lazy<FullStrengthEngine> fullStrength;

    private GameEngines(EngineContext context, bool ownsContext)
    {
        Context = context;
        this.ownsContext = ownsContext;
        Calls = new EngineCalls(context);
        fullStrength = new Lazy<FullStrengthEngine>(() => new FullStrengthEngine(FullStrengthEngine.SettingsFrom(context.GlueSettings)));
    }

    public EngineContext Context { get; }
    public EngineCalls Calls { get; }
    public FullStrengthEngine FullStrength => fullStrength.Value;

    /// <summary>The full-strength engine if hints or analysis have asked for it.</summary>
    public FullStrengthEngine? FullStrengthIfMade => fullStrength.IsValueCreated ? fullStrength.Value : null;

    /// <summary>The current host's engines (made at first use); without a host, the process's.</summary>
    public static GameEngines Current
    {
        get
        {
            Install();
            var host = Host.Current;
            if (host == null) return withoutHost.Value;
            lock (creating)
            {
                if (perHost.Value is { } engines) return engines;
                engines = new GameEngines(new EngineContext(), ownsContext: true);
                perHost.Value = engines;
                host.Disposed += engines.Dispose;
                return engines;
            }
        }
    }

    /// <summary>Points the bridge's doors at the current host's engines; once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        EngineContext.UseResolver(() => Host.Current == null ? null : Current.Context);
    }

    public void Dispose()
    {
        Calls.Dispose();
        if (fullStrength.IsValueCreated) fullStrength.Value.Dispose();
        if (ownsContext) Context.Dispose();
    }
}
