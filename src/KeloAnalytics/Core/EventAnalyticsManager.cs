using Platform;

namespace KeloAnalytics;

/// <summary>Holds the settings that switch sending and echoing of analytics events; made on first use.</summary>
public sealed class EventAnalyticsManager
{
    public const string SettingsPath = "EventAnalyticSettings";

    // The single instance, kept per running host (the process, in the app).
    private static readonly HostLocal<EventAnalyticsManager> instance = new();

    private readonly EventAnalyticSettings eventAnalyticSettings;

    private EventAnalyticsManager()
    {
        var settings = Resources.LoadSettings<EventAnalyticSettings>(SettingsPath, AnalyticsJsonTypes.Default);
        if (settings == null)
        {
            // Without its settings nothing is known about consent to send: analytics stay off.
            Log.Error("EventAnalyticsManager: EventAnalyticSettings could not be loaded; analytics are off.");
            settings = new EventAnalyticSettings { AnalyticsEnabled = false };
        }
        eventAnalyticSettings = settings;
    }

    public static EventAnalyticsManager Instance
    {
        get
        {
            var manager = instance.Value;
            if (manager == null)
            {
                manager = new EventAnalyticsManager();
                instance.Value = manager;
                Log.Info("EventAnalyticsManager CreateInstance");
            }
            return manager;
        }
    }

    public static bool AnalyticsEnabled => Instance.eventAnalyticSettings.AnalyticsEnabled;
    public static bool ShowLogEventOnConsole => Instance.eventAnalyticSettings.ShowLogEventOnConsole;
    public static bool TriggerOnMobileOnly => Instance.eventAnalyticSettings.TriggerOnMobileOnly;

    internal static void ResetForTests() => instance.Value = null;
}
