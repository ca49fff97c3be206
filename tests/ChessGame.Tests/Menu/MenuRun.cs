using System.Numerics;
using System.Text.Json.Nodes;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Menu;

// The menu scene on the headless host, on a data folder that outlives one launch, with a stand-in
// game scene (the match itself is not what these tests look at).
public sealed class MenuRun : IDisposable
{
    public const float FRAME_TIME = 1f / 30f;

    public MenuRun(string dataDir, GameData? data = null, string language = "en", bool start = true, int width = 540, int height = 960)
    {
        DataDir = dataDir;
        Data = data ?? new GameData();
        Game = new HeadlessGame(width, height, FRAME_TIME, dataDir: dataDir, language: language);
        MenuScene.Register(Game.Host, Data);
        Game.Register(MenuManager.GAME_SCENE, () => _ = new GameObject("GameSceneStandIn"));
        if (start) Start();
    }

    public HeadlessGame Game { get; }
    public GameData Data { get; }
    public string DataDir { get; }
    public string PreferencesFile => Path.Combine(DataDir, "preferences.json");

    public MenuManager Menu => GameObject.FindObjectOfType<MenuManager>()!;
    public SettingsManager Settings => GameObject.FindObjectOfType<SettingsManager>()!;

    /// <summary>Opens the menu and waits until it has started its services and shows its first panel.</summary>
    public void Start()
    {
        Game.Start(MenuScene.SCENE_NAME);
        Game.RunUntilOrFail(() => Game.LogContains("MenuManager: ShowGreetingMenu") || Game.LogContains("MenuManager: ShowSubMenu"),
            "the menu's first panel");
    }

    public Animator Panel(string name) => GameObject.Find(name)!.GetComponent<Animator>()!;

    public bool Shows(string panel) => Panel(panel).IsInState(MenuPanel.FADE_IN);

    public GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>A real press and release at the centre of the named element, then the frames its press animation takes.</summary>
    public void Click(string name, double settle = 0.5)
    {
        var element = Find(name) ?? throw new InvalidOperationException($"no {name} on screen");
        Game.Press(element.GetComponent<RectTransform>()!.ScreenRect.Center);
        Game.RunSeconds(settle);
    }

    /// <summary>Opens a drop-down list by a click and chooses the row showing the text by another.</summary>
    public void Choose(string dropdown, string option)
    {
        Click(dropdown, settle: 0.1);
        var row = Game.LastFrame.Texts.FirstOrDefault(t => t.Source == dropdown + " list" && t.Text == option)
            ?? throw new InvalidOperationException($"{option} is not in the open list of {dropdown}");
        Game.Press(row.Position);
        Game.RunSeconds(0.1);
    }

    /// <summary>What the preference file holds (none when there is no file).</summary>
    public JsonObject? StoredPreferences() =>
        File.Exists(PreferencesFile) ? JsonNode.Parse(File.ReadAllText(PreferencesFile)) as JsonObject : null;

    /// <summary>From a fresh launch to the game-mode panel: wait for the start button and press it.</summary>
    public void ToGameModes()
    {
        Game.RunUntilOrFail(() => Find("BtnStart") != null, "the start button");
        Game.RunFrames(1);
        Click("BtnStart");
    }

    public void Dispose() => Game.Dispose();
}
