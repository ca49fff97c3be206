using System.Numerics;
using Platform;
using Platform.Headless;
using Services;
using Services.View;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KeloAdmob.Tests;

/// <summary>The scene component the delays run on.</summary>
public sealed class DelayHost : Component { }

/// <summary>
/// A headless game with fresh stand-in services and a fresh ads manager: as if the process had just
/// started. The ads library's process-wide state is reset on both ends.
/// </summary>
public sealed class AdsTestGame : IDisposable
{
    public AdsTestGame(StandInOptions? options = null, bool development = false, string? resourceRoot = null,
        Action<PreferenceStore>? storedBefore = null)
    {
        AdsManager.ResetForTests();
        Game = new HeadlessGame(development: development, resourceRoot: resourceRoot);
        AdsEnvironment.LocalNow = () => Now;            // this host's clock
        Runtime = new ServiceRuntime(options);
        ServiceRuntime.Current = Runtime;               // this host's services
        storedBefore?.Invoke(Game.Host.Preferences);
        Game.StartWith(() => Host = new GameObject("Host").AddComponent<DelayHost>());
        Game.RunFrames(1);
    }

    public HeadlessGame Game { get; }
    public ServiceRuntime Runtime { get; }
    public DelayHost Host { get; private set; } = null!;

    /// <summary>The local time the ads manager reads.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    public static AdSettings Settings(bool adEnabled = true, float cappingMins = 1f, bool details = true) =>
        new(adEnabled, cappingMins, details, new[]
        {
            new AdUnit(TestAdUnitIds.BannerTestIdAndroid, TestAdUnitIds.BannerTestIdIos, "BannerGame"),
            new AdUnit(TestAdUnitIds.InterstitialTestIdAndroid, TestAdUnitIds.InterstitialTestIdIos, "InsGame"),
            new AdUnit(TestAdUnitIds.InterstitialTestIdAndroid, TestAdUnitIds.InterstitialTestIdIos, "InsMenu"),
            new AdUnit(TestAdUnitIds.RewardedTestIdAndroid, TestAdUnitIds.RewardedTestIdIos, "Rewarded"),
            new AdUnit(TestAdUnitIds.BannerTestIdAndroid, TestAdUnitIds.BannerTestIdIos, "Native"),
        });

    /// <summary>Initialises the manager and runs until it called back.</summary>
    public void InitializeAds(AdSettings? settings = null)
    {
        bool done = false;
        AdsManager.Initialize(settings ?? Settings(), () => done = true);
        Game.RunUntilOrFail(() => done, "the ads manager's completion");
    }

    /// <summary>The stored text under a preference key, or none.</summary>
    public string? Pref(string key) => Game.Host.Preferences.HasKey(key) ? Game.Host.Preferences.GetString(key) : null;

    public void SetPref(string key, string value) => Game.Host.Preferences.SetString(key, value);

    public void Run(double seconds) => Game.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, string what) => Game.RunUntilOrFail(condition, what);

    public bool LogContains(string text, LogLevel? level = null) => Game.LogContains(text, level);

    public int LogCount(string text) => Game.Log.Count(l => l.Message.Contains(text));

    /// <summary>Lines written from now on.</summary>
    public Func<IEnumerable<LogLine>> LogFromNow()
    {
        int start = Game.Log.Count;
        return () => Game.Log.Skip(start);
    }

    /// <summary>Presses the middle of the overlay element with that name, as a person would.</summary>
    public void PressElement(string name)
    {
        var overlay = GameObject.Find(ServiceOverlay.OBJECT_NAME);
        Assert.NotNull(overlay);
        var rect = overlay!.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.Name == name);
        Assert.True(rect != null, $"no element {name} on the overlay");
        var r = rect!.ScreenRect;
        Game.Press(r.Center);
        Game.RunFrames(2);
    }

    public bool OverlayShows(string name) =>
        GameObject.Find(ServiceOverlay.OBJECT_NAME)?.GetComponentsInChildren<RectTransform>().Any(r => r.Name == name) == true;

    public void Dispose()
    {
        Game.Dispose();
        AdsManager.ResetForTests();
    }
}

[CollectionDefinition("ads", DisableParallelization = true)]
public sealed class AdsCollection { }
