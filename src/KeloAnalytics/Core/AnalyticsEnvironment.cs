using Platform;

namespace KeloAnalytics;

/// <summary>Whether the app runs on a phone, as the analytics library sees it (a test may pretend).</summary>
internal static class AnalyticsEnvironment
{
    public static Func<bool> IsMobilePlatform = null!;

    static AnalyticsEnvironment() => Reset();

    public static void Reset() => IsMobilePlatform = () => App.IsMobilePlatform;
}
