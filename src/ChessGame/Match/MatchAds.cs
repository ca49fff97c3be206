using System.Collections;
using KeloAdmob;
using KeloCommon;
using Platform;

/// <summary>
/// The ads around the match: the banner a while into the scene, an interstitial loaded for each game
/// and shown between games and on the way to the menu.
/// </summary>
public sealed class MatchAds(Component host)
{
    private static readonly WaitForSeconds bannerWait = new(30f);

    /// <summary>Game time: the pause popup holds the banner back too.</summary>
    public IEnumerator BannerAfterWait()
    {
        yield return bannerWait;
        LoadBanner();
    }

    public void LoadBanner() =>
        AdsManager.LoadBannerAdShowDelay("BannerGame", host, 30f, BannerPosition.TOP, BannerAdSize.ADAPTIVE_BANNER);

    public static void LoadInterstitial() => AdsManager.LoadInterstitialAd("InsGame");

    /// <summary>Shows an interstitial if one is due; `onAdClosed` runs after it, or at once.</summary>
    public static void ShowInterstitial(Action onAdClosed) => AdsManager.ShowInterstitialAd(onAdClosed);

    public static void DestroyBanner() => AdsManager.DestroyBannerAd();

    /// <summary>An interstitial or the consent form covers the window.</summary>
    public static bool Covering => AdsManager.IsCoveringScreen;
}
