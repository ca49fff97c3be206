using System.Globalization;
using Platform;
using Services.Ads;

namespace KeloAdmob;

/// <summary>
/// The one entry point of the app's advertising. Gathers consent, then initialises the ad service;
/// keeps at most one ad per format; finds ad units by name; caps how often interstitials show. No
/// operation reports a failure to its caller: refusals go to the debug log, and the operations with a
/// closed callback call it when they show nothing, so the caller's flow goes on.
/// </summary>
public sealed partial class AdsManager
{
    public const string DefaultTimeFormatter = "yyyyMMdd_HH:mm:ss";
    public const string DefaultAppAdSettingsDir = "AdSettings";
    public const string PrefsKeyRecentInsAdTime = "recent_ins_ad_time";

    private static readonly string LogTag = typeof(AdsManager).FullName!;

    // Process-wide state, kept per running host so that hosts side by side never share it.
    private sealed class ProcessState
    {
        public AdsManager? instance;
        public bool? _isInitialized;
    }

    private static readonly HostLocal<ProcessState> process = new();
    private static ProcessState State => process.GetOrCreate(() => new ProcessState());

    private static AdsManager? instance
    {
        get => State.instance;
        set => State.instance = value;
    }

    private static bool? _isInitialized
    {
        get => State._isInitialized;
        set => State._isInitialized = value;
    }

    private readonly AdSettings adSettings;
    private readonly Dictionary<string, AdUnit> adUnitsDic;
    private BannerAd? bannerAd;
    private RectF? bannerPlace;
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;
    private NativeOverlayAd? nativeOverlayAd;
    private Action? onInitCompleteAction;

    private AdsManager(AdSettings settings)
    {
        adSettings = settings;
        adUnitsDic = BuildAdUnitsDic(settings.AdUnits ?? Array.Empty<AdUnit>());
    }

    private static Dictionary<string, AdUnit> BuildAdUnitsDic(AdUnit[] adUnits)
    {
        var dic = new Dictionary<string, AdUnit>(adUnits.Length);
        foreach (var unit in adUnits) dic.Add(unit.Name, unit); // unit names are unique; a duplicate is an authoring error
        return dic;
    }

    public static AdsManager Instance
    {
        get
        {
            if (instance == null) Initialize();
            return instance!;
        }
    }

    public static bool HasInitialized => _isInitialized == true;

    public static bool CanShowAd => Instance.adSettings.AdEnabled && HasInitialized;

    public static bool IsBannerAdExists => Instance.isBannerExists;
    /// <summary>A banner shows (or is about to, once its ad has loaded); asking does not make the ads manager.</summary>
    public static bool IsBannerAdVisible => instance?.isBannerVisible == true;
    public static bool IsInterstitialAdReady => Instance.isInterstitialReady;
    public static bool IsRewardedAdReady => Instance.isRewardedReady;
    public static bool IsNativeOverlayAdExists => Instance.IsNativeOverlayExists;

    /// <summary>A full-screen ad or the consent form covers the app now (the game holds its clocks meanwhile).</summary>
    public static bool IsCoveringScreen => Services.ServiceRuntime.Current.Screen.IsModal;

    private bool isBannerExists => bannerAd != null;
    private bool isBannerVisible => bannerAd != null && bannerAd.IsVisible;
    private bool isInterstitialReady => interstitialAd != null && interstitialAd.CanShowAd;
    private bool isRewardedReady => rewardedAd != null && rewardedAd.CanShowAd;
    private bool IsNativeOverlayExists => nativeOverlayAd != null;

    // ---- Initialisation ----

    public static void Initialize(Action? initCompleteAction = null) => Initialize(null, initCompleteAction);

    /// <summary>Initialises with the given settings; they are used only when no instance exists yet.</summary>
    public static void Initialize(AdSettings? settings, Action? initCompleteAction = null)
    {
        if (HasInitialized)
        {
            initCompleteAction?.Invoke();
            return;
        }
        if (instance == null) instance = new AdsManager(settings ?? LoadSettings());
        instance.initializeGmaSdk(initCompleteAction);
    }

