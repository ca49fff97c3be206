using Platform;

using Services.Ads;
using Services.Analytics;
using Services.Consent;
using Services.Crash;

namespace Services;

/// <summary>
/// The state of the stand-in services for one run of the app: their options, their event queue, what
/// the ads show on screen, and where they keep things. The static facades (AdService, ConsentService,
/// AnalyticsService, CrashService) act on <see cref="Current"/>; a test makes its own.
/// </summary>
public sealed class ServiceRuntime
{
    // One run per host: hosts side by side (tests) never share their services.
    private static readonly HostLocal<ServiceRuntime> current = new();
    private static readonly object currentGate = new();

    public ServiceRuntime(StandInOptions? options = null, IServiceStore? store = null, string? dataFolder = null)
    {
        Options = options ?? new StandInOptions();
        store_ = store;
        dataFolder_ = dataFolder;
        Ads = new AdServiceState(this);
        Consent = new ConsentState(this);
        Analytics = new AnalyticsRecorder(this);
        Crash = new CrashState(this);
    }

    /// <summary>The running host's services (made with the options of CHESS_SERVICES on first use); a
    /// test sets its own after making its host.</summary>
    public static ServiceRuntime Current
    {
        get
        {
            lock (currentGate) return current.GetOrCreate(() => new ServiceRuntime(StandInOptions.FromEnvironment()));
        }
        set
        {
            lock (currentGate) current.Value = value;
        }
    }

    public StandInOptions Options { get; set; }

    private IServiceStore? store_;
    private string? dataFolder_;
    private readonly MemoryServiceStore noHostStore = new();

    /// <summary>Keeps the consent answer between runs: the given store, else the running host's preferences.</summary>
    public IServiceStore Store
    {
        get => store_ ?? (Host.Current is { } host ? new HostPreferenceStore(host.Preferences) : noHostStore);
        set => store_ = value;
    }

    /// <summary>The app's data folder: analytics events and crash reports go below it. The given folder,
    /// else the running host's data folder; none: nothing is written.</summary>
    public string? DataFolder
    {
        get => dataFolder_ ?? Host.Current?.Folders.DataDir;
        set => dataFolder_ = value;
    }

    public ServiceLoop Loop { get; } = new();

    /// <summary>What the services show in the window now.</summary>
    public ServiceScreen Screen { get; } = new();

    internal AdServiceState Ads { get; }
    internal ConsentState Consent { get; }
    internal AnalyticsRecorder Analytics { get; }
    internal CrashState Crash { get; }

    /// <summary>Where the services' own lines go (the debug log).</summary>
    public Action<LogLevel, string> LogSink { get; set; } = Platform.Log.Write;

    /// <summary>The last lines of the debug log, for crash reports.</summary>
    public Func<IEnumerable<string>>? RecentLog { get; set; }

    internal void Log(LogLevel level, string message) => LogSink(level, message);

    /// <summary>Called by every service operation: the run's services make sure the running host pumps
    /// and draws them.</summary>
    internal void Touch()
    {
        if (ReferenceEquals(this, Current)) View.ServiceOverlay.Ensure();
    }
}
