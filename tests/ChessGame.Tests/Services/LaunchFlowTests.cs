/*
 * Drives a whole launch of the program, from the menu to a running match, by pressing on-screen
 * rectangles and then checking the log, the active scene and the service overlay. Each test builds
 * a Launch, which starts a headless game on the test's data folder, and moves it on by frames or
 * until a condition holds. Log lines prove the order of start-up steps and the ad decisions, so
 * rewording a message in the menu or ad code breaks these tests. Lookups through GameObject are
 * static, so a game has to be made current before its objects are searched.
 */
using ChessGame.Tests.Match;
using Data;
using KeloAdmob;
using Platform;
using Platform.Headless;
using Services;
using Services.View;

namespace ChessGame.Tests.Services;

// Whole launches on the headless host with the real menu, the real game scene and the real engine,
// on a data folder that outlives a launch: what a player sees of the ads from the first run on.
public sealed class LaunchFlowTests : IDisposable
{
    /// <summary>
    /// Bound handed to each wait on a condition, so a launch that gets stuck ends as a failure
    /// naming what it waited for.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case begins with an empty folder
    /// and its first Launch is a first run; later launches in the same test find what earlier ones
    /// stored.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("launch-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private sealed class Launch : IDisposable
    {
        /// <summary>
        /// The order matters: preferences are altered and the service options installed before the
        /// menu scene starts, so its first frame already meets them. Both scenes share one
        /// GameData, which is how a choice made in the menu reaches the match.
        /// </summary>
        public Launch(string dataDir, StandInOptions? services = null, Action<PreferenceStore>? before = null)
        {
            Game = new HeadlessGame(540, 960, 0.05f, dataDir: dataDir);
            before?.Invoke(Game.Host.Preferences);
            ServiceRuntime.Current = new ServiceRuntime(services);
            var data = new GameData();
            MenuScene.Register(Game.Host, data);
            GameSceneBuilder.Register(Game.Host, () => new GameSceneBuilder.Setup { GameData = data });
            Game.Start(MenuScene.SCENE_NAME);
        }

        public HeadlessGame Game { get; }

        /// <summary>
        /// Searches the service overlay first and the scene only if nothing there has the name, so
        /// an ad's button can be pressed while it covers the menu. The half second run afterwards
        /// lets the press take effect before the caller asserts.
        /// </summary>
        public void Click(string name)
        {
            Game.Host.MakeCurrent();
            var overlay = GameObject.Find(ServiceOverlay.OBJECT_NAME)?.GetComponentsInChildren<RectTransform>()
                .FirstOrDefault(r => r.Name == name);
            var rect = overlay ?? GameObject.Find(name)?.GetComponent<RectTransform>();
            Assert.True(rect != null, $"no {name} on screen");
            Game.Press(rect!.ScreenRect.Center);
            Game.RunSeconds(0.5);
        }

        /// <summary>
        /// With no overlay object the chain yields null, and the comparison with true turns that
        /// into false.
        /// </summary>
        public bool AdOnScreen =>
            GameObject.Find(ServiceOverlay.OBJECT_NAME)?.GetComponentsInChildren<RectTransform>().Any(r => r.Name == "AdFullScreen") == true;

        public void UntilLog(string text, string what) => Game.RunUntilOrFail(() => Game.LogContains(text), what, Limit);

        public int Count(string text) => Game.Log.Count(l => l.Message.Contains(text));

        /// <summary>
        /// Works from a launch still on its way to the greeting: the start button must have been
        /// created before it can be found and pressed.
        /// </summary>
        public void ToGameModes()
        {
            UntilLog("MenuManager: CreateBtnStart", "the start button");
            Game.RunFrames(1);
            Click("BtnStart");
            UntilLog("MenuManager: ShowSubMenu", "the game modes");
        }

        public void UntilScene(string scene) => Game.RunUntilOrFail(() => Scenes.ActiveName == scene, scene, Limit);

        /// <summary>
        /// Made current again first, so that teardown acts on this game's objects.
        /// </summary>
        public void Dispose()
        {
            Game.Host.MakeCurrent();
            Game.Dispose();
        }
    }

    [Fact]
    public void The_greeting_shows_in_the_first_frame_after_the_consent_and_the_ads_start_that_answer_at_once()
    {
        using var launch = new Launch(dataDir);
        launch.Game.RunFrames(1);
        var lines = launch.Game.Log.Select(l => l.Message).ToList();
        int consent = lines.FindIndex(l => l.Contains("Google Mobile Ads consent updated"));
        int ads = lines.FindIndex(l => l.Contains("MobileAds.Initialize completed"));
        int greeting = lines.FindIndex(l => l.Contains("MenuManager: ShowGreetingMenu"));
        // FindIndex returns -1 for a missing line, so a consent index of at least 0 with each
        // later index greater proves that all three lines exist and come in this order.
        Assert.True(consent >= 0 && ads > consent && greeting > ads, string.Join("\n", lines));
        launch.Game.Host.MakeCurrent();
        var panel = GameObject.Find("MainMenu")!.GetComponent<CanvasGroup>()!;
        Assert.InRange(panel.Alpha, 0.05f, 0.5f); // a step into its fade, not its invisible start
    }

