using System.Globalization;
using System.Text;
using Platform;
using Services.Analytics;

namespace KeloAnalytics;

/// <summary>
/// Named analytics events with text parameters, echoed to the debug log when the settings say so, and
/// sent to the analytics service. A failure to send is written to the log, its reason once while it
/// lasts; the caller never sees it.
/// </summary>
public static class BaseEventAnalytics
{
    public const string LOG_TAG = "EventAnalytics";
    public const string EVENT_APP_LAUNCH = "app_launch";
    public const string EVENT_IOS_ATT = "ios_app_tracking";
    public const string PARAM_APP_LAUNCH_COUNT = "launch_count";
    public const string PARAM_IOS_ATT_CONSENT = "consent";

    private const string CONSENT_ALLOWED = "allowed";
    private const string CONSENT_DENIED = "denied";

    public static void LogEvent(string eventName)
    {
        if (!EventAnalyticsManager.AnalyticsEnabled) return;
        if (EventAnalyticsManager.ShowLogEventOnConsole) Log.Info(LOG_TAG + ": LogEvent [" + eventName + "]");
        if (!ShouldSend) return;
        Send(eventName, () => AnalyticsService.LogEvent(eventName));
    }

    public static void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (!EventAnalyticsManager.AnalyticsEnabled) return;
        if (EventAnalyticsManager.ShowLogEventOnConsole)
            Log.Info(LOG_TAG + ": LogEvent [" + eventName + "] [" + paramName + ": " + paramValue + "]");
        if (!ShouldSend) return;
        Send(eventName, () => AnalyticsService.LogEvent(eventName, paramName, paramValue));
    }

    /// <summary>The event with one text parameter per entry, in the map's order.</summary>
    public static void LogEvent(string eventName, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        if (!EventAnalyticsManager.AnalyticsEnabled) return;
        if (EventAnalyticsManager.ShowLogEventOnConsole)
        {
            var line = new StringBuilder(LOG_TAG + ": LogEvent [" + eventName + "]");
            foreach (var (name, value) in parameters) line.Append(" [").Append(name).Append(": ").Append(value).Append(']');
            Log.Info(line.ToString());
        }
        if (!ShouldSend) return;
        var list = new List<EventParameter>(parameters.TryGetNonEnumeratedCount(out int count) ? count : 4);
        foreach (var (name, value) in parameters) list.Add(new EventParameter(name, value));
        Send(eventName, () => AnalyticsService.LogEvent(eventName, list.ToArray()));
    }

    // Why sending failed last, per running game: a folder that cannot be written fails every event
    // alike, so the reason is said once and each later event that fails for it gets a short line.
    private static readonly HostLocal<string> failing = new();

    private static void Send(string eventName, Action send)
    {
        try
        {
            send();
            if (failing.Value != null)
            {
                failing.Value = null;
                Log.Info(LOG_TAG + ": events are recorded again");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The machine's refusal is told by its message; anything else is a fault, told with its stack.
            string reason = e is IOException or UnauthorizedAccessException ? e.Message : e.ToString();
            if (failing.Value == reason)
            {
                Log.Warning(LOG_TAG + ": LogEvent [" + eventName + "] not recorded (the same reason)");
                return;
            }
            failing.Value = reason;
            Log.Error(LOG_TAG + ": LogEvent [" + eventName + "] not recorded in " + (AnalyticsService.EventsFilePath ?? "the analytics file")
                + ": " + reason + " (later events that fail alike get a short line)");
        }
    }

    /// <summary>"app_launch" with the launch count's range, e.g. 25_50.</summary>
    public static void EventAppLaunch(int appLaunchCount)
    {
        int step = appLaunchCount <= 100 ? 25 : appLaunchCount <= 200 ? 50 : 100;
        LogEvent(EVENT_APP_LAUNCH, PARAM_APP_LAUNCH_COUNT, NumberRangeString(appLaunchCount, step));
    }

    public static void EventIosAppTrackingAllowed() => EventIosAppTrackingConsentResult(true);

    public static void EventIosAppTrackingDenied() => EventIosAppTrackingConsentResult(false);

    public static void EventIosAppTrackingConsentResult(bool isAllow) =>
        LogEvent(EVENT_IOS_ATT, PARAM_IOS_ATT_CONSENT, isAllow ? CONSENT_ALLOWED : CONSENT_DENIED);

    private static bool ShouldSend => !EventAnalyticsManager.TriggerOnMobileOnly || AnalyticsEnvironment.IsMobilePlatform();

    private static string NumberRangeString(int number, int rangeStep)
    {
        int low = number / rangeStep * rangeStep;
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", low, low + rangeStep);
    }
}
