using System.Globalization;

namespace KeloAdmob;

/// <summary>The arithmetic of interstitial frequency capping over the stored time of the last interstitial.</summary>
internal static class InsAdCapping
{
    /// <summary>The stored time when none is stored: long enough ago that the first interstitial passes.</summary>
    public const string NO_INTERSTITIAL_YET = "20231123_00:00:00";

    public static readonly DateTime NoInterstitialYet = DateTime.ParseExact(NO_INTERSTITIAL_YET,
        AdsManager.DefaultTimeFormatter, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    /// <summary>Reads a stored time; false when the text is not in the fixed format.</summary>
    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, AdsManager.DefaultTimeFormatter, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeLocal, out time);

    public static string Format(DateTime localTime) =>
        localTime.ToString(AdsManager.DefaultTimeFormatter, CultureInfo.InvariantCulture);

    /// <summary>Minutes, with fractions, from the last interstitial to now (negative when it lies ahead).</summary>
    public static double ElapsedMinutes(DateTime lastShown, DateTime now) => (now - lastShown).TotalMinutes;

    /// <summary>The capping test: enough time has passed (equality passes).</summary>
    public static bool Passes(double elapsedMinutes, float thresholdMinutes) => elapsedMinutes >= thresholdMinutes;

    /// <summary>"since last show 0.50m &lt; 1m threshold."</summary>
    public static string SinceLastShowText(double elapsedMinutes, float thresholdMinutes) =>
        string.Format(CultureInfo.InvariantCulture, "since last show {0:F2}m < {1}m threshold.", elapsedMinutes, thresholdMinutes);
}
