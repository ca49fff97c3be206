using Platform;


namespace Services.Consent;

/// <summary>
/// The consent service: it learns whether this user must be asked for consent, shows its form when so,
/// and keeps the answer between runs in the app's store. Consent is required only where the request's
/// debug geography (a development build) or the stand-in's options say so. Results come on the frame loop.
/// </summary>
public static class ConsentService
{
    private static ConsentState State => ServiceRuntime.Current.Consent;

    public static ConsentStatus ConsentStatus => State.Status;

    /// <summary>Ads may be requested with the consent held now (obtained, or not required).</summary>
    public static bool CanRequestAds() => State.CanRequestAds;

    /// <summary>The person's last answer, if any.</summary>
    public static ConsentChoice? Choice => State.Choice;

    public static void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated) =>
        State.Update(parameters, onUpdated);

    /// <summary>Shows the consent form when consent is required; the callback runs when it is answered, or at once when no form is needed.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        State.ShowFormIfRequired(onDismissed);

    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed) => State.ShowPrivacyOptions(onDismissed);

    /// <summary>Forgets the stored consent.</summary>
    public static void Reset() => State.Reset();
}

internal sealed class ConsentState(ServiceRuntime runtime)
{
    internal const string PREF_STATUS = "ads_consent_status";
    internal const string PREF_CHOICE = "ads_consent_choice";

    private bool loaded;
    private ConsentStatus status;
    private ConsentChoice? choice;

    public ConsentStatus Status
    {
        get { LoadStored(); return status; }
    }

    public ConsentChoice? Choice
    {
        get { LoadStored(); return choice; }
    }

    public bool CanRequestAds => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        runtime.Touch();
        var options = runtime.Options;
        bool fails = options.ConsentUpdateFails;
        bool required = options.ConsentRequired
                        ?? parameters.ConsentDebugSettings?.DebugGeography == DebugGeography.EEA;
        runtime.Loop.Post(options.ConsentUpdateDelay, () =>
        {
            if (fails)
            {
                onUpdated(new FormError(2, "Consent information could not be updated (the stand-in was told to fail, as without network)."));
                return;
            }
            LoadStored();
            // Only an answer is kept; whether one is needed is learnt anew by every update.
            status = !required ? ConsentStatus.NotRequired
                : choice != null ? ConsentStatus.Obtained
                : ConsentStatus.Required;
            onUpdated(null);
        });
    }

    public void ShowFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        runtime.Touch();
        if (Status != ConsentStatus.Required)
        {
            runtime.Loop.Post(0, () => onDismissed(null));
            return;
        }
        OpenForm(ConsentFormKind.Consent, onDismissed);
    }

    public void ShowPrivacyOptions(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        runtime.Touch();
        if (Status is ConsentStatus.Unknown or ConsentStatus.NotRequired)
        {
            runtime.Loop.Post(0, () => onDismissed(new FormError(3, "Privacy options are not required for this user.")));
            return;
        }
        OpenForm(ConsentFormKind.PrivacyOptions, onDismissed);
    }

    public void Reset()
    {
        loaded = true;
        status = ConsentStatus.Unknown;
        choice = null;
        runtime.Store.Delete(PREF_STATUS);
        runtime.Store.Delete(PREF_CHOICE);
        runtime.Store.Save();
    }

    private void OpenForm(ConsentFormKind kind, Action<FormError?> onDismissed)
    {
        if (runtime.Screen.ConsentForm != null)
        {
            runtime.Loop.Post(0, () => onDismissed(new FormError(4, "A consent form is already showing.")));
            return;
        }
        runtime.Loop.Post(0, () =>
        {
            ConsentFormRequest? form = null;
            form = new ConsentFormRequest(kind, choice, answer =>
            {
                if (runtime.Screen.ConsentForm == form) runtime.Screen.ConsentForm = null;
                choice = answer;
                status = ConsentStatus.Obtained;
                Store();
                runtime.Log(LogLevel.Info, $"Consent form (stand-in): answered {answer}.");
                runtime.Loop.Post(0, () => onDismissed(null));
            });
            runtime.Screen.ConsentForm = form;
        });
    }

    private void LoadStored()
    {
        if (loaded) return;
        loaded = true;
        status = Enum.TryParse<ConsentStatus>(runtime.Store.GetString(PREF_STATUS), out var s) && Enum.IsDefined(s)
            ? s : ConsentStatus.Unknown;
        choice = Enum.TryParse<ConsentChoice>(runtime.Store.GetString(PREF_CHOICE), out var c) && Enum.IsDefined(c)
            ? c : null;
        // A stored "obtained" without its answer is not consent.
        if (status == ConsentStatus.Obtained && choice == null) status = ConsentStatus.Required;
    }

    private void Store()
    {
        runtime.Store.SetString(PREF_STATUS, status.ToString());
        if (choice is { } c) runtime.Store.SetString(PREF_CHOICE, c.ToString());
        runtime.Store.Save();
    }
}
