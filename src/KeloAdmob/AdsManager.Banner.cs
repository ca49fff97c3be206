using System.Globalization;
using System.Numerics;
using Platform;

namespace KeloAdmob;

public sealed partial class AdsManager
{
    /// <summary>Loads a hidden banner; it stays hidden until <see cref="ShowBannerAd"/>.</summary>
    public static void LoadBannerAd(string adUnitName, BannerPosition position = BannerPosition.TOP,
        BannerAdSize size = BannerAdSize.ADAPTIVE_BANNER)
    {
        if (!PassesGuard("LoadBannerAd")) return;
        Info(": LoadBannerAd");
        Instance.loadBannerAd(adUnitName, position, size, initInvisible: true);
    }

    /// <summary>Loads a banner that shows as soon as the service has an ad.</summary>
    public static void LoadBannerAdShowOnLoaded(string adUnitName, BannerPosition position = BannerPosition.TOP,
        BannerAdSize size = BannerAdSize.ADAPTIVE_BANNER)
    {
        if (!PassesGuard("LoadBannerAdShowOnLoaded")) return;
        Info(": LoadBannerAdShowOnLoaded");
        Instance.loadBannerAd(adUnitName, position, size);
    }

    /// <summary>Loads a hidden banner and shows it delayShowSeconds of game time after its first ad arrived.</summary>
    public static void LoadBannerAdShowDelay(string adUnitName, Component? host, float delayShowSeconds = 30f,
        BannerPosition position = BannerPosition.TOP, BannerAdSize size = BannerAdSize.ADAPTIVE_BANNER)
    {
        if (!PassesGuard("LoadBannerAdShowDelay")) return;
        Info(": LoadBannerAdShowDelay " + (delayShowSeconds > 0
            ? string.Format(CultureInfo.InvariantCulture, "with delay show {0}s", delayShowSeconds)
            : "then show immediately"));
        var manager = Instance;
        if (delayShowSeconds > 0 && host != null)
            manager.loadBannerAd(adUnitName, position, size, initInvisible: true,
                onAdLoaded: () => DelayHelper.StartDelay(host, delayShowSeconds, manager.showBannerAd));
        else
            manager.loadBannerAd(adUnitName, position, size);
    }

    public static void LoadBannerAdShowWithConfigDelay(string adUnitName, Component? host,
        BannerPosition position = BannerPosition.TOP, BannerAdSize size = BannerAdSize.ADAPTIVE_BANNER) =>
        LoadBannerAdShowDelay(adUnitName, host, AdSettings.BannerAdDelayShowSecsDefault, position, size);

    public static void ShowBannerAd()
    {
        if (!PassesGuard("ShowBannerAd")) return;
        Info(": ShowBannerAd");
        Instance.showBannerAd();
    }

    public static void ShowBannerAdDelay(Component host, float delayShowSeconds = 1.25f)
    {
        if (!PassesGuard("ShowBannerAdDelay")) return;
        Info(": ShowBannerAdDelay " + string.Format(CultureInfo.InvariantCulture, "with {0}s delay", delayShowSeconds));
        DelayHelper.StartDelay(host, delayShowSeconds, Instance.showBannerAd);
    }

    /// <summary>
    /// Shows the banner inside a rectangle of the window (pixels, origin top-left) that the app keeps
    /// free for it, this banner and the next ones; null puts banners back across their edge.
    /// </summary>
    public static void PlaceBannerAd(RectF? place)
    {
        // Before the ads manager is made no banner exists; the place is given again once one does.
        if (instance is not { } manager || manager.bannerPlace == place) return;
        manager.bannerPlace = place;
        Info(": PlaceBannerAd " + (place is { } p
            ? string.Format(CultureInfo.InvariantCulture, "at {0},{1} size {2}x{3}", p.X, p.Y, p.Width, p.Height)
            : "at its edge"));
        if (manager.bannerAd != null) manager.bannerAd.Place = place;
    }

    /// <summary>The banner's height at its edge in a window of this size, shown or not yet; 0 without a banner.
    /// Asking does not make the ads manager.</summary>
    public static float BannerAdHeightInPixels(Vector2 screen) => instance?.bannerAd?.HeightInPixels(screen) ?? 0f;

    public static void HideBannerAd()
    {
        Info(": HideBannerAd");
        if (DelayHelper.IsDelayRunning) DelayHelper.StopDelay();
        Instance.hideBannerAd();
    }

    public static void DestroyBannerAd()
    {
        Info(": DestroyBannerAd");
        if (DelayHelper.IsDelayRunning) DelayHelper.StopDelay();
        Instance.destroyBannerAd();
    }

    private void loadBannerAd(string adUnitName, BannerPosition position, BannerAdSize size,
        bool initInvisible = false, Action? onAdLoaded = null)
    {
        var unit = searchAdUnit(adUnitName);
        if (unit != null && bannerAd == null)
        {
            bannerAd = new BannerAd(unit)
            {
                BannerAdPosition = position,
                BannerAdSize = size,
                OnAdLoaded = onAdLoaded,
                ShowDetailsLog = adSettings.ShowDetailsLog,
                Place = bannerPlace,
            };
            Info(": loadBannerAd " + unit.Name);
            if (initInvisible) bannerAd.LoadInvisible();
            else bannerAd.Load();
            return;
        }
        Warning(unit != null ? ": loadBannerAd ignored. A bannerAd exists." : ": loadBannerAd ignored. adUnitId is null.");
    }

    private void showBannerAd()
    {
        if (bannerAd == null)
        {
            Warning(": showBannerAd skipped. No banner exists.");
            return;
        }
        if (bannerAd.IsVisible)
        {
            Warning(": showBannerAd skipped. The bannerAd " + bannerAd.Name + " has already shown.");
            return;
        }
        bannerAd.Show();
    }

    private void hideBannerAd()
    {
        if (bannerAd == null)
        {
            Warning(": hideBannerAd skipped. No banner exists.");
            return;
        }
        if (!bannerAd.IsVisible)
        {
            Warning(": hideBannerAd skipped. The bannerAd " + bannerAd.Name + " has already hide.");
            return;
        }
        Info(": hideBannerAd " + bannerAd.Name);
        bannerAd.Hide();
    }

    private void destroyBannerAd()
    {
        if (bannerAd == null)
        {
            Warning(": destroyBannerAd skipped, no ad to destroy.");
            return;
        }
        var name = bannerAd.Name;
        bannerAd.Destroy();
        bannerAd = null;
        Info(": destroyBannerAd " + name + " completed.");
    }
}
