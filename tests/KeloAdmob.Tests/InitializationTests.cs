/*
 * Follows AdsManager.Initialize from the consent check to its completion callback, on the normal
 * path and on those where ads cannot start. The service may start only once consent allows
 * requests, either from a stored answer or after gathering has ended. In every ending tested the
 * callback in force is called exactly once or at least reached, so a caller waiting on it is not
 * left hanging. HasInitialized and CanShowAd then tell whether ads really work.
 */
using Platform;
using Services;
using Services.Ads;
using Services.Consent;

namespace KeloAdmob.Tests;

[Collection("ads")]
public class InitializationTests
{
    [Fact]
    public void Initialises_after_consent_and_then_calls_back_at_once_without_touching_the_services()
    {
        using var t = new AdsTestGame();
        t.InitializeAds();
        Assert.True(AdsManager.HasInitialized);
        Assert.True(AdsManager.CanShowAd);
        // The first consent check runs before gathering and answers False, so the start must come
        // from the second check, made after the consent update.
        Assert.True(t.LogContains("KeloAdmob.AdsManager: InitializeGmaSdk > AdsConsentManager.CanRequestAds False"));
        Assert.True(t.LogContains("AdsConsentManager: GatherConsent"));
        Assert.True(t.LogContains("Google Mobile Ads consent updated: NotRequired"));
        Assert.True(t.LogContains("KeloAdmob.AdsManager: MobileAds.Initialize completed."));
        Assert.True(AdService.RaiseAdEventsOnFrameLoop);
        Assert.Equal(MaxAdContentRating.G, AdService.RequestConfiguration!.MaxAdContentRating);

        // LogFromNow gives a function that returns the lines written from this point on. The
        // GatherConsent line of the first start is therefore left out of the last check.
        var later = t.LogFromNow();
        int calls = 0;
        AdsManager.Initialize(() => calls++);
        Assert.Equal(1, calls);                                  // synchronously
        t.Run(2);
        Assert.Equal(1, calls);
        Assert.Equal(1, AdService.InitializeCalls);
        Assert.DoesNotContain(later(), l => l.Message.Contains("GatherConsent"));
    }

