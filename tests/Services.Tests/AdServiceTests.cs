/*
 * Exercises ad initialization and the four ad formats against a runtime whose callbacks are queued
 * and delivered by frames. A test builds the runtime with its options, drives it with a TestClock,
 * attaches handlers to the ad and then advances frames. Screen state such as FullScreen or Banners
 * is checked straight after a call, while events are checked after the frames that deliver them.
 * The handlers must be attached before those frames run, or the events would be missed.
 */
using Services.Ads;

namespace Services.Tests;

public class AdServiceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list is shared by the
    /// runtimes of one test but not between tests.
    /// </summary>
    private readonly List<string> log = new();

    [Fact]
    public void Initialises_after_its_delay_or_reports_no_status_when_told_to_fail()
    {
        // The delay of 0.05 s is three frames of 1/60 s, long enough for the clock to stop before
        // it is over.
        var runtime = Runtimes.New(log, new StandInOptions { InitializationDelay = 0.05 });
        var clock = new TestClock(runtime);
        InitializationStatus? status = null;
        int calls = 0;
        runtime.Ads.Initialize(s => { status = s; calls++; });
        Assert.Equal(0, calls);
        // Run works in whole frames: asked for 0.025 s it stops after two, at about 0.033 s, still
        // short of 0.05 s. The next run goes on to about 0.133 s and passes the due time.
        clock.Run(runtime.Options.InitializationDelay / 2);
        Assert.Equal(0, calls);
        clock.Run(0.1);
        Assert.Equal(1, calls);
        Assert.NotNull(status);
        Assert.True(runtime.Ads.IsInitialized);

        // The variable status still holds the non-null value of the first runtime, so the null
        // check below passes only if this callback really delivered null.
        var failing = Runtimes.New(log, new StandInOptions { InitializationFails = true });
        var failingClock = new TestClock(failing);
        bool reported = false;
        failing.Ads.Initialize(s => { reported = true; status = s; });
        failingClock.Run(1);
        Assert.True(reported);
        Assert.Null(status);
        Assert.False(failing.Ads.IsInitialized);

        // Without a delay (the game's) the report comes on the next frame, never inside the call.
        var prompt = Runtimes.New(log);
        bool promptly = false;
        prompt.Ads.Initialize(_ => promptly = true);
        Assert.False(promptly);
        new TestClock(prompt).Frame();
        Assert.True(promptly);
    }

    [Fact]
    public void A_banner_shows_its_ad_once_loaded_and_visible_and_refreshes()
    {
        var runtime = Runtimes.New(log, new StandInOptions { BannerRefreshSeconds = 5 });
        var clock = new TestClock(runtime);
        var banner = new BannerView(runtime, "unused", AdSize.AnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Top);
        int loaded = 0, impressions = 0;
        banner.OnBannerAdLoaded += () => loaded++;
        banner.OnAdImpressionRecorded += () => impressions++;

        // Hiding before the load separates the two conditions for an impression: the load
        // completes and raises its event, yet nothing is shown or counted until Show.
        banner.Hide();
        banner.LoadAd(new AdRequest());
        // The banner is on the screen's list from the LoadAd call on, before a frame has run.
        // VisibleBanner is the narrower state and stays null while it is hidden.
        Assert.Contains(banner, runtime.Screen.Banners);
        clock.Run(1);
        Assert.Equal(1, loaded);
        Assert.False(banner.IsShowing);          // loaded while hidden stays hidden
        Assert.Equal(0, impressions);
        Assert.Null(runtime.Screen.VisibleBanner);

        int version = runtime.Screen.Version;
        banner.Show();
        Assert.True(runtime.Screen.Version > version);   // the overlay redraws only on such changes
        // Show changes the screen version at once, but the impression is given a few frames to
        // arrive.
        clock.Run(0.1);
        Assert.True(banner.IsShowing);
        Assert.Same(banner, runtime.Screen.VisibleBanner);
        Assert.Equal(1, impressions);

        // One refresh interval of 5 s passes, so one more load is expected and, as the banner is
        // now on screen, one more impression.
        clock.Run(5);
        Assert.Equal(2, loaded);                 // a refresh is a new loaded event
        Assert.Equal(2, impressions);

        banner.Destroy();
        // Six seconds exceed the 5 s interval, so a refresh still pending after Destroy would fall
        // due here and raise the count to 3.
        clock.Run(6);
        Assert.Equal(2, loaded);                 // nothing after destroy
        Assert.Empty(runtime.Screen.Banners);
    }

    [Theory]
    [InlineData(AdFault.NoFill, AdError.CODE_NO_FILL)]
    [InlineData(AdFault.LoadError, AdError.CODE_INTERNAL_ERROR)]
    public void Loads_fail_as_configured(AdFault fault, int code)
    {
        var options = new StandInOptions();
        // The same fault is set for each format, so one clock run can check the banner and the
        // three loaders together.
        foreach (var format in Enum.GetValues<AdFormat>()) options.SetFault(format, fault);
        var runtime = Runtimes.New(log, options);
        var clock = new TestClock(runtime);
        var errors = new List<AdError>();

        var banner = new BannerView(runtime, "unused", AdSize.Banner, AdPosition.Bottom);
        bool bannerLoaded = false;
        banner.OnBannerAdLoaded += () => bannerLoaded = true;
        banner.OnBannerAdLoadFailed += errors.Add;
        banner.LoadAd(new AdRequest());
        // The static loaders report through one callback that carries either an ad or an error,
        // whereas the banner has a separate failure event. An assertion that fails inside a
        // callback is thrown on by the pump and so still fails the test.
        Interstitial.Load(runtime, "unused", new AdRequest(), (ad, e) => { Assert.Null(ad); errors.Add(e!); });
        Rewarded.Load(runtime, "unused", new AdRequest(), (ad, e) => { Assert.Null(ad); errors.Add(e!); });
        NativeOverlay.Load(runtime, "unused", new AdRequest(), new NativeAdOptions(AdChoicesPlacement.TopRight, MediaAspectRatio.Any),
            (ad, e) => { Assert.Null(ad); errors.Add(e!); });

        clock.Run(1);
        Assert.False(bannerLoaded);
        // Four errors are one each from the banner, interstitial, rewarded ad and native overlay.
        // The exact count also catches a failure reported twice.
        Assert.Equal(4, errors.Count);
        Assert.All(errors, e => Assert.Equal(code, e.Code));
        Assert.Contains($"Code: {code}", errors[0].ToString());
    }

    [Fact]
    public void An_interstitial_covers_the_window_until_closed_and_shows_once()
    {
        var runtime = Runtimes.New(log);
        var clock = new TestClock(runtime);
        Interstitial? ad = null;
        Interstitial.Load(runtime, "unused", new AdRequest(), (a, _) => ad = a);
        // The load callback comes in a later frame, so ad is null until then. RunUntil fails the
        // test after 10 s of service time instead of looping forever.
        clock.RunUntil(() => ad != null);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += _ => events.Add("paid");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Code);

        Assert.True(ad.CanShowAd());
        ad.Show();
        // The ad takes the window within the Show call, with no frame in between. From then on
        // CanShowAd is false, which keeps it from being shown again.
        Assert.Same(ad, runtime.Screen.FullScreen);
        Assert.True(runtime.Screen.IsModal);
        Assert.False(ad.CanShowAd());
        // The frames between the steps deliver what was queued so far, so opened, impression and
        // paid are recorded before the click, and the click before the close.
        clock.Frame();
        ad.Click();
        clock.Frame();
        // Close frees the screen immediately, but its event waits for the next frame.
        ad.Close();
        Assert.Null(runtime.Screen.FullScreen);
        clock.Frame();
        Assert.Equal(new[] { "opened", "impression", "paid", "clicked", "closed" }, events);

        // A second Show raises the failure event with CODE_NOT_READY and leaves the screen free.
        // It does not throw.
        ad.Show();                                // shown once only
        clock.Frame();
        Assert.Equal($"failed {AdError.CODE_NOT_READY}", events[^1]);
        Assert.Null(runtime.Screen.FullScreen);
    }

    [Fact]
    public void A_full_screen_ad_told_to_fail_reports_a_present_failure_and_covers_nothing()
    {
        // PresentFails lets the load succeed and makes only Show fail, so the test still receives
        // an ad to show. SetFault returns the options, which allows the chained call.
        var runtime = Runtimes.New(log, new StandInOptions().SetFault(AdFormat.Interstitial, AdFault.PresentFails));
        var clock = new TestClock(runtime);
        Interstitial? ad = null;
        Interstitial.Load(runtime, "unused", new AdRequest(), (a, _) => ad = a);
        clock.RunUntil(() => ad != null);
        AdError? failure = null;
        bool opened = false;
        ad!.OnAdFullScreenContentFailed += e => failure = e;
        ad.OnAdFullScreenContentOpened += () => opened = true;
        ad.Show();
        // The window must not be covered even for the moment between Show and the frame that
        // reports the failure.
        Assert.False(runtime.Screen.IsModal);
        clock.Frame();
        Assert.Equal(AdError.CODE_PRESENT_FAILED, failure?.Code);
        Assert.False(opened);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_before_it_reports_closed()
    {
        var runtime = Runtimes.New(log);
        var clock = new TestClock(runtime);
        Rewarded? ad = null;
        Rewarded.Load(runtime, "unused", new AdRequest(), (a, _) => ad = a);
        clock.RunUntil(() => ad != null);
        var events = new List<string>();
        ad!.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show(r => events.Add($"reward {r.Type} {r.Amount}"));
        clock.Frame();
        // An open ad has granted nothing yet after a frame: the reward comes after Close, and it
        // must come before the closed event, since a game may resume on closed.
        Assert.Empty(events);
        ad.Close();
        clock.Run(0.1);
        Assert.Equal(new[] { "reward coins 10", "closed" }, events);
    }

    [Fact]
    public void A_native_overlay_is_drawn_once_rendered_until_hidden_or_destroyed()
    {
        var runtime = Runtimes.New(log);
        var clock = new TestClock(runtime);
        NativeOverlay? ad = null;
        NativeOverlay.Load(runtime, "unused", new AdRequest(), new NativeAdOptions(AdChoicesPlacement.TopRight, MediaAspectRatio.Any),
            (a, _) => ad = a);
        clock.RunUntil(() => ad != null);
        int impressions = 0;
        ad!.OnAdImpressionRecorded += () => impressions++;
        // Show before RenderTemplate has no effect and raises no error. Rendering then puts the
        // overlay on screen within the call, without a frame.
        ad.Show();                                // not rendered yet: nothing
        Assert.False(ad.IsShowing);
        ad.RenderTemplate(new NativeTemplateStyle("small"), AdPosition.Bottom);
        Assert.True(ad.IsShowing);
        Assert.Contains(ad, runtime.Screen.NativeOverlays);
        // Hiding and showing again before a frame runs must not count twice, so one impression is
        // expected.
        ad.Hide();
        ad.Show();
        clock.Frame();
        Assert.Equal(1, impressions);
        ad.Destroy();
        Assert.Empty(runtime.Screen.NativeOverlays);
        // The response info remains readable after Destroy, which has already taken the overlay
        // off the screen.
        Assert.Contains("AdUnitId: unused", ad.GetResponseInfo().ToString());
    }
}
