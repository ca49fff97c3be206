/*
 * Wraps one service-drawn native ad and passes the owner's calls on to it. Load requests the ad,
 * and its callback stores it in the single field that RenderAd, Show, Hide and Destroy all test
 * first, so each of them does nothing while no ad is held. RenderAd hands over the style and
 * position, so it can only work once the load callback has stored an ad. The ad's events are only
 * written to the log.
 */
using System.Globalization;
using Platform;
using Services.Ads;

namespace KeloAdmob;

/// <summary>A native ad the service draws over the app from a template, at a screen position.</summary>
public sealed class NativeOverlayAd : AbstractAd
{
    /// <summary>
    /// Read by RenderAd, as Style is, so a change takes effect at the next RenderAd without a
    /// reload.
    /// </summary>
    public AdPosition AdPosition;
    /// <summary>
    /// Goes into the request options together with MediaAspectRatio, so a change reaches only ads
    /// loaded afterwards.
    /// </summary>
    public AdChoicesPlacement AdChoicesPlacement;
    public MediaAspectRatio MediaAspectRatio;
    public NativeTemplateStyle Style;

    private NativeOverlay? _nativeOverlayAd;

    public NativeOverlayAd(AdUnit adUnit, AdPosition adPosition, AdChoicesPlacement adChoicesPlacement,
        MediaAspectRatio mediaAspectRatio, NativeTemplateStyle style) : base(adUnit)
    {
        AdPosition = adPosition;
        AdChoicesPlacement = adChoicesPlacement;
        MediaAspectRatio = mediaAspectRatio;
        Style = style;
    }

    public override void Load()
    {
        LogInfo("Load");
        string adUnitId = AdUnitId;
        // Releases the held ad first, because the callback overwrites the field and the old ad
        // could then no longer be destroyed from here.
        if (_nativeOverlayAd != null) Destroy();
        var options = new NativeAdOptions(AdChoicesPlacement, MediaAspectRatio);
        Log.Info("Loading native overlay ad.");
        NativeOverlay.Load(adUnitId, CreateAdRequest(), options, (ad, error) =>
        {
            // On either failure the field is left unset, so later calls stay without effect until
            // another Load succeeds.
            if (error != null)
            {
                Log.Error("Native Overlay ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: Native Overlay ad load event fired with  null ad and null error.");
                return;
            }
            Log.Info("Native Overlay ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
            _nativeOverlayAd = ad;
            Subscribe(ad);
        });
    }

    public void RenderAd()
    {
        if (_nativeOverlayAd == null) return;
        LogInfo("RenderAd");
        _nativeOverlayAd.RenderTemplate(Style, AdPosition);
    }

    public override void Show()
    {
        if (_nativeOverlayAd == null) return;
        LogInfo("Show");
        _nativeOverlayAd.Show();
    }

    public void Hide()
    {
        if (_nativeOverlayAd == null) return;
        LogInfo("Hide");
        _nativeOverlayAd.Hide();
    }

    public override void Destroy()
    {
        if (_nativeOverlayAd == null) return;
        LogInfo("Destroy");
        _nativeOverlayAd.Destroy();
        _nativeOverlayAd = null;
    }

    public void LogResponseInfo()
    {
        var info = _nativeOverlayAd?.GetResponseInfo();
        if (info != null) Log.Info(info.ToString());
    }

    /// <summary>
    /// Static because the handlers only log and need nothing from this wrapper.
    /// </summary>
    private static void Subscribe(NativeOverlay ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Native Overlay ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Native Overlay ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Native Overlay ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Native Overlay ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info("Native Overlay ad full screen content closed.");
    }
}
