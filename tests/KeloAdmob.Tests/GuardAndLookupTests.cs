/*
 * Checks when AdsManager refuses work, what it logs then, and how rewarded and native overlay ads
 * run from request to destroy. Every test builds an AdsTestGame and, where ads are needed,
 * initialises them first; it then calls the static AdsManager and runs game time forward until the
 * expected state or log line appears. Log texts are compared literally, so rewording a message in
 * the ad code breaks these tests. A refused show must still call its closed callback, because the
 * calling game flow continues from there.
 */
using Platform;
using Services;
using Services.Ads;

namespace KeloAdmob.Tests;

/// <summary>
/// AdsManager is static, so its state is common to the whole process. Classes in the same xUnit
/// collection do not run in parallel, which keeps their games from disturbing one another.
/// </summary>
[Collection("ads")]
public class GuardAndLookupTests
{
    /// <summary>
    /// Each row pairs the operation name expected in the log with a call that is handed a closed
    /// callback. Rows written with a discard have no such parameter to pass it to, so their
    /// callback must stay uncalled.
    /// </summary>
    public static TheoryData<string, Action<Action>> GuardedOperations() => new()
    {
        { "LoadBannerAd", _ => AdsManager.LoadBannerAd("BannerGame") },
        { "LoadBannerAdShowOnLoaded", _ => AdsManager.LoadBannerAdShowOnLoaded("BannerGame") },
        { "LoadBannerAdShowDelay", _ => AdsManager.LoadBannerAdShowDelay("BannerGame", null) },
        { "ShowBannerAd", _ => AdsManager.ShowBannerAd() },
        { "LoadInterstitialAd", _ => AdsManager.LoadInterstitialAd("InsGame") },
        { "ShowInterstitialAd", closed => AdsManager.ShowInterstitialAd(closed) },
        { "ShowInterstitialAdNoFrequencyCapping", closed => AdsManager.ShowInterstitialAdNoFrequencyCapping(closed) },
        { "RequestRewardedAd", _ => AdsManager.RequestRewardedAd("Rewarded") },
        { "ShowRewardedAd", closed => AdsManager.ShowRewardedAd(null, closed) },
        { "RequestNativeOverlayAd", _ => AdsManager.RequestNativeOverlayAd("Native", AdPosition.Bottom) },
        { "RenderNativeOverlayAd", _ => AdsManager.RenderNativeOverlayAd() },
        { "ShowNativeOverlayAd", _ => AdsManager.ShowNativeOverlayAd() },
    };

    [Theory]
    [MemberData(nameof(GuardedOperations))]
    public void With_ads_disabled_every_guarded_operation_is_skipped_and_calls_its_closed_callback(string operation, Action<Action> call)
    {
        using var t = new AdsTestGame();
        // Initialisation runs as usual here; only the settings switch turns ads off, so the skip
        // comes from that setting and not from a missing start.
        t.InitializeAds(AdsTestGame.Settings(adEnabled: false));
        bool closed = false;
        call(() => closed = true);
        Assert.True(t.LogContains($"KeloAdmob.AdsManager: {operation} skipped because CanShowAd False.", LogLevel.Warning));
        // The expected value is worked out from the name: it must start with Show and contain
        // Interstitial or Rewarded. ShowRewardedAd gives true, while LoadInterstitialAd fails the
        // first part and ShowBannerAd the second, so both give false. A new row with a callback
        // has to fit this pattern.
        Assert.Equal(operation.StartsWith("Show", StringComparison.Ordinal) && (operation.Contains("Interstitial") || operation.Contains("Rewarded")), closed);
        // A second of game time gives a wrongly accepted request the chance to produce a banner or
        // a ready interstitial before the checks below.
        t.Run(1);
        Assert.Empty(t.Runtime.Screen.Banners);
        Assert.False(AdsManager.IsInterstitialAdReady);
    }

