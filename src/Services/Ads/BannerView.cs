using System.Numerics;
using Platform;

namespace Services.Ads;

/// <summary>
/// A banner view of the ad service. It exists from its creation, is visible unless hidden, and shows
/// its ad as soon as one has loaded. A loaded banner gets a new ad now and then (each a new loaded
/// event). Events come on the frame loop.
/// </summary>
public sealed class BannerView
{
    private readonly ServiceRuntime runtime;
    private int generation;
    private bool impressionRecorded;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
        : this(ServiceRuntime.Current, adUnitId, size, position) { }

    internal BannerView(ServiceRuntime runtime, string adUnitId, AdSize size, AdPosition position)
    {
        this.runtime = runtime;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        runtime.Touch();
        runtime.Screen.Add(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>The ad it shows, once one has loaded.</summary>
    public HouseAd? Ad { get; private set; }

    public ResponseInfo? ResponseInfo { get; private set; }

    /// <summary>Where the app placed the banner in the window (pixels, origin top-left), drawn filling that
    /// rectangle; none: across the edge of <see cref="Position"/>.</summary>
    public RectF? Place { get; private set; }

    /// <summary>Puts the banner in a rectangle of the window the app keeps free for it, or back at its edge (null).</summary>
    public void SetPlace(RectF? place)
    {
        if (IsDestroyed || place == Place) return;
        Place = place;
        runtime.Screen.Changed();
    }

    /// <summary>Window pixels per dp: a phone's width in dp across the 1080 pixels of the reference canvas,
    /// letterboxed into the window.</summary>
    public static float PixelsPerDp(Vector2 screen) =>
        ScreenFit.Letterbox(screen, ScreenFit.REFERENCE_SIZE).Width / AdSize.FULL_WIDTH;

    /// <summary>The banner's height at its edge in a window of this size, in pixels.</summary>
    public float HeightInPixels(Vector2 screen) => Size.Height * PixelsPerDp(screen);

    /// <summary>What a person sees: a loaded ad in a visible view.</summary>
    public bool IsShowing => IsVisible && Ad != null && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int load = ++generation;
        var fault = runtime.Options.FaultFor(AdFormat.Banner);
        runtime.Loop.Post(runtime.Options.AdLoadDelay, () =>
        {
            if (IsDestroyed || load != generation) return;
            if (fault is AdFault.NoFill or AdFault.LoadError)
            {
                OnBannerAdLoadFailed?.Invoke(fault == AdFault.NoFill ? AdError.NoFill() : AdError.Internal());
                return;
            }
            PlaceNewAd(load);
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        runtime.Screen.Changed();
        PostImpressionIfSeen();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsVisible = false;
        runtime.Screen.Changed();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        generation++;
        runtime.Screen.Remove(this);
    }

    /// <summary>A press on the banner (the overlay calls this). A real banner opens its landing page here; the
    /// stand-in sends no one anywhere, so the page "opens" and closes at once.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        runtime.Loop.Post(0, () =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    private void PlaceNewAd(int load)
    {
        Ad = HouseAds.Next();
        ResponseInfo = runtime.Ads.NewResponse(AdUnitId);
        impressionRecorded = false;
        runtime.Screen.Changed();
        OnBannerAdLoaded?.Invoke();
        PostImpressionIfSeen();

        double refresh = runtime.Options.BannerRefreshSeconds;
        if (refresh > 0)
            runtime.Loop.Post(refresh, () =>
            {
                if (!IsDestroyed && load == generation) PlaceNewAd(load);
            });
    }

    private void PostImpressionIfSeen()
    {
        if (!IsShowing || impressionRecorded) return;
        impressionRecorded = true;
        runtime.Loop.Post(0, () =>
        {
            if (IsDestroyed) return;
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(1200, "USD"));
        });
    }
}
