using Platform;
using Services.Consent;

namespace KeloAdmob;

/// <summary>
/// Gathers the user's ad consent through the consent service before ads are requested. The service
/// keeps the answer between runs. Errors go to the callback as text; they are not logged here.
/// </summary>
public static class AdsConsentManager
{
    public const string LOG_TAG = "AdsConsentManager";

    /// <summary>Ads may be requested with the consent the service holds now.</summary>
    public static bool CanRequestAds => ConsentService.CanRequestAds();

    /// <summary>Updates the consent information, shows the form when it is required, then reports once.</summary>
    public static void GatherConsent(List<string> testDeviceIds, Action<string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        LogInfo("GatherConsent");
        var parameters = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                TestDeviceHashedIds = testDeviceIds ?? new List<string>(),
                // A development build puts its test devices in the EEA, so the form shows as it would there.
                DebugGeography = AdsEnvironment.IsDevelopmentBuild() ? DebugGeography.EEA : DebugGeography.Disabled,
            },
        };
        ConsentService.Update(parameters, updateError =>
        {
            if (updateError != null || CanRequestAds)
            {
                onComplete(updateError?.Message);
                return;
            }
            ConsentService.LoadAndShowConsentFormIfRequired(formError => onComplete(formError?.Message));
        });
    }

    public static void OpenPrivacyOptions() => ShowPrivacyOptionsForm(error =>
    {
        if (error != null) Log.Error("Failed to show consent privacy form with error: " + error);
        else Log.Info("Privacy form opened successfully.");
    });

    public static void ResetConsentInformation() => ConsentService.Reset();

    private static void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Log.Info("Showing privacy options form.");
        ConsentService.ShowPrivacyOptionsForm(error => onComplete?.Invoke(error?.Message));
    }

    private static void LogInfo(string infoMsg) => Log.Info(LOG_TAG + ": " + infoMsg);
}
