using Platform;


namespace Services.Ads;

/// <summary>
/// The ad service: initialisation and the settings that apply to every request. It initialises after a
/// short delay (or reports no status when told to fail); every result comes on the frame loop.
/// </summary>
public static class AdService
{
    private static AdServiceState State => ServiceRuntime.Current.Ads;

    /// <summary>Starts initialising; the callback gets the status, or none when initialisation failed.</summary>
    public static void Initialize(Action<InitializationStatus?> onInitialized) => State.Initialize(onInitialized);

    public static bool IsInitialized => State.IsInitialized;

    /// <summary>How often Initialize was called in this run.</summary>
    public static int InitializeCalls => State.InitializeCalls;

    public static void SetRequestConfiguration(RequestConfiguration configuration) =>
        State.RequestConfiguration = configuration;

    public static RequestConfiguration? RequestConfiguration => State.RequestConfiguration;

    /// <summary>Ask for the ad events on the frame loop. The stand-in delivers every event there anyway;
    /// the flag records that the app asked.</summary>
    public static bool RaiseAdEventsOnFrameLoop
    {
        get => State.RaiseEventsOnFrameLoop;
        set => State.RaiseEventsOnFrameLoop = value;
    }

    /// <summary>Ask the service to pause the app while a full-screen ad shows (a phone setting; kept, not used on a desktop).</summary>
    public static bool PauseAppWhileFullScreen
    {
        get => State.PauseAppWhileFullScreen;
        set => State.PauseAppWhileFullScreen = value;
    }
}

internal sealed class AdServiceState(ServiceRuntime runtime)
{
    private int responseCounter;

    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public RequestConfiguration? RequestConfiguration { get; set; }
    public bool RaiseEventsOnFrameLoop { get; set; }
    public bool PauseAppWhileFullScreen { get; set; }

    public void Initialize(Action<InitializationStatus?> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        runtime.Touch();
        InitializeCalls++;
        bool fails = runtime.Options.InitializationFails;
        runtime.Loop.Post(runtime.Options.InitializationDelay, () =>
        {
            if (fails)
            {
                runtime.Log(LogLevel.Warning, "Ad service (stand-in): initialisation failed as configured.");
                onInitialized(null);
                return;
            }
            IsInitialized = true;
            onInitialized(new InitializationStatus("house ads (stand-in): ready"));
        });
    }

    internal ResponseInfo NewResponse(string adUnitId) =>
        new($"standin-{Interlocked.Increment(ref responseCounter):D6}", adUnitId);
}
