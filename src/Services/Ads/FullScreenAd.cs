namespace Services.Ads;

/// <summary>
/// A loaded full-screen ad (interstitial or rewarded). It can be shown once: it then covers the window
/// until the person closes it. When told to, it fails to present instead. Events come on the frame loop.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly ServiceRuntime runtime;
    private bool shown;

    private protected FullScreenAd(ServiceRuntime runtime, string adUnitId, AdFormat format)
    {
        this.runtime = runtime;
        AdUnitId = adUnitId;
        Format = format;
        Ad = HouseAds.Next();
        ResponseInfo = runtime.Ads.NewResponse(adUnitId);
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public HouseAd Ad { get; }
    public ResponseInfo ResponseInfo { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsOpen => runtime.Screen.FullScreen == this;

    /// <summary>Not yet shown, not destroyed.</summary>
    public bool CanShowAd() => !shown && !IsDestroyed;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        runtime.Screen.CloseFullScreen(this);
    }

    private protected void ShowCore()
    {
        if (!CanShowAd() || runtime.Screen.FullScreen != null)
        {
            runtime.Loop.Post(0, () => OnAdFullScreenContentFailed?.Invoke(AdError.NotReady()));
            return;
        }
        shown = true;
        if (runtime.Options.FaultFor(Format) == AdFault.PresentFails)
        {
            runtime.Loop.Post(0, () => OnAdFullScreenContentFailed?.Invoke(AdError.PresentFailed()));
            return;
        }
        runtime.Screen.OpenFullScreen(this);
        runtime.Loop.Post(0, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(Format == AdFormat.Rewarded ? 9000 : 4500, "USD"));
        });
    }

    /// <summary>The person closed the ad with its close control.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        runtime.Screen.CloseFullScreen(this);
        BeforeClosed();
        runtime.Loop.Post(0, () => OnAdFullScreenContentClosed?.Invoke());
    }

    /// <summary>The person pressed the ad itself. Nothing opens: the stand-in sends no one anywhere.</summary>
    public void Click()
    {
        if (!IsOpen) return;
        runtime.Loop.Post(0, () => OnAdClicked?.Invoke());
    }

    private protected virtual void BeforeClosed() { }
}

/// <summary>An interstitial: a full-window ad between two screens of the app.</summary>
public sealed class Interstitial : FullScreenAd
{
    private Interstitial(ServiceRuntime runtime, string adUnitId) : base(runtime, adUnitId, AdFormat.Interstitial) { }

    /// <summary>Loads one; the callback gets the ad or the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<Interstitial?, AdError?> onLoaded) =>
        Load(ServiceRuntime.Current, adUnitId, request, onLoaded);

    internal static void Load(ServiceRuntime runtime, string adUnitId, AdRequest request,
        Action<Interstitial?, AdError?> onLoaded) =>
        AdLoader.Load(runtime, AdFormat.Interstitial, request, () => new Interstitial(runtime, adUnitId), onLoaded);

    public void Show() => ShowCore();
}

/// <summary>A rewarded ad: full-window, and the person earns its reward by watching it to its close.</summary>
public sealed class Rewarded : FullScreenAd
{
    private Action<Reward>? onReward;

    private Rewarded(ServiceRuntime runtime, string adUnitId) : base(runtime, adUnitId, AdFormat.Rewarded) { }

    public static Reward HouseReward { get; } = new("coins", 10);

    public static void Load(string adUnitId, AdRequest request, Action<Rewarded?, AdError?> onLoaded) =>
        Load(ServiceRuntime.Current, adUnitId, request, onLoaded);

    internal static void Load(ServiceRuntime runtime, string adUnitId, AdRequest request,
        Action<Rewarded?, AdError?> onLoaded) =>
        AdLoader.Load(runtime, AdFormat.Rewarded, request, () => new Rewarded(runtime, adUnitId), onLoaded);

    /// <summary>Shows it; the reward callback runs when the person closes it, just before the closed event.</summary>
    public void Show(Action<Reward>? userEarnedReward)
    {
        onReward = userEarnedReward;
        ShowCore();
    }

    private protected override void BeforeClosed()
    {
        var reward = onReward;
        onReward = null;
        if (reward != null) runtime.Loop.Post(0, () => reward(HouseReward));
    }
}
