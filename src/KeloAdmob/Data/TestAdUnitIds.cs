/*
 * Holds sample ids as compile-time constants, one Android and iOS pair per ad format, which can
 * fill the two id fields of an AdUnit.
 */
namespace KeloAdmob;

/// <summary>The ad vendor's published sample unit ids, for settings used in development.</summary>
public static class TestAdUnitIds
{
    /// <summary>
    /// An app id, marked by "~"; the ids with "/" name ad units, and only those belong in an
    /// AdUnit.
    /// </summary>
    public const string AppIdExample = "ca-app-pub-3940256099942544~3347511713";
    public const string BannerTestIdAndroid = "ca-app-pub-3940256099942544/6300978111";
    public const string BannerTestIdIos = "ca-app-pub-3940256099942544/2934735716";
    public const string InterstitialTestIdAndroid = "ca-app-pub-3940256099942544/1033173712";
    public const string InterstitialTestIdIos = "ca-app-pub-3940256099942544/4411468910";
    public const string RewardedTestIdAndroid = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedTestIdIos = "ca-app-pub-3940256099942544/1712485313";
}
