/*
 * Loads one rewarded ad at a time and reports its outcome through two separate callbacks. Load
 * drops the held ad and requests another; the load callback stores it and attaches the event
 * handlers, after which Show can present it. The reward arrives through the delegate given to
 * Show, while closing arrives through the ad's own event, so an owner should not treat closing as
 * proof of a reward.
 */
using System.Globalization;
using Platform;
using Services.Ads;

namespace KeloAdmob;

/// <summary>A rewarded ad: the reward goes to <see cref="OnUserEarnedReward"/>, the end of the show to <see cref="OnAdClosed"/>.</summary>
public sealed class RewardedAd : AbstractAd
{
    /// <summary>
    /// Stays set through Load, Show and Destroy, so one assignment serves every later ad; it is
    /// read when the reward arrives.
    /// </summary>
    public Action<Reward>? OnUserEarnedReward;

    /// <summary>Raised each time the ad's full-screen content closes; it stays set.</summary>
    public Action? OnAdClosed;

    private Rewarded? rewardedAd;

    public RewardedAd(AdUnit adUnit) : base(adUnit) { }

    public RewardedAd(string name, string androidAdUnitId, string iosAdUnitId) : base(name, androidAdUnitId, iosAdUnitId) { }

    /// <summary>
    /// Asks the service on each read, since holding an ad is not enough for it to be showable.
    /// </summary>
    public bool CanShowAd => rewardedAd != null && rewardedAd.CanShowAd();

    public override void Load()
    {
        LogInfo("Load");
        string adUnitId = AdUnitId;
        // Clearing the field makes CanShowAd false until a new ad is stored, so the destroyed one
        // cannot be shown.
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        LogInfo("Load ad");
        Rewarded.Load(adUnitId, CreateAdRequest(), (ad, error) =>
        {
            // An ad that comes with an error is not kept either; with neither ad nor error, the
            // logged reason is empty.
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? ""));
                return;
            }
            Log.Info("Rewarded ad loaded.");
            rewardedAd = ad;
            Subscribe(ad);
        });
    }

    public override void Show()
    {
        // When no ad is ready, neither callback runs, so check CanShowAd before waiting on one.
        if (!CanShowAd) return;
        rewardedAd!.Show(reward =>
        {
            LogInfo(string.Format(CultureInfo.InvariantCulture,
                "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            OnUserEarnedReward?.Invoke(reward);
        });
    }

    public override void Destroy()
    {
        if (rewardedAd == null) return;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    private void Subscribe(Rewarded ad)
    {
        ad.OnAdPaid += value => LogInfo(string.Format(CultureInfo.InvariantCulture,
            "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => LogInfo("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => LogInfo("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => LogInfo("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            LogInfo("Rewarded ad full screen content closed.");
            OnAdClosed?.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error =>
            LogInfo("Rewarded ad failed to open full screen content with error : " + error);
    }
}
