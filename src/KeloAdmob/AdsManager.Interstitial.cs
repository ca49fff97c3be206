/*
 * Loads, shows and releases the manager's single interstitial, and spaces shows apart by a close
 * time kept in the preferences. The public static methods check the guard where ads must be on,
 * then hand over to the private instance methods, which work on the shared interstitialAd field. A
 * load puts a new wrapper in that field; a show hangs the clean-up, the time stamp and the
 * caller's action on the wrapper's close callback. That stamp is what the capping check of a later
 * show reads.
 */
using Platform;

namespace KeloAdmob;

public sealed partial class AdsManager
{
    /// <summary>
    /// The outcome of the load is not returned; IsInterstitialAdReady turns true once the ad can be
    /// shown.
    /// </summary>
    public static void LoadInterstitialAd(string adUnitName)
    {
        // The guard reads Instance, so a first call here also makes the manager and starts
        // initialisation.
        if (!PassesGuard("LoadInterstitialAd")) return;
        Info(": LoadInterstitialAd " + adUnitName);
        Instance.loadInterstitialAd(adUnitName);
    }

    /// <summary>Shows the loaded interstitial when capping lets it; onAdClosed runs after it closed, or at once when none shows.</summary>
    public static void ShowInterstitialAd(Action? onAdClosed = null)
    {
        // On refusal the guard has already run onAdClosed; running it again here would continue
        // the caller's flow twice.
        if (!PassesGuard("ShowInterstitialAd", onAdClosed)) return;
        var manager = Instance;
        // Read once, so that the check and the logged text rest on the same value.
        double elapsed = manager.latestInsAdDurationMins;
        float threshold = manager.adSettings.InsAdCappingMins;
        if (!InsAdCapping.Passes(elapsed, threshold))
        {
            Warning(": ShowInterstitialAd skipped because frequency capping limit, " +
                    InsAdCapping.SinceLastShowText(elapsed, threshold));
            // The loaded ad is kept, so a later call can still show it.
            onAdClosed?.Invoke();
            return;
        }
        Info(": ShowInterstitialAd");
        manager.showInterstitialAd(onAdClosed);
    }

    /// <summary>
    /// Skips only the check: the close still stores its time, so the next capped show counts from
    /// this one.
    /// </summary>
    public static void ShowInterstitialAdNoFrequencyCapping(Action? onAdClosed = null)
    {
        if (!PassesGuard("ShowInterstitialAdNoFrequencyCapping", onAdClosed)) return;
        Info(": ShowInterstitialAdNoFrequencyCapping");
        Instance.showInterstitialAd(onAdClosed);
    }

    public static void DestroyInterstitialAd()
    {
        Info(": DestroyInterstitialAd");
        Instance.destroyInterstitialAd();
    }

    /// <summary>Minutes since the last interstitial closed; an absent or unreadable stored time counts as none shown yet.</summary>
    private double latestInsAdDurationMins
    {
        get
        {
            string text = AdsEnvironment.LoadPrefString(PrefsKeyRecentInsAdTime, InsAdCapping.NO_INTERSTITIAL_YET);
            if (!InsAdCapping.TryParse(text, out var last))
            {
                Warning(": stored " + PrefsKeyRecentInsAdTime + " \"" + text +
                        "\" is unreadable; it counts as no interstitial shown yet.");
                last = InsAdCapping.NoInterstitialYet;
            }
            return InsAdCapping.ElapsedMinutes(last, AdsEnvironment.LocalNow());
        }
    }

    private bool cappingPasses => InsAdCapping.Passes(latestInsAdDurationMins, adSettings.InsAdCappingMins);

    private void saveRecentInsAdTime() =>
        AdsEnvironment.SavePrefString(PrefsKeyRecentInsAdTime, InsAdCapping.Format(AdsEnvironment.LocalNow()));

    private bool canRequestInterstitial => !isInterstitialReady || cappingPasses;

    private string printCannotRequestInsAdReason()
    {
        if (isInterstitialReady) return "interstitialAd already exists.";
        double elapsed = latestInsAdDurationMins;
        float threshold = adSettings.InsAdCappingMins;
        if (!InsAdCapping.Passes(elapsed, threshold))
            return "frequency capping limit, " + InsAdCapping.SinceLastShowText(elapsed, threshold);
        return "unknown";
    }

    private void loadInterstitialAd(string adUnitName)
    {
        if (!canRequestInterstitial)
        {
            Warning(": loadInterstitialAd skipped, because CanRequestInterstitialAd false with reason: " +
                    printCannotRequestInsAdReason());
            return;
        }
        var unit = searchAdUnit(adUnitName);
        if (unit == null)
        {
            Error(": loadInterstitialAd skipped, because adUnitId is null.");
            return;
        }
        if (interstitialAd is { IsShowing: true })
        {
            // Destroyed now, it would never report its close, and the flow waiting for it would wait for good.
            Info(": loadInterstitialAd skipped, an interstitial is on screen.");
            return;
        }
        // A wrapper still loading, or one whose load failed, also gets here; destroying it makes
        // its late result be discarded.
        if (interstitialAd != null)
        {
            Warning(": loadInterstitialAd called with an existing interstitial. Destroy the existing and create new one.");
            destroyInterstitialAd();
        }
        interstitialAd = new InterstitialAd(unit) { ShowDetailsLog = adSettings.ShowDetailsLog };
        Info(": loadInterstitialAd " + unit.Name);
        interstitialAd.Load();
    }

    private void showInterstitialAd(Action? proceedAction)
    {
        if (interstitialAd != null && interstitialAd.CanShowAd)
        {
            var shown = interstitialAd;
            // Order matters: the field is emptied and the time stored before the caller's action
            // runs, so that action can load the next interstitial at once. Destroy clears
            // OnAdClosed, but the wrapper invokes a copy taken beforehand, so the later callbacks
            // still run.
            shown.OnAdClosed += destroyInterstitialAd;
            shown.OnAdClosed += saveRecentInsAdTime;
            if (proceedAction != null) shown.OnAdClosed += proceedAction;
            Info(": showInterstitialAd " + shown.Name);
            shown.Show();
            return;
        }
        Warning(": showInterstitialAd skipped, because " + (interstitialAd != null ? "CanShowAd false" : "ad is null") + ".");
        // No time is stored here, so a skipped show does not count towards capping.
        proceedAction?.Invoke();
    }

    private void destroyInterstitialAd()
    {
        if (interstitialAd == null)
        {
            Warning(": destroyInterstitialAd skipped, no ad to destroy.");
            return;
        }
        var name = interstitialAd.Name;
        interstitialAd.Destroy();
        interstitialAd = null;
        Info(": destroyInterstitialAd " + name + " completed.");
    }
}
