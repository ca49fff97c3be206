using Platform;
using Services;
using Services.Ads;

namespace KeloAdmob.Tests;

/// <summary>
/// The manager, the delay and the time scale are static, so tests touching them must not run side
/// by side; the collection turns that off.
/// </summary>
[Collection("ads")]
public class BannerAndDelayTests
{
    [Fact]
    public void A_hidden_banner_shows_on_request_once_and_a_second_banner_is_never_loaded()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        AdsManager.LoadBannerAd("BannerGame");
        Assert.True(AdsManager.IsBannerAdExists);
        // Long enough for the ad to arrive, so the checks that follow show a banner kept hidden
        // and not merely one still loading.
        t.Run(1.5);
        Assert.False(AdsManager.IsBannerAdVisible);
        Assert.False(t.OverlayShows("AdBanner"));

        AdsManager.ShowBannerAd();
        AdsManager.ShowBannerAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: showBannerAd skipped. The bannerAd BannerGame has already shown.", LogLevel.Warning));
        t.Run(0.1);
        Assert.True(t.OverlayShows("AdBanner"));
        // The paid line closes what it opens.
        t.RunUntil(() => t.LogContains("KeloAdmob.BannerAd: Banner ad received a paid event."), "the banner's paid event");
        Assert.True(t.LogContains("KeloAdmob.BannerAd: Banner ad received a paid event. (currency: USD, value: 1200)"));
        // The strip lies across the top of the 540x960 window: 150 of 1920 reference pixels.
        var strip = t.Game.LastFrame.SpriteOf("AdBanner");
        Assert.NotNull(strip);
        Assert.Equal(0f, strip!.Rect.Y, 0.5f);
        Assert.Equal(75f, strip.Rect.Height, 0.5f);
        Assert.Equal(540f, strip.Rect.Width, 0.5f);
        Assert.NotNull(t.Game.LastFrame.TextOf("AdBannerHeadline"));
        Assert.True(t.Game.LastFrame.ShowsText("Ad"));

        AdsManager.LoadBannerAdShowOnLoaded("Native");          // another unit: still ignored
        Assert.True(t.LogContains("KeloAdmob.AdsManager: loadBannerAd ignored. A bannerAd exists.", LogLevel.Warning));
        // The ignored load must not have left a second view behind on the screen either.
        Assert.Single(t.Runtime.Screen.Banners);

