using System.Collections;
using KeloAdmob;
using Platform;
using Services;
using Services.View;

namespace ServicesPreview;

/// <summary>Walks the services through what a person sees of them, waiting for real presses where a person would press.</summary>
public sealed class PreviewDirector : Component
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public bool Succeeded { get; private set; }

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        var screen = ServiceRuntime.Current.Screen;

        // A development build asks for consent as soon as the ads manager starts.
        yield return Until(() => screen.ConsentForm != null && Shows("ConsentAccept"), "the consent form");
        Click("consent-form", "ConsentAccept");
        yield return Until(() => AdsManager.HasInitialized, "the ads manager after the answer");

        // The game's own banner comes a minute in; show it at once to look at it.
        AdsManager.LoadBannerAdShowOnLoaded("BannerGame");
        yield return Until(() => screen.VisibleBanner != null && Shows("AdBanner"), "the banner");
        yield return new WaitForRealSeconds(0.5f);
        Show("banner");

        AdsManager.LoadInterstitialAd("InsGame");
        yield return Until(() => AdsManager.IsInterstitialAdReady, "a loaded interstitial");
        bool closed = false;
        AdsManager.ShowInterstitialAd(() => closed = true);
        yield return Until(() => Shows("AdCloseButton"), "the interstitial");
        yield return new WaitForRealSeconds(0.5f);
        Click("interstitial", "AdCloseButton");
        yield return Until(() => closed, "the interstitial closed by its close control");
        yield return new WaitForRealSeconds(0.5f);
        Show("after-close");

        // The house ads come in turn: the banner whose call to action is the longest, to see it fits.
        for (int i = 0; i < 4 && screen.VisibleBanner?.Ad?.CallToAction != "Set up the board"; i++)
        {
            AdsManager.DestroyBannerAd();
            yield return new WaitForRealSeconds(0.2f);
            AdsManager.LoadBannerAdShowOnLoaded("BannerGame");
            yield return Until(() => screen.VisibleBanner != null && Shows("AdBanner"), "the next banner");
        }
        yield return new WaitForRealSeconds(0.5f);
        Show("banner-longest-action");
        // The window stays until the shot is taken.
        yield return new WaitForRealSeconds(1.5f);
        Succeeded = true;
        Console.WriteLine("DONE");
        App.Quit();
    }

    private static bool Shows(string name) => Element(name) != null;

    private static RectTransform? Element(string name) =>
        GameObject.Find(ServiceOverlay.OBJECT_NAME)?.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.Name == name);

    private static void Show(string shot) => Console.WriteLine($"SHOW {shot}");

    private static void Click(string shot, string element)
    {
        var centre = Element(element)!.ScreenRect.Center;
        Console.WriteLine($"CLICK {shot} {(int)centre.X} {(int)centre.Y}");
    }

    private IEnumerator Until(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Limit)
            {
                Console.WriteLine($"FAILED waiting for {what}");
                App.Quit();
                yield break;
            }
            yield return null;
        }
    }
}
