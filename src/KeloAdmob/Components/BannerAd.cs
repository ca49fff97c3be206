/*
 * Wraps one BannerView and keeps the settings it is built from, so they can be given before the
 * view exists. Load and LoadInvisible both build the view through CreateAndLoadView, which applies
 * the settings, subscribes to the events and then starts the load. Visibility and loading are
 * tracked apart: isVisible follows the calls to show and hide, while isLoaded is set by the view's
 * loaded event. The view is null before the first load and after Destroy, so the methods check for
 * it.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Services.Ads;

namespace KeloAdmob;

/// <summary>A banner: a view that exists from its load on and shows its ad when visible.</summary>
public sealed class BannerAd : AbstractAd
{
    /// <summary>Runs on the first successful load only, then is cleared.</summary>
    public Action? OnAdLoaded;

    private BannerView? bannerView;
    private BannerPosition bannerPosition = BannerPosition.TOP;
    private BannerAdSize bannerSize = BannerAdSize.ADAPTIVE_BANNER;
    private bool isLoaded;
    /// <summary>
    /// Holds what was asked for, not what is on screen: Load sets it before any ad has arrived.
    /// AdsManager skips a show when it is already true.
    /// </summary>
    private bool isVisible;

    public BannerAd(AdUnit adUnit) : base(adUnit) { }

    public BannerAd(string name, string androidAdUnitId, string iosAdUnitId) : base(name, androidAdUnitId, iosAdUnitId) { }

    public bool IsLoaded => isLoaded;
    public bool IsVisible => isVisible;

    /// <summary>
    /// Read when a view is built, as is the size, so a change reaches the screen at the next load.
    /// Place, by contrast, is passed to a living view at once.
    /// </summary>
    public BannerPosition BannerAdPosition
    {
        get => bannerPosition;
        set => bannerPosition = value;
    }

    public BannerAdSize BannerAdSize
    {
        get => bannerSize;
        set => bannerSize = value;
    }

    /// <summary>The window rectangle (pixels, origin top-left) the banner shows in; none: at its edge.</summary>
    public RectF? Place
    {
        get => place;
        set
        {
            // Stored as well as passed on, so that a view built later starts in the same
            // rectangle.
            place = value;
            bannerView?.SetPlace(value);
        }
    }

    private RectF? place;

    /// <summary>The banner's height at its edge in a window of this size, in pixels.</summary>
    public float HeightInPixels(Vector2 screen) => GetBannerAdSize(bannerSize).Height * BannerView.PixelsPerDp(screen);

    /// <summary>
    /// Every value other than BANNER gives the full-width adaptive size. The view and
    /// HeightInPixels both use this method, which keeps the reported height in step with the view.
    /// </summary>
    public static AdSize GetBannerAdSize(BannerAdSize bannerSize) => bannerSize == BannerAdSize.BANNER
        ? AdSize.Banner
        : AdSize.AnchoredAdaptive(AdSize.FULL_WIDTH);

    public static AdPosition GetBannerAdPosition(BannerPosition bannerPosition) =>
        bannerPosition == BannerPosition.BOTTOM ? AdPosition.Bottom : AdPosition.Top;

    public override void Load()
    {
        LogInfo("Load");
        CreateAndLoadView(visible: true);
    }

    public void LoadInvisible()
    {
        LogInfo("LoadInvisible");
        CreateAndLoadView(visible: false);
        bannerView?.Hide();
        // CreateAndLoadView leaves the flag alone when it builds a hidden view. After Load and
        // then LoadInvisible it would still be true, and AdsManager would skip the later show as
        // already done.
        isVisible = false;
    }

    public override void Show()
    {
        isVisible = true;
        if (bannerView == null) return;
        LogInfo("Show");
        bannerView.Show();
    }

    public void Hide()
    {
        isVisible = false;
        if (bannerView == null) return;
        LogInfo("Hide");
        bannerView.Hide();
    }

    public override void Destroy()
    {
        // Cleared even when there is no view, so a late loaded event cannot start the delayed show
        // that AdsManager may have put here.
        OnAdLoaded = null;
        if (bannerView == null)
        {
            LogWarning("Destroy skipped, bannerView is null.");
            return;
        }
        bannerView.Destroy();
        bannerView = null;
        LogInfo("Destroy the bannerView completed.");
    }

    private void CreateAndLoadView(bool visible)
    {
        string adUnitId = AdUnitId;
        if (bannerView != null)
        {
            LogInfo("Warning, bannerView exists. It will be destroy and re-create.");
            // Destroy also clears OnAdLoaded, so a callback set before a reload is lost; it
            // survives only if no view existed when the load began.
            Destroy();
        }
        bannerView = new BannerView(adUnitId, GetBannerAdSize(bannerSize), GetBannerAdPosition(bannerPosition));
        bannerView.SetPlace(place);
        if (visible) isVisible = true;
        else bannerView.Hide(); // hidden from the start, so the ad never flashes up before LoadInvisible hides it
        // Subscribing comes before LoadAd so that an event raised early in the load is not missed.
        Subscribe(bannerView);
        bannerView.LoadAd(CreateAdRequest());
    }

    private void Subscribe(BannerView view)
    {
        view.OnBannerAdLoaded += () =>
        {
            LogInfo("Banner ad loaded.");
            isLoaded = true;
            // Taken and cleared before the call, because the loaded event can come again for the
            // same view. With a 30-second delayed show, the first ad starts the delay and later
            // ones do not start another.
            var loaded = OnAdLoaded;
            OnAdLoaded = null;
            loaded?.Invoke();
        };
        // A failure is only logged, and only when ShowDetailsLog is on. OnAdLoaded stays set, so a
        // later successful load of this view still runs it.
        view.OnBannerAdLoadFailed += error => LogWarning("BannerAd failed to load with error: " + error.Message);
        view.OnAdPaid += value => LogInfo(string.Format(CultureInfo.InvariantCulture,
            "Banner ad received a paid event. (currency: {0}, value: {1})", value.CurrencyCode, value.Value));
        view.OnAdImpressionRecorded += () => LogInfo("Banner view recorded an impression.");
        view.OnAdClicked += () => LogInfo("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => LogInfo("Banner ad opening.");
        view.OnAdFullScreenContentClosed += () => LogInfo("Banner ad closed.");
    }
}