    [Theory]
    [InlineData("banner", "KeloAdmob.AdsManager: loadBannerAd ignored. adUnitId is null.", LogLevel.Warning)]
    [InlineData("interstitial", "KeloAdmob.AdsManager: loadInterstitialAd skipped, because adUnitId is null.", LogLevel.Error)]
    [InlineData("rewarded", "KeloAdmob.AdsManager: loadRewardedAd skipped, because adUnitId is null.", LogLevel.Error)]
    [InlineData("native", "KeloAdmob.AdsManager: loadNativeOverlayAd skipped, because adUnitId is null.", LogLevel.Warning)]
    public void A_unit_missing_from_the_settings_writes_the_lookup_error_then_the_format_message(string format, string message, LogLevel level)
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        switch (format)
        {
            case "banner": AdsManager.LoadBannerAd("Nope"); break;
            case "interstitial": AdsManager.LoadInterstitialAd("Nope"); break;
            case "rewarded": AdsManager.RequestRewardedAd("Nope"); break;
            default: AdsManager.RequestNativeOverlayAd("Nope", AdPosition.Top); break;
        }
        // FindIndex returns the first match, or -1 when there is none. The lookup error is shared
        // by the four formats, and the second message tells which format gave up.
        var lookup = t.Game.Log.ToList().FindIndex(l => l.Level == LogLevel.Error &&
            l.Message == "KeloAdmob.AdsManager: Ad unit name Nope does NOT exists in AdSettings!");
        var then = t.Game.Log.ToList().FindIndex(l => l.Level == level && l.Message == message);
        // The comparison also covers a missing second message: with the lookup at 5 and the
        // message at -1, -1 > 5 is false and the test fails.
        Assert.True(lookup >= 0 && then > lookup, $"lookup at {lookup}, message at {then}");
    }

    [Fact]
    public void A_rewarded_ad_gives_its_reward_then_its_closed_callback()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        AdsManager.RequestRewardedAd("Rewarded");
        t.RunUntil(() => AdsManager.IsRewardedAdReady, "the rewarded ad");
        Assert.True(t.LogContains("Rewarded ad loaded."));
        // Both callbacks write into one list, so their order is tested as well as their number.
        var events = new List<string>();
        AdsManager.ShowRewardedAd(r => events.Add($"reward {r.Amount}"), () => events.Add("closed"));
        t.RunUntil(() => t.OverlayShows("AdFullScreen"), "the ad");
        t.PressElement("AdCloseButton");
        t.RunUntil(() => events.Count == 2, "reward and close");
        Assert.Equal(new[] { "reward 10", "closed" }, events);
        Assert.True(t.LogContains("KeloAdmob.RewardedAd: Rewarded ad rewarded the user. Type: coins, amount: 10."));

        AdsManager.DestroyRewardedAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: destroyRewardedAd Rewarded completed."));
        bool closed = false;
        // After the destroy there is no rewarded ad left, and the callback has to come within the
        // call itself, as no game time runs before the check.
        AdsManager.ShowRewardedAd(null, () => closed = true);
        Assert.True(closed);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: showRewardedAd skipped, because rewardedAdBehavior is null.", LogLevel.Error));

        // A second game is started for the load failure, with its own options and with detail
        // logging off. The error line must appear all the same, since it is not one of the
        // details.
        using var failing = new AdsTestGame(new StandInOptions().SetFault(AdFormat.Rewarded, AdFault.NoFill));
        failing.InitializeAds(AdsTestGame.Settings(details: false));
        AdsManager.RequestRewardedAd("Rewarded");
        failing.RunUntil(() => failing.LogContains("Rewarded ad failed to load an ad with error : { Code: 3", LogLevel.Error),
            "the load error, written without details too");
    }

    [Fact]
    public void A_native_overlay_is_rendered_shown_hidden_and_destroyed_by_name()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        AdsManager.RequestNativeOverlayAd("Native", AdPosition.Bottom);
        // The repeat comes before any game time has run, so the first request is still loading. It
        // already counts as existing and blocks the second.
        AdsManager.RequestNativeOverlayAd("Native", AdPosition.Bottom);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadNativeOverlayAd skipped, because a nativeOverlayAd exists.", LogLevel.Warning));
        t.RunUntil(() => t.LogContains("Native Overlay ad loaded with response : "), "the native ad");
        AdsManager.RenderNativeOverlayAd();
        // Rendering takes effect as the game runs, so a short run is needed before the overlay and
        // its impression line can be checked. Hiding is given time in the same way.
        t.Run(0.2);
        Assert.True(t.OverlayShows("AdNativeOverlay"));
        Assert.True(t.LogContains("Native Overlay ad recorded an impression."));
        AdsManager.HideNativeOverlayAd();
        t.Run(0.1);
        Assert.False(t.OverlayShows("AdNativeOverlay"));
        AdsManager.DestroyNativeOverlayAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: destroyNativeOverlayAd Native completed."));
        Assert.False(AdsManager.IsNativeOverlayAdExists);
        // Hiding with nothing to hide must end in a warning and not in an exception.
        AdsManager.HideNativeOverlayAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: hideNativeOverlayAd skipped, because no nativeOverlayAd exists.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, 3f, 0.25f)]
    [InlineData(false, 30f, 2f)]
    public void A_development_build_shortens_the_banner_delay_and_the_capping_interval(bool development, float delay, float capping)
    {
        // Settings are the same in both cases and only the development flag differs. The delay
        // falls from 30 to 3 seconds, a tenth, and a capping of 2 minutes falls to 0.25, an
        // eighth.
        using var t = new AdsTestGame(development: development);
        Assert.Equal(delay, AdSettings.BannerAdDelayShowSecsDefault);
        Assert.Equal(capping, AdsTestGame.Settings(cappingMins: 2f).InsAdCappingMins);
    }
}
