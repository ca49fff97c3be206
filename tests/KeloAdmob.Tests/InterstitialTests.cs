/*
 * Tests the interstitial from load to close, together with the frequency capping that decides
 * whether it may show or be replaced. An ad has to be loaded and ready before a show succeeds; the
 * show covers the window, and closing it destroys the ad, leaves the time in the preferences and
 * calls the caller back. Refused and failed shows call back too, and a show refused by capping
 * keeps the ad. The tests control the capping through the stored time and the game's clock, t.Now.
 */
using Platform;
using Services;

namespace KeloAdmob.Tests;

[Collection("ads")]
public class InterstitialTests
{
    /// <summary>
    /// Needs initialised ads. Loading finishes only as game time passes, so this runs the game
    /// until the ad is ready; a show called straight after LoadInterstitialAd would find nothing to
    /// present.
    /// </summary>
    private static void LoadReady(AdsTestGame t, string unit = "InsGame")
    {
        AdsManager.LoadInterstitialAd(unit);
        t.RunUntil(() => AdsManager.IsInterstitialAdReady, "a ready interstitial");
    }

    [Fact]
    public void A_shown_interstitial_covers_the_window_until_its_close_control_and_then_the_caller_goes_on()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        LoadReady(t);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: LoadInterstitialAd InsGame"));
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadInterstitialAd InsGame"));
        Assert.True(t.LogContains("KeloAdmob.InterstitialAd: Interstitial ad loaded."));
        // A counter is used in place of a flag so that a second callback is noticed; the last
        // lines run another second and expect it still to be 1.
        int closed = 0;
        AdsManager.ShowInterstitialAd(() => closed++);
        t.Run(0.5);
        Assert.True(t.OverlayShows("AdFullScreen"));
        Assert.True(t.OverlayShows("AdBadge"));
        Assert.True(t.Game.Host.Interface.AnyBlocker);            // the game below takes no press
        Assert.Equal(0, closed);
        Assert.Equal("unused", t.Runtime.Screen.FullScreen!.AdUnitId);   // a desktop has no unit ids
        // The paid line closes what it opens.
        Assert.True(t.LogContains("KeloAdmob.InterstitialAd: OnAdPaid (currency: USD, value: 4500)"));

        t.PressElement("AdCloseButton");
        t.RunUntil(() => closed == 1, "the closed callback");
        Assert.False(t.OverlayShows("AdFullScreen"));
        // A shown ad is used up: closing destroys it, and the next show needs a new load.
        Assert.False(AdsManager.IsInterstitialAdReady);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: destroyInterstitialAd InsGame completed."));
        // The saved text uses the format yyyyMMdd_HH:mm:ss, the same one the capping cases store.
        // It is also looked for in the file, because a value held only in memory would be lost
        // when the game ends.
        Assert.Equal("20261223_12:00:00", t.Pref(AdsManager.PrefsKeyRecentInsAdTime));
        Assert.Contains("20261223_12:00:00", File.ReadAllText(t.Game.Host.Preferences.FilePath));   // committed
        t.Run(1);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_banner_that_shows_while_an_interstitial_covers_the_window_stays_under_it()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        LoadReady(t);
        AdsManager.LoadBannerAd("BannerGame");
        // The banner is given time to load but is not shown yet, so that its show falls while the
        // interstitial is already open.
        t.Run(1.5);
        int closed = 0;
        AdsManager.ShowInterstitialAd(() => closed++);
        t.Run(0.5);
        AdsManager.ShowBannerAd();
        t.Run(0.5);
        Assert.True(t.OverlayShows("AdBanner"));

