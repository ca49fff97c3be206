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
    private int version;

    /// <summary>Rises with every change of what the services show, so a view redraws only then.</summary>
    public int Version => Volatile.Read(ref version);

    internal void Changed() => Interlocked.Increment(ref version);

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
    public ConsentFormRequest? ConsentForm
    {
        get => consentForm;
        internal set
        {
            consentForm = value;
            Changed();
        }
    }

    private ConsentFormRequest? consentForm;

    /// <summary>Something covers the app and takes every press (a full-screen ad or a form).</summary>
    public bool IsModal => FullScreen != null || ConsentForm != null;

    /// <summary>The banner a person sees, if any.</summary>
    public BannerView? VisibleBanner => Banners.FirstOrDefault(b => b.IsShowing);

    internal void Add(BannerView banner)
    {
        lock (gate) banners.Add(banner);
        Changed();
    }

    internal void Remove(BannerView banner)
    {
        lock (gate) banners.Remove(banner);
        Changed();
    }

    internal void Add(NativeOverlay overlay)
    {
        lock (gate) natives.Add(overlay);
        Changed();
    }

    internal void Remove(NativeOverlay overlay)
    {
        lock (gate) natives.Remove(overlay);
        Changed();
    }

    internal void OpenFullScreen(FullScreenAd ad)
    {
        FullScreen = ad;
        Changed();
    }

    internal void CloseFullScreen(FullScreenAd ad)
    {
        if (FullScreen != ad) return;
        FullScreen = null;
        Changed();
    }
}