        AdsManager.HideBannerAd();
        AdsManager.HideBannerAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: hideBannerAd skipped. The bannerAd BannerGame has already hide.", LogLevel.Warning));
        AdsManager.DestroyBannerAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: destroyBannerAd BannerGame completed."));
        AdsManager.DestroyBannerAd();
        Assert.True(t.LogContains("KeloAdmob.AdsManager: destroyBannerAd skipped, no ad to destroy.", LogLevel.Warning));
        t.Run(0.1);
        Assert.False(t.OverlayShows("AdBanner"));
        Assert.Empty(t.Runtime.Screen.Banners);
    }

    [Fact]
    public void Every_house_ads_texts_fit_their_banner_the_call_to_action_inside_its_button_the_others_before_it()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        var seen = new HashSet<string>();
        // The stand-in serves its house ads in turn: four banners show each of them.
        for (int i = 0; i < 4; i++)
        {
            // The banner is destroyed at the end of each round, because otherwise this load would
            // be ignored and the next house ad would not come up.
            AdsManager.LoadBannerAdShowOnLoaded("BannerGame");
            t.RunUntil(() => t.OverlayShows("AdBanner"), "the banner");
            t.Run(0.1);
            var button = t.Game.LastFrame.SpriteOf("AdBannerAction")!;
            var caption = t.Game.LastFrame.TextOf("AdBannerActionCaption")!;
            seen.Add(caption.Text);
            float drawn = t.Game.Backend.MeasureText(caption.Text, FontFace.SansBold, caption.FontSize).X;
            // The caption needs 12 pixels free on both sides, so a button 150 wide leaves 126 for
            // the text.
            Assert.True(drawn <= button.Rect.Width - 2 * 12f, $"\"{caption.Text}\" is {drawn} wide on a button {button.Rect.Width} wide");
            foreach (var (name, font) in new[] { ("AdBannerHeadline", FontFace.SansBold), ("AdBannerBody", FontFace.Sans) })
            {
                var text = t.Game.LastFrame.TextOf(name)!;
                // Uses the measured end of the text and not its box, which may be wider than what
                // is drawn.
                float end = text.Rect.X + t.Game.Backend.MeasureText(text.Text, font, text.FontSize).X;
                Assert.True(end <= button.Rect.X, $"\"{text.Text}\" ends at {end}, under the button from {button.Rect.X}");
            }
            AdsManager.DestroyBannerAd();
            t.Run(0.1);
        }
        Assert.Contains("Set up the board", seen);
    }

    [Fact]
    public void A_delayed_banner_shows_its_delay_after_the_first_ad_and_a_pause_lengthens_it()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        AdsManager.LoadBannerAdShowDelay("BannerGame", t.Host, 30f);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: LoadBannerAdShowDelay with delay show 30s"));
        t.RunUntil(() => t.LogContains("KeloAdmob.DelayHelper: Run a delay routine in 30s"), "the delay to start when the ad arrived");
        Assert.True(t.LogContains("KeloAdmob.BannerAd: Banner ad loaded."));
        // The delay counts from the arrival of the ad and not from the call above, so the start is
        // read after the log shows the delay running.
        double start = t.Game.Clock.GameTime;

        t.Run(10);
        Time.TimeScale = 0;                                      // the pause popup
        t.Run(20);
        Time.TimeScale = 1;
        // Game time so far is 10 + 0 + 19.5 = 29.5 s although 49.5 s were run, so the banner must
        // still be hidden and is due half a second later.
        t.Run(19.5);
        Assert.False(AdsManager.IsBannerAdVisible);
        t.RunUntil(() => AdsManager.IsBannerAdVisible, "the banner after its delay");
        Assert.InRange(t.Game.Clock.GameTime - start, 29.9, 30.2);
        t.Run(0.1);
        Assert.True(t.OverlayShows("AdBanner"));
    }

    [Fact]
    public void Hiding_while_the_show_is_pending_cancels_it_and_a_zero_delay_shows_at_once()
    {
        using var t = new AdsTestGame(new StandInOptions { BannerRefreshSeconds = 2 });
        t.InitializeAds();
        AdsManager.LoadBannerAdShowDelay("BannerGame", t.Host, 5f);
        t.RunUntil(() => DelayHelper.IsDelayRunning, "the delay");
        AdsManager.HideBannerAd();
        Assert.True(t.LogContains("KeloAdmob.DelayHelper: Stop delayRoutine."));
        Assert.False(DelayHelper.IsDelayRunning);
        // Eight seconds with a refresh every two bring the loaded line at least three times, yet
        // the delay must have been started only once: a refresh may not undo the hiding.
        t.Run(8);                                                // refreshes come, the loaded callback does not run again
        Assert.False(AdsManager.IsBannerAdVisible);
        Assert.Equal(1, t.LogCount("KeloAdmob.DelayHelper: Run a delay routine"));
        Assert.True(t.LogCount("KeloAdmob.BannerAd: Banner ad loaded.") >= 3);
        AdsManager.DestroyBannerAd();

        AdsManager.LoadBannerAdShowDelay("BannerGame", t.Host, 0f);
        Assert.True(t.LogContains("KeloAdmob.AdsManager: LoadBannerAdShowDelay then show immediately"));
        // The manager reports the banner visible as soon as showing is requested; the screen
        // follows only when the ad has arrived, hence the wait after this.
        Assert.True(AdsManager.IsBannerAdVisible);
        t.RunUntil(() => t.Runtime.Screen.VisibleBanner != null, "the banner on screen");
    }

    [Fact]
    public void DelayHelper_runs_one_delay_at_a_time_on_game_time()
    {
        using var t = new AdsTestGame();
        var ran = new List<string>();
        DelayHelper.StopDelay();                                 // nothing stored: writes nothing
        Assert.False(t.LogContains("Stop delayRoutine"));

        DelayHelper.StartDelay(t.Host, 1f, () => ran.Add("first"));
        DelayHelper.StartDelay(t.Host, 2f, () => ran.Add("second"));
        Assert.True(t.LogContains("KeloAdmob.DelayHelper: Stop a running delayRoutine to start new one.", LogLevel.Warning));
        // The first delay would have run after 1 s, so an empty list at 1.5 s shows that it was
        // really replaced. At 2.1 s the second one is due.
        t.Run(1.5);
        Assert.Empty(ran);
        t.Run(0.6);
        Assert.Equal(new[] { "second" }, ran);
        Assert.True(DelayHelper.IsDelayRunning);                 // the handle stays after the action ran

        // The same messages may already be in the log from the delays above, so only lines written
        // after this point are examined. The warning appears again because the finished delay
        // still counts as running.
        var lines = t.LogFromNow();
        DelayHelper.StartDelay(t.Host, 0f, () => ran.Add("zero"));
        Assert.Contains(lines(), l => l.Message == "KeloAdmob.DelayHelper: Stop a running delayRoutine to start new one.");
        Assert.Contains(lines(), l => l.Message == "KeloAdmob.DelayHelper: Run a delay routine in 0s");
        Assert.Single(ran);                                      // not inside StartDelay
        // Even a zero delay waits for the game loop, so its action needs frames to run.
        t.Game.RunFrames(2);
        Assert.Equal("zero", ran[^1]);

        DelayHelper.StartDelay(t.Host, 1.25f, () => ran.Add("paused"));
        Assert.True(t.LogContains("KeloAdmob.DelayHelper: Run a delay routine in 1.25s"));
        Time.TimeScale = 0;
        t.Run(5);
        Assert.DoesNotContain("paused", ran);
        Time.TimeScale = 1;
        // The five seconds at time scale zero counted for nothing, so the full 1.25 s still has to
        // pass.
        t.Run(1.3);
        Assert.Contains("paused", ran);
    }

    [Fact]
    public void The_banner_wrapper_runs_its_loaded_callback_once_and_writes_nothing_without_details()
    {
        using var t = new AdsTestGame(new StandInOptions { BannerRefreshSeconds = 1 });
        var banner = new BannerAd(new AdUnit("a", "i", "Quiet")) { ShowDetailsLog = false };
        int loaded = 0;
        banner.OnAdLoaded = () => loaded++;
        // The returned function reads the log when it is called, so the check after the two
        // Destroy calls covers the whole life of this banner.
        var lines = t.LogFromNow();
        banner.LoadInvisible();
        t.Run(4);
        // A refresh every second loads several ads in four seconds, but the callback belongs to
        // the first alone.
        Assert.Equal(1, loaded);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        Assert.Null(t.Runtime.Screen.VisibleBanner);
        banner.Show();
        banner.Destroy();
        banner.Destroy();
        Assert.DoesNotContain(lines(), l => l.Message.Contains("KeloAdmob.BannerAd"));

        var loud = new BannerAd(new AdUnit("a", "i", "Loud")) { ShowDetailsLog = true };
        // The wish to be seen is remembered without a view, so the Load that follows puts the
        // banner on screen with no second Show.
        loud.Show();                                             // before any view: visible, no message
        Assert.True(loud.IsVisible);
        loud.Load();
        Assert.True(t.LogContains("KeloAdmob.BannerAd: Load"));
        t.RunUntil(() => t.Runtime.Screen.VisibleBanner != null, "the banner");
        // The default platform of the test host is neither of the two phones, so the unit id falls
        // back to the unused one.
        Assert.Equal(AdConstants.AD_ID_UNUSED, t.Runtime.Screen.VisibleBanner!.AdUnitId);
        Assert.Equal(AdSize.AnchoredAdaptive(AdSize.FULL_WIDTH), t.Runtime.Screen.VisibleBanner.Size);
        Assert.Equal(AdPosition.Top, t.Runtime.Screen.VisibleBanner.Position);
    }

    [Theory]
    [InlineData("Android", "android-id")]
    [InlineData("IPhone", "ios-id")]
    [InlineData("Other", "unused")]
    public void A_wrapper_picks_the_unit_id_of_the_running_platform(string platform, string expected)
    {
        using var t = new AdsTestGame();
        // Replaces the platform query before the banner loads, since the id is looked up from it;
        // a platform other than the two phones yields "unused".
        AdsEnvironment.Platform = () => Enum.Parse<RuntimePlatform>(platform);
        var banner = new BannerAd(new AdUnit("android-id", "ios-id", "Unit"));
        banner.Load();
        Assert.Equal(expected, t.Runtime.Screen.Banners.Single().AdUnitId);
    }
}
