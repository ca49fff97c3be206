namespace KeloAnalytics;

/// <summary>What the analytics library asks of the platform: its settings asset and whether it runs on a phone.</summary>
internal static class AnalyticsEnvironment
{
    public static Func<string, EventAnalyticSettings?> LoadSettings = null!;
    public static Func<bool> IsMobilePlatform = null!;

    static AnalyticsEnvironment() => Reset();

    public static void Reset()
    {
        LoadSettings = _ => null;
        IsMobilePlatform = () => false;
    }
}