    [Fact]
    public void Two_initialize_calls_before_the_service_reports_call_only_the_second_callback_once()
    {
        using var t = new AdsTestGame();
        int first = 0, second = 0;
        // No game time runs between the two calls, so the first start is still pending when the
        // second call replaces its callback. The settings given here still serve the one start
        // that follows.
        AdsManager.Initialize(AdsTestGame.Settings(), () => first++);
        AdsManager.Initialize(() => second++);
        t.RunUntil(() => AdsManager.HasInitialized, "initialisation");
        // The extra two seconds would reveal a late call to the first callback or a repeated call
        // to the second.
        t.Run(2);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1, AdService.InitializeCalls);
    }

    [Fact]
    public void Consent_stored_by_an_earlier_run_starts_the_service_before_gathering_ends()
    {
        // The preferences are filled through storedBefore so that the answer is already there when
        // the consent code first reads it.
        using var t = new AdsTestGame(storedBefore: prefs =>
        {
            prefs.SetString("ads_consent_status", "Obtained");
            prefs.SetString("ads_consent_choice", "Consent");
        });
        int calls = 0;
        AdsManager.Initialize(AdsTestGame.Settings(), () => calls++);
        // This is checked before any game time has run, so the stored answer alone must have let
        // the service start.
        Assert.True(t.LogContains("InitializeGmaSdk > AdsConsentManager.CanRequestAds True"));
        Assert.Equal(1, AdService.InitializeCalls);               // asked before consent gathering ended
        t.RunUntil(() => t.LogContains("Google Mobile Ads consent updated"), "consent");
        t.RunUntil(() => calls == 1, "completion");
        t.Run(1);
        // The start is asked for twice, once from the stored consent and once when gathering ends.
        // Two log lines with a single service call show that the repeat is dropped.
        Assert.Equal(2, t.Game.Log.Count(l => l.Message == "KeloAdmob.AdsManager: initializeGoogleMobileAds"));  // the second is ignored
        Assert.Equal(1, AdService.InitializeCalls);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_development_build_asks_through_the_consent_form_and_goes_on_after_the_answer()
    {
        using var t = new AdsTestGame(development: true);
        bool done = false;
        AdsManager.Initialize(AdsTestGame.Settings(), () => done = true);
        t.RunUntil(() => t.OverlayShows("ConsentPanel"), "the consent form");
        // Three seconds pass with the form open, which shows that no timeout answers in place of
        // the player.
        t.Run(3);
        Assert.False(done);                                       // it waits for the answer
        Assert.False(AdService.IsInitialized);
        t.PressElement("ConsentAccept");
        t.RunUntil(() => done, "completion after the answer");
        Assert.False(t.OverlayShows("ConsentPanel"));
        Assert.Equal(ConsentStatus.Obtained, ConsentService.ConsentStatus);
        Assert.Equal(ConsentChoice.Consent, ConsentService.Choice);
        Assert.Equal("Consent", t.Pref("ads_consent_choice"));     // kept in the preferences for the next run
        Assert.True(t.LogContains("Google Mobile Ads consent updated: Obtained"));
        Assert.True(AdsManager.CanShowAd);
    }

    /// <summary>
    /// Each row breaks one stage. The first fails while consent is gathered, the second when the
    /// service itself starts, and the reason in the closing warning has to name the right one.
    /// </summary>
    [Theory]
    [InlineData("consent=update-fails", "Failed to gather consent with error: ", "consent does not permit ad requests")]
    [InlineData("init=fails", "KeloAdmob.AdsManager: Google Mobile Ads initialization failed.", "the ad service did not initialise")]
    public void The_caller_goes_on_when_ads_can_not_start(string fault, string errorLine, string reason)
    {
        using var t = new AdsTestGame(StandInOptions.Parse(fault));
        int calls = 0;
        AdsManager.Initialize(AdsTestGame.Settings(), () => calls++);
        t.RunUntil(() => calls > 0, "the completion although ads cannot start");
        // Further running shows that the failure path does not complete a second time.
        t.Run(2);
        Assert.Equal(1, calls);
        Assert.True(t.LogContains(errorLine, LogLevel.Error));
        Assert.True(t.LogContains("KeloAdmob.AdsManager: initialisation completes without ads, because " + reason + ".", LogLevel.Warning));
        Assert.False(AdsManager.HasInitialized);
        Assert.False(AdsManager.CanShowAd);

        bool closed = false;
        AdsManager.ShowInterstitialAd(() => closed = true);        // ads are off, the flow still goes on
        Assert.True(closed);
    }

    [Fact]
    public void Missing_settings_leave_ads_off_with_an_error_line()
    {
        // An empty resource folder means there is no AdSettings file to find, and Initialize is
        // called without settings so that it has to look for one.
        using var t = new AdsTestGame(resourceRoot: Directory.CreateTempSubdirectory("no-resources-").FullName);
        bool done = false;
        AdsManager.Initialize(() => done = true);
        t.RunUntil(() => done, "completion");
        Assert.True(t.LogContains("KeloAdmob.AdsManager: AdSettings could not be loaded from \"AdSettings\"; ads stay off.", LogLevel.Error));
        Assert.False(AdsManager.CanShowAd);
    }

    [Fact]
    public void The_settings_asset_is_read_into_its_fields_and_units()
    {
        var root = Directory.CreateTempSubdirectory("ad-resources-").FullName;
        // The text mixes upper and lower case first letters, holds a comment and ends with
        // trailing commas. Strict JSON parsing rejects the last two, so the reader must allow
        // them.
        File.WriteAllText(Path.Combine(root, "AdSettings.json"), """
            { // as the game's asset is written
              "AdEnabled": false, "insAdCappingMins": 2.5, "ShowDetailsLog": true,
              "AdUnits": [ { "Name": "InsGame", "AndroidAdUnitId": "a/1", "IosAdUnitId": "i/1" } ],
              "testDeviceIds": [ "device-1", "device-2" ],
            }
            """);
        using var t = new AdsTestGame(resourceRoot: root);

        var settings = AdsEnvironment.LoadSettings("AdSettings")!;
        // Tuples compare all values in one assertion, and a failure prints the whole set. The
        // values are chosen so that a swapped or skipped field shows up.
        Assert.Equal((false, 2.5f, true), (settings.AdEnabled, settings.InsAdCappingMins, settings.ShowDetailsLog));
        Assert.Equal(("InsGame", "a/1", "i/1"), (settings.AdUnits.Single().Name, settings.AdUnits[0].AndroidAdUnitId, settings.AdUnits[0].IosAdUnitId));
        Assert.Equal(new[] { "device-1", "device-2" }, settings.TestDeviceIds);
        Directory.Delete(root, true);
    }
}
