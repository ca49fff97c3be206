using System.Globalization;
using Services.Ads;

namespace KeloAdmob;

/// <summary>An interstitial: loads one full-screen ad and hands its end back through <see cref="OnAdClosed"/>.</summary>
public sealed class InterstitialAd : AbstractAd
{
    /// <summary>The callbacks for the end of the show; each runs at most once, then the list is cleared.</summary>
    public Action? OnAdClosed;

    private Interstitial? interstitialAd;
    private int loadCount;

    public InterstitialAd(AdUnit adUnit) : base(adUnit) { }

    public InterstitialAd(string name, string androidAdUnitId, string iosAdUnitId) : base(name, androidAdUnitId, iosAdUnitId) { }

    /// <summary>Shown and not closed yet: its owner's flow waits for its close.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>An ad is held and the service says it can be shown.</summary>
    public bool CanShowAd => interstitialAd != null && interstitialAd.CanShowAd();

    public override void Load()
    {
        LogInfo("Load");
        string adUnitId = AdUnitId;
        if (interstitialAd != null) Destroy();
        IsLoading = true;
        int load = ++loadCount;
        Interstitial.Load(adUnitId, CreateAdRequest(), (ad, error) =>
        {
            if (load != loadCount)
            {
                // Destroyed or reloaded while loading: the late ad belongs to no one.
                ad?.Destroy();
                return;
            }
            if (error != null) LogWarning("Interstitial ad failed to load an ad with error : " + error);
            else if (ad != null)
            {
                LogInfo("Interstitial ad loaded.");
                interstitialAd = ad;
                Subscribe(ad);
            }
            else LogWarning("Interstitial ad failed to load.");
            IsLoading = false;
        });
    }

    public override void Show()
    {
        if (CanShowAd)
        {
            LogInfo("Show");
            IsShowing = true;
            interstitialAd!.Show();
            return;
        }
        LogWarning("Show skipped, because " + name + " is not ready yet.");
        invokeAdClosedAction();
    }

    public override void Destroy()
    {
        OnAdClosed = null;
        loadCount++;
        IsLoading = false;
        if (interstitialAd == null)
        {
            LogWarning("Destroy skipped, interstitialAd is null.");
            return;
        }
        interstitialAd.Destroy();
        interstitialAd = null;
        LogInfo("Destroy interstitialAd completed.");
    }

    private void invokeAdClosedAction()
    {
        LogInfo("invokeAdClosedAction");
        IsShowing = false;
        var closed = OnAdClosed;
        OnAdClosed = null;
        closed?.Invoke();
    }

    private void Subscribe(Interstitial ad)
    {
        ad.OnAdPaid += value => LogInfo(string.Format(CultureInfo.InvariantCulture,
            "OnAdPaid (currency: {0}, value: {1})", value.CurrencyCode, value.Value));
        ad.OnAdImpressionRecorded += () => LogInfo("OnAdImpressionRecorded");
        ad.OnAdClicked += () => LogInfo("OnAdClicked");
        ad.OnAdFullScreenContentOpened += () => LogInfo("OnAdFullScreenContentOpened");
        ad.OnAdFullScreenContentClosed += () =>
        {
            LogInfo("OnAdFullScreenContentClosed");
            invokeAdClosedAction();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            LogWarning("OnAdFullScreenContentFailed with error: " + error.Message);
            // Nothing was shown, so the show is over: the owner's flow goes on from here.
            invokeAdClosedAction();
        };
    }
}
