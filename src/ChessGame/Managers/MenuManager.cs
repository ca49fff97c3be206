using System.Numerics;
using Data;
using KeloAdmob;
using KeloCommon;
using KeloCrashlytics;
using Platform;
using Platform.Backend;

// The main menu: starts the common services, then shows the greeting panel on a fresh start (loading
// bar, then the start button) or the game-mode panel after a match; fills the match settings from the
// stored ones and opens the game scene.
public class MenuManager : Component
{
    public const string LOG_TAG = "MenuManager";
    public const string GAME_SCENE = "GameScene";
    private static readonly Vector2 ProgressAnchor = new(0.5f, 0.22f);
    private const float GREETING_HEAD_START = 1f / 60f;

    public RectTransform? MainMenuUIParent;
    public Animator? MainMenu;
    public Animator? SubMenu;
    public Animator? Settings;
    public GameData GameData = new();
    public Template? BtnStartTemplate;
    public Template? ProgressTemplate;
    public float initLoadingSecs = 5f;

    // The game in progress the "Continue" entry brings back, and the question asked before a new
    // match replaces it.
    public SavedMatch? SavedMatch;
    public GameObject? AbandonPopup;
    private bool? pendingVsComputer;

    protected override void Start()
    {
        AppCommonManager.Initialize();
        CrashlyticsManager.Initialize();
        // No panel until the ads manager is ready (or has given up on ads).
        AdsManager.Initialize(Proceed);
    }

    protected override void OnApplicationQuit() => EngineBehavior.StopEngineOnQuit();

    protected override void Update()
    {
        // The abandon question: Enter takes its accent answer and Esc its safe one, both "keep it".
        if (AbandonAsked && (Input.KeyPressed(Key.Enter) || Input.KeyPressed(Key.Escape))) CancelAbandon();
    }

    public bool AbandonAsked => AbandonPopup is { ActiveSelf: true };

    private void Proceed()
    {
        if (!AppCommonManager.FreshStart)
        {
            ShowSubMenu();
            return;
        }
        LoadInsAd();
        ShowGreetingMenu();
    }

    private void ShowGreetingMenu()
    {
        Log.Info(LOG_TAG + ": ShowGreetingMenu");
        // A frame into its fade: the frame it is played in (the game's first) shows it already.
        MainMenu?.Play(MenuPanel.FADE_IN, GREETING_HEAD_START);
        SubMenu?.Play(MenuPanel.FADE_OUT);
        Settings?.Play(MenuPanel.FADE_OUT);
        CreateProgress();
    }

    private void CreateProgress()
    {
        if (ProgressTemplate == null || MainMenuUIParent == null) return;
        var obj = Instantiate(ProgressTemplate, MainMenuUIParent.Transform);
        obj.GetComponent<RectTransform>()?.SetAnchors(ProgressAnchor);
        var bar = obj.GetComponent<ProgressFilledImage>()!;
        bar.OnProgressDone += CreateBtnStart;
        bar.SetProgress(0f);
        bar.StartLoadingDelay(initLoadingSecs);
    }

    private void CreateBtnStart()
    {
        if (BtnStartTemplate == null || MainMenuUIParent == null) return;
        var obj = Instantiate(BtnStartTemplate, MainMenuUIParent.Transform);
        var animButton = obj.GetComponent<AnimButton>()!;
        animButton.OnPressed += ShowSubMenu;
        var animator = obj.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        obj.GetComponent<Button>()!.OnClick += () =>
        {
            if (animator != null) animator.Enabled = true;
            animButton.OnButtonBeginPress();
        };
        Log.Info(LOG_TAG + ": CreateBtnStart");
    }

    private void ShowSubMenu()
    {
        Log.Info(LOG_TAG + ": ShowSubMenu");
        MainMenu?.Play(MenuPanel.FADE_OUT);
        SubMenu?.Play(MenuPanel.FADE_IN);
    }

    public void ShowGameMode()
    {
        SubMenu?.Play(MenuPanel.FADE_IN);
        Settings?.Play(MenuPanel.FADE_OUT);
    }

    public void ShowSettings()
    {
        SubMenu?.Play(MenuPanel.FADE_OUT);
        Settings?.Play(MenuPanel.FADE_IN);
    }

    /// <summary>Opens the saved match where it was.</summary>
    public void ContinueGame()
    {
        if (SavedMatch == null) return;
        Log.Info(LOG_TAG + ": ContinueGame");
        SavedMatch.FillSettings(GameData);
        MatchResume.Request(SavedMatch);
        // One click brings the game back: no interstitial on the way.
        loadGameScene();
    }

    /// <summary>Opens the practice of the exercises due; the game in progress stays saved.</summary>
    public void StartPractice()
    {
        Log.Info(LOG_TAG + ": StartPractice");
        Scenes.Load(PracticeScene.SCENE_NAME);
    }

    /// <summary>Starts a match; with a game in progress saved, only once the player agrees to replace it.</summary>
    public void StartGame(bool vsComputer)
    {
        if (SavedMatch != null && AbandonPopup != null)
        {
            pendingVsComputer = vsComputer;
            AbandonPopup.SetActive(true);
            return;
        }
        StartNewGame(vsComputer);
    }

    public void ConfirmAbandon()
    {
        AbandonPopup?.SetActive(false);
        if (pendingVsComputer is not { } vsComputer) return;
        pendingVsComputer = null;
        // The save stays until the new match makes its first move, which replaces it.
        SavedMatch = null;
        StartNewGame(vsComputer);
    }

    public void CancelAbandon()
    {
        pendingVsComputer = null;
        AbandonPopup?.SetActive(false);
    }

    private void StartNewGame(bool vsComputer)
    {
        GameData.WhitePlayer = PlayerType.Human;
        if (vsComputer)
        {
            GameData.BlackPlayer = PlayerType.Computer;
            GameData.SetComputerLevel(SettingsManager.ReadComputerStrength());
            GameData.OpponentRating = SettingsManager.ReadOpponentRating();
            // A chosen rating plays as its nearest level wherever only a level is named (the analytics).
            if (GameData.OpponentRating is { } rating) GameData.ComputerStrength = ComputerLevel.ForRating(rating).Strength;
        }
        else
        {
            GameData.BlackPlayer = PlayerType.Human;
        }
        GameData.TimeControl = SettingsManager.ReadTimeControl();
        EventAnalytics.EventGameStart(GameData);
        if (AppCommonManager.FreshStart) ShowInsAd(loadGameScene);
        else loadGameScene();
    }

    private static void loadGameScene() => Scenes.Load(GAME_SCENE);

    // The menu's interstitial: none during the first run of the app.
    private void LoadInsAd()
    {
        if (AppCommonManager.FirstTimeAppLaunch)
        {
            Log.Info(LOG_TAG + ": LoadInsAd ignored because FirstTimeAppLaunch");
            return;
        }
        AdsManager.LoadInterstitialAd("InsMenu");
    }

    private static void ShowInsAd(Action onAdClosed)
    {
        if (AppCommonManager.FirstTimeAppLaunch)
        {
            Log.Info(LOG_TAG + ": ShowInsAd ignored because FirstTimeAppLaunch");
            onAdClosed?.Invoke();
            return;
        }
        AdsManager.ShowInterstitialAd(onAdClosed);
    }
}
