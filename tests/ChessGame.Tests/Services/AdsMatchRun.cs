/*
 * Brings a headless game to the point where a new match waits for its first move, with the ads
 * manager running, and offers the presses and waits that tests of ads need. The constructor does
 * all the starting in a fixed order: preferences, services, scenes, ads manager, game scene. Tests
 * then use the helpers and dispose the object at the end.
 */
using Data;
using KeloAdmob;
using Platform;
using Platform.Headless;
using Services;
using Services.View;

namespace ChessGame.Tests.Services;

// A game scene opened the way the app opens it: the ads manager initialised first (as the menu does),
// with the stand-in services told how to behave.
public sealed class AdsMatchRun : IDisposable
{
    public AdsMatchRun(StandInOptions? services = null, GameData? gameData = null, Action<PreferenceStore>? stored = null,
        int width = 540, int height = 960, string? dataDir = null)
    {
        Game = new HeadlessGame(width, height, 0.05f, dataDir: dataDir);
        // Runs before the services and the ads manager start, so they find the stored preferences
        // already in place.
        stored?.Invoke(Game.Host.Preferences);
        Services = new ServiceRuntime(services);
        ServiceRuntime.Current = Services;
        // Two human players and no clock by default, so nothing moves or runs out while a test
        // waits for an ad.
        var data = gameData ?? new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 };
        GameSceneBuilder.Register(Game.Host, () => new GameSceneBuilder.Setup { GameData = data });
        MenuScene.Register(Game.Host, data);
        bool ready = false;
        Game.StartWith(() => AdsManager.Initialize(() => ready = true), "Boot");
        // Initialize reports through its callback, so frames are run until the flag is set; only
        // then is the game scene loaded.
        Game.RunUntilOrFail(() => ready, "the ads manager", TimeSpan.FromSeconds(60));
        Game.Host.Scenes.Load(GameSceneBuilder.SCENE_NAME);
        Game.RunFrames(2);
        Manager = GameObject.FindObjectOfType<GameManager>()!;
        Game.RunUntilOrFail(() => Match.MatchRun.EngineSettled() && Manager.GameState == GameStateEnum.SELECT_MOVE, "the new game", TimeSpan.FromSeconds(60));
    }

    public HeadlessGame Game { get; }
    public ServiceRuntime Services { get; }
    public GameManager Manager { get; }

    public void WaitForInterstitial() =>
        Game.RunUntilOrFail(() => AdsManager.IsInterstitialAdReady, "a ready interstitial", TimeSpan.FromSeconds(60));

    // Presses the middle of a named element: the game's own interface or the services' overlay.
    public void PressElement(string name, GameObject? under = null)
    {
        // Object lookups are static and go to the current host, so this game's host is made
        // current first.
        Game.Host.MakeCurrent();
        var root = under ?? GameObject.Find(ServiceOverlay.OBJECT_NAME);
        // The given root, or else the overlay, is searched first. If it is missing or has no such
        // element, the name is looked up among all objects.
        var rect = root?.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.Name == name)
                   ?? GameObject.Find(name)?.GetComponent<RectTransform>();
        Assert.True(rect != null, $"no element {name}");
        Game.Press(rect!.ScreenRect.Center);
    }

    /// <summary>
    /// Without an overlay the expression is null, and the comparison with true turns that into
    /// false.
    /// </summary>
    public bool OverlayShows(string name) =>
        GameObject.Find(ServiceOverlay.OBJECT_NAME)?.GetComponentsInChildren<RectTransform>().Any(r => r.Name == name) == true;

    public void OpenPause()
    {
        PressElement("PauseButton");
        Game.RunUntilOrFail(() => Manager.PopupGamePause.IsOpen, "the pause popup", TimeSpan.FromSeconds(30));
        // Gives the popup time to settle after it reports itself open, before a test presses
        // anything on it.
        Game.RunSeconds(0.4);
    }

    public void Dispose()
    {
        Game.Host.MakeCurrent();
        Game.Dispose();
    }
}
