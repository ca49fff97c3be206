/*
 * Keeps the manager's single rewarded ad, from request through show to destroy. Request and show
 * pass the shared guard before they reach the private methods that work on rewardedAd. Showing
 * hands the caller's callbacks to the ad, which is not dropped here on closing: the field keeps it
 * until the next request or DestroyRewardedAd.
 */
using Services.Ads;

namespace KeloAdmob;

public sealed partial class AdsManager
{
    public static void RequestRewardedAd(string adUnitName)
    {
        Info(": RequestRewardedAd " + adUnitName);
        if (!PassesGuard("RequestRewardedAd")) return;
        Instance.loadRewardedAd(adUnitName);
    }

    public static void ShowRewardedAd(Action<Reward>? onUserEarnedReward, Action? onAdClosed = null)
    {
        Info(": ShowRewardedAd");
        // A refusal runs onAdClosed inside the guard, and the reward callback is not called.
        if (!PassesGuard("ShowRewardedAd", onAdClosed)) return;
        Instance.showRewardedAd(onUserEarnedReward, onAdClosed);
    }

    public static void DestroyRewardedAd()
    {
        Info(": DestroyRewardedAd");
        Instance.destroyRewardedAd();
    }

    private void loadRewardedAd(string adUnitName)
    {
        // The old ad goes before the name is looked up, so a request with an unknown name leaves
        // no rewarded ad at all.
        if (rewardedAd != null)
        {
            Warning(": RewardedAdBehavior already exists.The existing will be destroy before create new one.");
            destroyRewardedAd();
        }
        var unit = searchAdUnit(adUnitName);
        if (unit == null)
        {
            Error(": loadRewardedAd skipped, because adUnitId is null.");
            return;
        }
        rewardedAd = new RewardedAd(unit) { ShowDetailsLog = adSettings.ShowDetailsLog };
        Info(": loadRewardedAd " + unit.Name);
        rewardedAd.Load();
    }

    private void showRewardedAd(Action<Reward>? userEarnedReward, Action? onAdClosed)
    {
        if (rewardedAd == null)
        {
            Error(": showRewardedAd skipped, because rewardedAdBehavior is null.");
            onAdClosed?.Invoke();
            return;
        }
        // Callbacks are assigned, not added, so showing the same ad again does not stack them. A
        // null reward callback clears the earlier one, whereas a null onAdClosed leaves the
        // present one set.
        rewardedAd.OnUserEarnedReward = userEarnedReward;
        if (onAdClosed != null) rewardedAd.OnAdClosed = onAdClosed;
        Info(": showRewardedAd " + rewardedAd.Name);
        rewardedAd.Show();
    }

    private void destroyRewardedAd()
    {
        if (rewardedAd == null) return;
        var name = rewardedAd.Name;
        rewardedAd.Destroy();
        rewardedAd = null;
        Info(": destroyRewardedAd " + name + " completed.");
    }
}