    [Fact]
    public void With_slow_services_no_panel_shows_before_the_ads_start_answers()
    {
        // Both answers are held back, so after three frames the greeting must be neither logged
        // nor visible; the closing wait shows that the menu was only late, not stuck.
        using var launch = new Launch(dataDir, new StandInOptions { ConsentUpdateDelay = 0.3, InitializationDelay = 0.3 });
        launch.Game.RunFrames(3);
        Assert.False(launch.Game.LogContains("MenuManager: ShowGreetingMenu"));
        launch.Game.Host.MakeCurrent();
        Assert.Equal(0f, GameObject.Find("MainMenu")!.GetComponent<CanvasGroup>()!.Alpha);
        launch.UntilLog("MenuManager: ShowGreetingMenu", "the greeting");
    }

    [Fact]
    public void The_first_launch_shows_no_menu_interstitial_and_the_second_shows_InsMenu_before_the_match()
    {
        // The block disposes the first launch before the second opens the same folder, so the two
        // runs follow one another as real ones do.
        using (var first = new Launch(dataDir))
        {
            first.ToGameModes();
            Assert.True(first.Game.LogContains("MenuManager: LoadInsAd ignored because FirstTimeAppLaunch"));
            first.Click("BtnTwoPlayers");
            Assert.True(first.Game.LogContains("MenuManager: ShowInsAd ignored because FirstTimeAppLaunch"));
            Assert.False(first.AdOnScreen);
            first.UntilScene(GameSceneBuilder.SCENE_NAME);
            Assert.DoesNotContain(first.Game.Log, l => l.Message.Contains("InsMenu"));
            Assert.Equal(1, first.Count("EventAnalytics: LogEvent [game_start] [opponent: Man]"));

            // Back to the menu: the game's own interstitial, then the game modes at once.
            var manager = GameObject.FindObjectOfType<GameManager>()!;
            // Leaving before an interstitial has loaded would give the exit no ad to show, so
            // readiness is awaited together with the player's turn.
            first.Game.RunUntilOrFail(() => manager.GameState == GameStateEnum.SELECT_MOVE && AdsManager.IsInterstitialAdReady,
                "the match with its interstitial", Limit);
            manager.ExitGame();
            first.Game.RunFrames(2);
            Assert.True(first.AdOnScreen);
            first.Click("AdCloseButton");
            first.UntilScene(MenuScene.SCENE_NAME);
            first.UntilLog("MenuManager: ShowSubMenu", "the game modes after the match");
            // Still one greeting: coming back from a match does not show it again.
            Assert.Equal(1, first.Count("MenuManager: ShowGreetingMenu"));

            // A second match from the menu in the same run: no menu interstitial either.
            first.Click("BtnTwoPlayers");
            first.UntilScene(GameSceneBuilder.SCENE_NAME);
            Assert.Equal(2, first.Count("LogEvent [game_start]"));
            Assert.DoesNotContain(first.Game.Log, l => l.Message.Contains("InsMenu"));
        }

        // The next launch comes a while later: the game's interstitial of the first run is out of the capping window.
        using var second = new Launch(dataDir, before: prefs =>
        {
            // The key's presence proves that the first run's ad time was kept in the data folder.
            // It is then moved two minutes back, in the ad code's own format, instead of waiting.
            Assert.True(prefs.HasKey(AdsManager.PrefsKeyRecentInsAdTime));
            prefs.SetString(AdsManager.PrefsKeyRecentInsAdTime,
                DateTime.Now.AddMinutes(-2).ToString(AdsManager.DefaultTimeFormatter, System.Globalization.CultureInfo.InvariantCulture));
        });
        second.UntilLog("KeloAdmob.AdsManager: LoadInterstitialAd InsMenu", "the menu's interstitial request");
        second.ToGameModes();
        // The request alone is not enough: the ad must be ready before the press, or the match
        // could open without it.
        second.Game.RunUntilOrFail(() => AdsManager.IsInterstitialAdReady, "the InsMenu ad", Limit);
        second.Click("BtnTwoPlayers");
        Assert.True(second.AdOnScreen);
        Assert.True(second.Game.LogContains("EventAnalytics: LogEvent [game_start]"));   // sent before the ad
        second.Game.RunSeconds(3);
        Assert.Equal(MenuScene.SCENE_NAME, Scenes.ActiveName);                              // held by the ad
        second.Click("AdCloseButton");
        second.UntilScene(GameSceneBuilder.SCENE_NAME);
        Assert.True(second.Game.LogContains("KeloAdmob.AdsManager: destroyInterstitialAd InsMenu completed."));
    }

    /// <summary>
    /// One case lets initialisation fail, the other the consent update while consent is required.
    /// Both must end in the same warning and still lead through the menu into a match.
    /// </summary>
    [Theory]
    [InlineData("init=fails")]
    [InlineData("consent=update-fails,consent=required")]
    public void The_menu_goes_on_when_ads_cannot_start(string services)
    {
        using var launch = new Launch(dataDir, StandInOptions.Parse(services));
        launch.UntilLog("MenuManager: ShowGreetingMenu", "the greeting although ads cannot start");
        Assert.True(launch.Game.LogContains("initialisation completes without ads", LogLevel.Warning));
        launch.ToGameModes();
        launch.Click("BtnTwoPlayers");
        launch.UntilScene(GameSceneBuilder.SCENE_NAME);
    }
}
