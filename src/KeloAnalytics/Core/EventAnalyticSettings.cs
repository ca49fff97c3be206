namespace KeloAnalytics;

/// <summary>The analytics settings asset ("EventAnalyticSettings" in the resources).</summary>
public sealed class EventAnalyticSettings
{
    /// <summary>When false every event returns at once: nothing is echoed or sent.</summary>
    public bool AnalyticsEnabled { get; set; } = true;

    /// <summary>Echo each event to the debug log before sending.</summary>
    public bool ShowLogEventOnConsole { get; set; } = true;

    /// <summary>Send only on a phone; elsewhere the event is echoed but not sent.</summary>
    public bool TriggerOnMobileOnly { get; set; }
}