    private static AdSettings LoadSettings()
    {
        var settings = AdsEnvironment.LoadSettings(DefaultAppAdSettingsDir);
        if (settings != null) return settings;
        Log.Error(LogTag + ": AdSettings could not be loaded from \"" + DefaultAppAdSettingsDir + "\"; ads stay off.");
        return new AdSettings(adEnabled: false, insAdCappingMins: 1f, showDetailsLog: false, Array.Empty<AdUnit>());
    }

    private void initializeGmaSdk(Action? initCompleteAction)
    {
        AdService.PauseAppWhileFullScreen = true;
        AdService.RaiseAdEventsOnFrameLoop = true;
        AdService.SetRequestConfiguration(new RequestConfiguration(adSettings.TestDeviceIds, MaxAdContentRating.G));

        onInitCompleteAction = initCompleteAction;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: InitializeGmaSdk > AdsConsentManager.CanRequestAds {1}", LogTag,
            AdsConsentManager.CanRequestAds));
        if (AdsConsentManager.CanRequestAds) initializeGoogleMobileAds();
        initializeGoogleMobileAdsConsent();
    }

    private void initializeGoogleMobileAdsConsent()
    {
        Log.Info(LogTag + ": initializeGoogleMobileAdsConsent");
        AdsConsentManager.GatherConsent(adSettings.TestDeviceIds, error =>
        {
            if (error != null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("Google Mobile Ads consent updated: " + Services.Consent.ConsentService.ConsentStatus);

            if (AdsConsentManager.CanRequestAds) initializeGoogleMobileAds();
            else if (_isInitialized == null) completeWithoutAds("consent does not permit ad requests");
        });
    }

    private void initializeGoogleMobileAds()
    {
        Log.Info(LogTag + ": initializeGoogleMobileAds");
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        AdService.Initialize(status =>
        {
            if (status == null)
            {
                Log.Error(LogTag + ": Google Mobile Ads initialization failed.");
                _isInitialized = null;
                completeWithoutAds("the ad service did not initialise");
                return;
            }
            _isInitialized = true;
            Log.Info(LogTag + ": MobileAds.Initialize completed.");
            var action = onInitCompleteAction;
            onInitCompleteAction = null;
            action?.Invoke();
        });
    }

    /// <summary>The caller's flow must not wait on ads that will not come: its callback runs now, and
    /// ads stay off until a later initialisation succeeds.</summary>
    private void completeWithoutAds(string reason)
    {
        var action = onInitCompleteAction;
        onInitCompleteAction = null;
        if (action == null) return;
        Log.Warning(LogTag + ": initialisation completes without ads, because " + reason + ".");
        action();
    }

    // ---- Lookup and guards ----

    private AdUnit? searchAdUnit(string adUnitName)
    {
        if (adUnitName != null && adUnitsDic.TryGetValue(adUnitName, out var unit)) return unit;
        Log.Error(LogTag + ": Ad unit name " + adUnitName + " does NOT exists in AdSettings!");
        return null;
    }

    /// <summary>False (after the operation's warning and the closed callback) when ads cannot be shown.</summary>
    private static bool PassesGuard(string operation, Action? onClosed = null)
    {
        bool canShow = CanShowAd;
        if (canShow) return true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: " + operation + " skipped because {1} {2}.", LogTag, "CanShowAd", canShow));
        onClosed?.Invoke();
        return false;
    }

    private static void Info(string message) => Log.Info(LogTag + message);
    private static void Warning(string message) => Log.Warning(LogTag + message);
    private static void Error(string message) => Log.Error(LogTag + message);

    /// <summary>Forgets the process-wide state (each test starts a new process, as it were).</summary>
    internal static void ResetForTests()
    {
        process.Value = null;
        DelayHelper.ResetForTests();
    }
}
