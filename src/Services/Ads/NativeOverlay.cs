/*
 * Tracks one native overlay's state (rendered, visible, destroyed) and raises the version of the
 * runtime's ServiceScreen so that a view knows to redraw. Load gives AdLoader a factory for the
 * instance; RenderTemplate must then come before Show or Click, which do nothing on an unrendered
 * overlay. Hide and Show toggle visibility, and Destroy is final. Events are posted to the
 * ServiceLoop, so handlers run on a later pump, not inside the call that caused them.
 */
namespace Services.Ads;

/// <summary>
/// A native ad the service draws itself, over the app, from a template at a screen position. It is drawn
/// once rendered, until hidden or destroyed. Events come on the frame loop.
/// </summary>
public sealed class NativeOverlay
{
    private readonly ServiceRuntime runtime;
    private bool impressionRecorded;

    private NativeOverlay(ServiceRuntime runtime, string adUnitId, NativeAdOptions options)
    {
        this.runtime = runtime;
        AdUnitId = adUnitId;
        Options = options;
        // Advances the shared rotation once per instance, so rendering again keeps the same ad.
        Ad = HouseAds.Next();
        ResponseInfo = runtime.Ads.NewResponse(adUnitId);
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }
    public NativeAdOptions Options { get; }
    public HouseAd Ad { get; }
    public NativeTemplateStyle? Style { get; private set; }
    public AdPosition Position { get; private set; }
    public bool IsRendered { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => IsRendered && IsVisible && !IsDestroyed;

    public static void Load(string adUnitId, AdRequest request, NativeAdOptions options,
        Action<NativeOverlay?, AdError?> onLoaded) => Load(ServiceRuntime.Current, adUnitId, request, options, onLoaded);

    internal static void Load(ServiceRuntime runtime, string adUnitId, AdRequest request, NativeAdOptions options,
        Action<NativeOverlay?, AdError?> onLoaded) =>
        AdLoader.Load(runtime, AdFormat.NativeOverlay, request, () => new NativeOverlay(runtime, adUnitId, options), onLoaded);

    public ResponseInfo ResponseInfo { get; }

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public void RenderTemplate(NativeTemplateStyle style, AdPosition position)
    {
        if (IsDestroyed) return;
        Style = style;
        Position = position;
        // Rendering again only swaps style and position; a second Add would list the overlay
        // twice, and Destroy removes one entry.
        if (!IsRendered) runtime.Screen.Add(this);
        IsRendered = true;
        IsVisible = true;
        runtime.Screen.Changed();
        PostImpressionOnce();
    }

    public void Show()
    {
        if (IsDestroyed || !IsRendered) return;
        IsVisible = true;
        runtime.Screen.Changed();
        PostImpressionOnce();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        // Does not last if called before RenderTemplate, which sets the flag to true.
        IsVisible = false;
        runtime.Screen.Changed();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // Remove raises the screen's version itself, so no Changed call is needed.
        runtime.Screen.Remove(this);
    }

    /// <summary>A press on the overlay: clicked, and the landing page "opens" and closes at once (nothing leaves the machine).</summary>
    public void Click()
    {
        if (!IsShowing) return;
        // One post keeps the three events in order. IsShowing was tested at the press, so a Hide
        // or Destroy before the pump does not stop them.
        runtime.Loop.Post(0, () =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    private void PostImpressionOnce()
    {
        if (impressionRecorded) return;
        // Set before posting, so RenderTemplate followed by Show in one frame still posts once.
        impressionRecorded = true;
        runtime.Loop.Post(0, () =>
        {
            // Destroy before the pump drops both events; Hide does not.
            if (IsDestroyed) return;
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(2500, "USD"));
        });
    }
}
