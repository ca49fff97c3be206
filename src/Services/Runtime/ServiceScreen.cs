using Services.Ads;
using Services.Consent;

namespace Services;

/// <summary>
/// What the stand-in services show over the app right now: banner views, native overlays, the open
/// full-screen ad and the open consent form. The overlay in the window draws it and turns presses into
/// the calls below; tests read it.
/// </summary>
public sealed class ServiceScreen
{
    private readonly object gate = new();
    private readonly List<BannerView> banners = new();
    private readonly List<NativeOverlay> natives = new();

    public IReadOnlyList<BannerView> Banners
    {
        get { lock (gate) return banners.ToArray(); }
    }

    public IReadOnlyList<NativeOverlay> NativeOverlays
    {
        get { lock (gate) return natives.ToArray(); }
    }

    /// <summary>The full-screen ad covering the window, if any.</summary>
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>The consent or privacy-options form waiting for an answer, if any.</summary>
    public ConsentFormRequest? ConsentForm { get; internal set; }

    /// <summary>Something covers the app and takes every press (a full-screen ad or a form).</summary>
    public bool IsModal => FullScreen != null || ConsentForm != null;

    /// <summary>The banner a person sees, if any.</summary>
    public BannerView? VisibleBanner => Banners.FirstOrDefault(b => b.IsShowing);

    internal void Add(BannerView banner)
    {
        lock (gate) banners.Add(banner);
    }

    internal void Remove(BannerView banner)
    {
        lock (gate) banners.Remove(banner);
    }

    internal void Add(NativeOverlay overlay)
    {
        lock (gate) natives.Add(overlay);
    }

    internal void Remove(NativeOverlay overlay)
    {
        lock (gate) natives.Remove(overlay);
    }

    internal void OpenFullScreen(FullScreenAd ad) => FullScreen = ad;

    internal void CloseFullScreen(FullScreenAd ad)
    {
        if (FullScreen == ad) FullScreen = null;
    }
}
