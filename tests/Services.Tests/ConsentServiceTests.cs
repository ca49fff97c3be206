/*
 * Follows consent from the update through the form to the stored answer, and checks when ads may
 * be requested. Update and the form calls report through queued callbacks, where a null FormError
 * means success, so a clock must run before their results are checked. Handing one
 * MemoryServiceStore to several runtimes simulates successive runs, and seeding it beforehand
 * simulates an earlier one. The form itself is reached through runtime.Screen.ConsentForm and
 * answered there.
 */
using Services.Consent;

namespace Services.Tests;

public class ConsentServiceTests
{
    private readonly List<string> log = new();
    /// <summary>
    /// Debug geography that makes an update find consent required, unless the runtime's options say
    /// otherwise. The tests share the one instance and do not change it.
    /// </summary>
    private static readonly ConsentRequestParameters EeaTestDevice = new()
    {
        ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA },
    };

    [Fact]
    public void Outside_the_consent_area_no_form_is_needed_and_ads_may_be_requested()
    {
        var runtime = Runtimes.New(log);
        var clock = new TestClock(runtime);
        Assert.Equal(ConsentStatus.Unknown, runtime.Consent.Status);
        Assert.False(runtime.Consent.CanRequestAds);
        var results = new List<FormError?>();
        runtime.Consent.Update(new ConsentRequestParameters(), results.Add);
        clock.Run(1);
        // One null entry proves two things: the callback ran exactly once, and it carried no
        // error.
        Assert.Equal(new FormError?[] { null }, results);
        Assert.Equal(ConsentStatus.NotRequired, runtime.Consent.Status);
        Assert.True(runtime.Consent.CanRequestAds);
        Assert.Null(runtime.Store.GetString(ConsentState.PREF_STATUS));   // nothing asked, nothing kept

        // The caller is called back even if there is no form to show, so code that waits for the
        // form's end can go on. The count rises from 1 to 2.
        runtime.Consent.ShowFormIfRequired(results.Add);
        clock.Frame();
        Assert.Equal(2, results.Count);
        Assert.Null(runtime.Screen.ConsentForm);
    }

    [Fact]
    public void Where_consent_is_required_the_form_asks_and_the_answer_is_kept_for_the_next_run()
    {
        // The store outlives the runtime and is handed to the later ones below, which is how the
        // answer reaches the next run.
        var store = new MemoryServiceStore();
        var runtime = Runtimes.New(log, store: store);
        var clock = new TestClock(runtime);
        runtime.Consent.Update(EeaTestDevice, e => Assert.Null(e));
        clock.Run(1);
        Assert.Equal(ConsentStatus.Required, runtime.Consent.Status);
        // Knowing that consent is required is not enough: requests stay barred until the form has
        // been answered.
        Assert.False(runtime.Consent.CanRequestAds);

        bool dismissed = false;
        runtime.Consent.ShowFormIfRequired(e => { Assert.Null(e); dismissed = true; });
        // The form comes up some frames after the call, so the test waits for it before reading
        // it.
        clock.RunUntil(() => runtime.Screen.ConsentForm != null);
        var form = runtime.Screen.ConsentForm!;
        Assert.Equal(ConsentFormKind.Consent, form.Kind);
        Assert.True(runtime.Screen.IsModal);
        clock.Run(2);
        Assert.False(dismissed);                  // the form waits for its answer

        form.Answer(ConsentChoice.DoNotConsent);
        form.Answer(ConsentChoice.Consent);       // the first answer counts
        // The first answer takes the form down within the call, while the dismissal callback needs
        // one more frame.
        Assert.Null(runtime.Screen.ConsentForm);
        clock.Frame();
        Assert.True(dismissed);
        Assert.Equal(ConsentStatus.Obtained, runtime.Consent.Status);
        Assert.True(runtime.Consent.CanRequestAds); // declining personalised ads still permits requests
        Assert.Equal(ConsentChoice.DoNotConsent, runtime.Consent.Choice);

        // Next run: the stored consent permits requests before any update, and the update asks nothing.
        var next = Runtimes.New(log, store: store);
        // A new runtime gets a new clock, which starts again from zero.
        var nextClock = new TestClock(next);
        Assert.True(next.Consent.CanRequestAds);
        next.Consent.Update(EeaTestDevice, e => Assert.Null(e));
        nextClock.Run(1);
        Assert.Equal(ConsentStatus.Obtained, next.Consent.Status);
        bool noForm = false;
        next.Consent.ShowFormIfRequired(_ => noForm = true);
        nextClock.Frame();
        Assert.True(noForm);
        Assert.Null(next.Screen.ConsentForm);

        // Reset must clear the stored answer as well as the one in memory. The second check builds
        // another runtime from the same store, which would find consent again if it had been left
        // there.
        next.Consent.Reset();
        Assert.False(next.Consent.CanRequestAds);
        Assert.False(Runtimes.New(log, store: store).Consent.CanRequestAds);
    }

    [Fact]
    public void A_failed_update_reports_its_error_and_keeps_the_consent_held_before()
    {
        var store = new MemoryServiceStore();
        // Seeds the store as an earlier run would have left it. Status and choice are kept as the
        // names of their enum values, under two keys.
        store.SetString(ConsentState.PREF_STATUS, "Obtained");
        store.SetString(ConsentState.PREF_CHOICE, "Consent");
        var runtime = Runtimes.New(log, new StandInOptions { ConsentUpdateFails = true }, store);
        var clock = new TestClock(runtime);
        FormError? error = null;
        runtime.Consent.Update(EeaTestDevice, e => error = e);
        clock.Run(1);
        Assert.NotNull(error);
        Assert.Contains("could not be updated", error!.Message);
        // A failed update must not take away consent already held, so a temporary failure does not
        // stop ads for a user who has answered.
        Assert.True(runtime.Consent.CanRequestAds);

        // Nothing stored and the update fails: ads may not be requested.
        var empty = Runtimes.New(log, new StandInOptions { ConsentUpdateFails = true });
        empty.Consent.Update(new ConsentRequestParameters(), _ => { });
        new TestClock(empty).Run(1);
        Assert.Equal(ConsentStatus.Unknown, empty.Consent.Status);
        Assert.False(empty.Consent.CanRequestAds);
    }

    /// <summary>
    /// ConsentRequired has three states. Null leaves the decision to the geography, so EEA gives
    /// Required and Disabled gives NotRequired. True or false overrides it: false with EEA still
    /// gives NotRequired.
    /// </summary>
    [Theory]
    [InlineData(null, DebugGeography.EEA, ConsentStatus.Required)]
    [InlineData(null, DebugGeography.Disabled, ConsentStatus.NotRequired)]
    [InlineData(true, DebugGeography.Disabled, ConsentStatus.Required)]
    [InlineData(false, DebugGeography.EEA, ConsentStatus.NotRequired)]
    public void Consent_is_required_where_the_geography_or_the_options_say(bool? required, DebugGeography geography,
        ConsentStatus expected)
    {
        var runtime = Runtimes.New(log, new StandInOptions { ConsentRequired = required });
        var parameters = new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geography },
        };
        runtime.Consent.Update(parameters, _ => { });
        new TestClock(runtime).Run(1);
        Assert.Equal(expected, runtime.Consent.Status);
    }

    /// <summary>
    /// Both stored values must make sense together. A valid choice does not rescue an unreadable
    /// status, and "7" is tried because .NET enum parsing accepts numbers, even ones that match no
    /// defined value.
    /// </summary>
    [Theory]
    [InlineData("Obtained", null, ConsentStatus.Required)]   // obtained without its answer is not consent
    [InlineData("garbage", "Consent", ConsentStatus.Unknown)]
    [InlineData("7", null, ConsentStatus.Unknown)]
    [InlineData("Obtained", "Consent", ConsentStatus.Obtained)]
    public void A_damaged_stored_answer_counts_as_no_consent(string status, string? choice, ConsentStatus expected)
    {
        var store = new MemoryServiceStore();
        store.SetString(ConsentState.PREF_STATUS, status);
        if (choice != null) store.SetString(ConsentState.PREF_CHOICE, choice);
        // The status is read from the store with no update and no frame run.
        Assert.Equal(expected, Runtimes.New(log, store: store).Consent.Status);
    }

    [Fact]
    public void The_privacy_options_form_shows_the_earlier_answer_and_changes_it()
    {
        var store = new MemoryServiceStore();
        store.SetString(ConsentState.PREF_STATUS, "Obtained");
        store.SetString(ConsentState.PREF_CHOICE, "Consent");
        var runtime = Runtimes.New(log, store: store);
        var clock = new TestClock(runtime);
        bool done = false;
        // No update has been made in this run: the stored consent alone is enough for the options
        // form to open.
        runtime.Consent.ShowPrivacyOptions(e => { Assert.Null(e); done = true; });
        clock.RunUntil(() => runtime.Screen.ConsentForm != null);
        Assert.Equal(ConsentFormKind.PrivacyOptions, runtime.Screen.ConsentForm!.Kind);
        // The form starts from the stored choice, and the new answer replaces it in the store.
        Assert.Equal(ConsentChoice.Consent, runtime.Screen.ConsentForm.CurrentChoice);
        runtime.Screen.ConsentForm.Answer(ConsentChoice.DoNotConsent);
        clock.Frame();
        Assert.True(done);
        Assert.Equal("DoNotConsent", store.GetString(ConsentState.PREF_CHOICE));

        // With no consent stored and no update made there is no form to offer, so the callback
        // receives an error on the next frame.
        var fresh = Runtimes.New(log);
        FormError? error = null;
        fresh.Consent.ShowPrivacyOptions(e => error = e);
        new TestClock(fresh).Frame();
        Assert.NotNull(error);
    }
}