        var sprites = t.Game.LastFrame.Sprites.Select(s => s.Source).ToList();
        // Sprites are listed in drawing order, and later ones cover earlier ones. The last banner
        // sprite must therefore come before the first sprite of the close control. A missing
        // banner would give -1 and pass, which is why its presence is checked first.
        Assert.True(sprites.LastIndexOf("AdBanner") < sprites.IndexOf("AdCloseButton"), "the banner is drawn over the interstitial");
        t.PressElement("AdCloseButton");   // the close control lies under the banner's strip
        t.RunUntil(() => closed == 1, "the closed callback");
        Assert.False(t.OverlayShows("AdFullScreen"));
        // The press must reach the close control only; a click on the banner here would mean that
        // input ignores the drawing order.
        Assert.False(t.LogContains("Banner view was clicked"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_present_still_lets_the_caller_go_on()
    {
        // The load succeeds under this fault and only presenting fails, so the test gets past
        // LoadReady and into the failure path of the show.
        using var t = new AdsTestGame(new StandInOptions().SetFault(AdFormat.Interstitial, AdFault.PresentFails));
        t.InitializeAds();
        LoadReady(t);
        int closed = 0;
        AdsManager.ShowInterstitialAd(() => closed++);
        t.RunUntil(() => closed == 1, "the closed callback after a failed present");
        Assert.True(t.LogContains("KeloAdmob.InterstitialAd: OnAdFullScreenContentFailed with error: ", LogLevel.Warning));
        Assert.False(t.OverlayShows("AdFullScreen"));
        Assert.False(AdsManager.IsInterstitialAdReady);
        t.Run(1);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The clock reads 12:00:00 and the threshold is 1 minute. A stored 11:59:30 gives 0.50m, which
    /// is below 1 and blocks; 11:59:00 gives exactly 1 and passes; 12:10:00 gives -10.00m, also
    /// below 1, so a future time blocks too.
    /// </summary>
    [Theory]
    [InlineData(null, true, null)]                           // first run: counted from 23 November 2023
    [InlineData("20261223_11:59:30", false, "since last show 0.50m < 1m threshold.")]
    [InlineData("20261223_11:59:00", true, null)]            // exactly the threshold passes
    [InlineData("20261223_12:10:00", false, "since last show -10.00m < 1m threshold.")] // the clock was turned back
    [InlineData("23/12/2026 11:59", true, null)]            // unreadable: no interstitial shown yet
    public void Capping_lets_an_interstitial_through_only_after_the_threshold(string? stored, bool shows, string? warning)
    {
        using var t = new AdsTestGame();
        // The time is stored before ads are initialised. Null leaves the key unset, which is the
        // state of a first run.
        if (stored != null) t.SetPref(AdsManager.PrefsKeyRecentInsAdTime, stored);
        t.InitializeAds();
        LoadReady(t);
        int closed = 0;
        var lines = t.LogFromNow();
        AdsManager.ShowInterstitialAd(() => closed++);
        if (shows)
        {
            // The callback must still be waiting, as the ad has only begun to show. A call at this
            // point would mean that the show was skipped.
            Assert.Equal(0, closed);
            t.RunUntil(() => t.Runtime.Screen.FullScreen != null, "the ad on screen");
            Assert.True(t.LogContains("KeloAdmob.AdsManager: showInterstitialAd InsGame"));
        }
        else
        {
            Assert.Equal(1, closed);                             // at once
            Assert.Contains(lines(), l => l.Level == LogLevel.Warning &&
                l.Message == "KeloAdmob.AdsManager: ShowInterstitialAd skipped because frequency capping limit, " + warning);
            // A refused show must not renew the stored time; otherwise repeated attempts would
            // keep pushing the next allowed show further away.
            Assert.Equal(stored, t.Pref(AdsManager.PrefsKeyRecentInsAdTime));   // unchanged
            Assert.True(AdsManager.IsInterstitialAdReady);       // the ad stays for later
        }
        if (stored == "23/12/2026 11:59")
            Assert.True(t.LogContains("is unreadable; it counts as no interstitial shown yet.", LogLevel.Warning));
    }

    [Fact]
    public void A_ready_interstitial_is_kept_inside_the_capping_window_and_replaced_after_it()
    {
        using var t = new AdsTestGame();
        // Half a minute has passed since the last show, so a new ad could not be shown yet and the
        // ready one is kept.
        t.SetPref(AdsManager.PrefsKeyRecentInsAdTime, "20261223_11:59:30");
        t.InitializeAds();
        LoadReady(t);
        AdsManager.LoadInterstitialAd("InsGame");
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadInterstitialAd skipped, because CanRequestInterstitialAd false with reason: interstitialAd already exists.", LogLevel.Warning));
        Assert.True(AdsManager.IsInterstitialAdReady);

        // This makes it 1.5 minutes since the stored time, which is past the threshold. The same
        // kind of request now destroys the ready ad and loads a new one.
        t.Now = t.Now.AddMinutes(1);
        // Another unit name is used so that the log line proves which request was carried out.
        AdsManager.LoadInterstitialAd("InsMenu");
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadInterstitialAd called with an existing interstitial. Destroy the existing and create new one.", LogLevel.Warning));
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadInterstitialAd InsMenu"));
        Assert.False(AdsManager.IsInterstitialAdReady);          // the new one is loading
        t.RunUntil(() => AdsManager.IsInterstitialAdReady, "the new interstitial");
    }

    [Fact]
    public void Without_a_ready_ad_the_show_is_skipped_and_the_caller_goes_on_at_once()
    {
        using var t = new AdsTestGame(new StandInOptions().SetFault(AdFormat.Interstitial, AdFault.NoFill));
        t.InitializeAds();
        int closed = 0;
        // Nothing has been requested yet, so the reason is that the ad is null. After the failed
        // load below, the show is refused for a different reason, CanShowAd false.
        AdsManager.ShowInterstitialAd(() => closed++);
        Assert.Equal(1, closed);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: showInterstitialAd skipped, because ad is null.", LogLevel.Warning));

        AdsManager.LoadInterstitialAd("InsGame");
        t.RunUntil(() => t.LogContains("KeloAdmob.InterstitialAd: Interstitial ad failed to load an ad with error : { Code: 3, Message: No fill."), "the load failure");
        AdsManager.ShowInterstitialAd(() => closed++);
        Assert.Equal(2, closed);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: showInterstitialAd skipped, because CanShowAd false.", LogLevel.Warning));
        // Neither skipped show may write a time, or the first real interstitial would be held back
        // by capping.
        Assert.Null(t.Pref(AdsManager.PrefsKeyRecentInsAdTime));
    }
}
