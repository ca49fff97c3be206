using Platform;

namespace KeloAnalytics;

/// <summary>Lets a scene log the launch and the app-tracking answer by binding controls or notifications.</summary>
public sealed class EventAnalyticsInvoker : Component
{
    public void LogEventAppLaunch(int launchCount) => BaseEventAnalytics.EventAppLaunch(launchCount);

    public void LogEventIosAppTrackingAllowed() => BaseEventAnalytics.EventIosAppTrackingConsentResult(true);

    public void LogEventIosAppTrackingDenied() => BaseEventAnalytics.EventIosAppTrackingConsentResult(false);
}

/// <summary>Logs its named event when a scene calls it.</summary>
public sealed class FirebaseEventBehavior : Component
{
    public string EventName = "";

    public void LogEvent() => BaseEventAnalytics.LogEvent(EventName);
}

/// <summary>Logs its named event with one named parameter, the value coming from the binding.</summary>
public sealed class FirebaseEventWithParamBehavior : Component
{
    public string EventName = "";
    public string ParamName = "";

    public void LogEventWithParam(string paramValue) => BaseEventAnalytics.LogEvent(EventName, ParamName, paramValue);
}
