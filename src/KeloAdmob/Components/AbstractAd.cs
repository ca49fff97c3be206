using Platform;
using Services.Ads;

namespace KeloAdmob;

/// <summary>
/// Base of the ad format wrappers: one ad unit, the unit id for the running platform, and the detail
/// messages that only <see cref="ShowDetailsLog"/> lets through.
/// </summary>
public abstract class AbstractAd
{
    protected readonly string androidAdUnitId;
    protected readonly string iosAdUnitId;
    protected readonly string name;

    protected AbstractAd(AdUnit adUnit) : this(adUnit.Name, adUnit.AndroidAdUnitId, adUnit.IosAdUnitId) { }

    protected AbstractAd(string name, string androidAdUnitId, string iosAdUnitId)
    {
        this.name = name;
        this.androidAdUnitId = androidAdUnitId;
        this.iosAdUnitId = iosAdUnitId;
    }

    public string Name => name;

    public bool ShowDetailsLog { get; set; }

    /// <summary>A load is under way (kept by the interstitial only).</summary>
    public bool IsLoading { get; protected set; }

    public abstract void Load();
    public abstract void Show();
    public abstract void Destroy();

    protected string LogTag => GetType().FullName!;

    protected void LogInfo(string msg)
    {
        if (ShowDetailsLog) Log.Info(LogTag + ": " + msg);
    }

    protected void LogWarning(string msg)
    {
        if (ShowDetailsLog) Log.Warning(LogTag + ": " + msg);
    }

    protected static AdRequest CreateAdRequest() => new();

    /// <summary>The unit id for the running platform: "unused" where the service has no ids.</summary>
    protected string AdUnitId => AdsEnvironment.Platform() switch
    {
        RuntimePlatform.Android => androidAdUnitId,
        RuntimePlatform.IPhone => iosAdUnitId,
        _ => AdConstants.AD_ID_UNUSED,
    };
}
