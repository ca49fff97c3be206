using System.Numerics;
using Data;
using KeloAdmob;
using KeloCommon;
using KeloCrashlytics;
using Platform;

// The main menu: starts the common services, then shows the greeting panel on a fresh start (loading
// bar, then the start button) or the game-mode panel after a match; fills the match settings from the
// stored ones and opens the game scene.
public class MenuManager : Component
{
    public const string LOG_TAG = "MenuManager";
    public const string GAME_SCENE = "GameScene";
    private static readonly Vector2 ProgressAnchor = new(0.5f, 0.22f);

    public RectTransform? MainMenuUIParent;
    public Animator? MainMenu;
    public Animator? SubMenu;
    public Animator? Settings;
    public GameData GameData = new();
    public Template? BtnStartTemplate;
    public Template? ProgressTemplate;
    public float initLoadingSecs = 5f;

    protected override void Start()
    {
        AppCommonManager.Initialize();
        CrashlyticsManager.Initialize();
        // No panel until the ads manager is ready (or has given up on ads).
        AdsManager.Initialize(Proceed);
    }

    protected override void OnApplicationQuit() => EngineBehavior.StopEngineOnQuit();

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
        MainMenu?.Play(MenuPanel.FADE_IN);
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

    public void StartGame(bool vsComputer)
    {
        GameData.WhitePlayer = PlayerType.Human;
        if (vsComputer)
        {
            GameData.BlackPlayer = PlayerType.Computer;
            GameData.SetComputerLevel(SettingsManager.ReadSetting(SettingsManager.SETTING_COMPUTER_STRENGTH, SettingsManager.DEFAULT_COMPUTER_STRENGTH));
        }
        else
        {
            GameData.BlackPlayer = PlayerType.Human;
        }
        GameData.SetTimeLimit(SettingsManager.ReadSetting(SettingsManager.SETTING_TIME_LIMIT, SettingsManager.DEFAULT_TIME_LIMIT_VALUE));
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
