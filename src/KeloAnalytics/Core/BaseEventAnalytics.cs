using System.Globalization;
using System.Text;
using Platform;
using Services.Analytics;

namespace KeloAnalytics;

/// <summary>
/// Named analytics events with text parameters, echoed to the debug log when the settings say so, and
/// sent to the analytics service. A failure to send is written to the log; the caller never sees it.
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
        try
        {
            AnalyticsService.LogEvent(eventName);
        }
        catch (Exception e)
        {
            Log.Error("LogEvent error!");
            Log.Error(e.ToString());
        }
    }

    public static void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (!EventAnalyticsManager.AnalyticsEnabled) return;
        if (EventAnalyticsManager.ShowLogEventOnConsole)
            Log.Info(LOG_TAG + ": LogEvent [" + eventName + "] [" + paramName + ": " + paramValue + "]");
        if (!ShouldSend) return;
        try
        {
            AnalyticsService.LogEvent(eventName, paramName, paramValue);
        }
        catch (Exception e)
        {
            Log.Error(LOG_TAG + ": LogEvent error!");
            Log.Error(e.ToString());
        }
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
        try
        {
            var list = new List<EventParameter>(parameters.TryGetNonEnumeratedCount(out int count) ? count : 4);
            foreach (var (name, value) in parameters) list.Add(new EventParameter(name, value));
            AnalyticsService.LogEvent(eventName, list.ToArray());
        }
        catch (Exception e)
        {
            Log.Error(LOG_TAG + ": LogEvent error!");
            Log.Error(e.ToString());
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
