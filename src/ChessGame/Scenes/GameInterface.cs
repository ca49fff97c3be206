using System.Numerics;
using ChessGame.Art;
using ChessGame.Audio;
using Platform;

// The game scene's interface: pause control, the pause popup, the popup templates, the engine notice.
public sealed class GameInterface
{
    public Transform PopupsParent = null!;
    public PopupGamePause PopupGamePause = null!;
    public Button PauseButton = null!;
    public Template PromotionWhiteTemplate = null!;
    public Template PromotionBlackTemplate = null!;
    public Template GameEndTemplate = null!;
    public Template GameResultTemplate = null!;
    public GameObject EngineNotice = null!;
    public TextRenderer[] EngineNoticeLines = Array.Empty<TextRenderer>();

    public static readonly string[] PromotionLetters = { "q", "r", "b", "n" };

    public static GameInterface Build(GamePictures art, GameSounds sounds)
    {
        var ui = new GameInterface();
        var canvas = new GameObject("Canvas");
        var pause = new GameObject("PauseButton", canvas.Transform);
        ui.PauseButton = pause.AddComponent<Button>();

        ui.PopupsParent = new GameObject("Popups", canvas.Transform).Transform;

        var pausePopup = new GameObject("PopupGamePause", ui.PopupsParent);
        var pauseComponent = pausePopup.AddComponent<PopupGamePause>();
        PopupAnimator(pausePopup, pauseComponent);
        AddButton(pausePopup, "BtnResume", pauseComponent.OnBtnResumeClicked);
        AddButton(pausePopup, "BtnRestart", pauseComponent.OnBtnRestartClicked);
        AddButton(pausePopup, "BtnHome", pauseComponent.OnBtnHomeClicked);
        pausePopup.SetActive(false);
        ui.PopupGamePause = pauseComponent;

        ui.PromotionWhiteTemplate = PromotionTemplate("PopupPromotionWhite");
        ui.PromotionBlackTemplate = PromotionTemplate("PopupPromotionBlack");
        ui.GameEndTemplate = new Template("PopupGameEnd", o =>
        {
            var popup = o.AddComponent<PopupGameEnd>();
            PopupAnimator(o, popup);
            popup.txtTitle = new GameObject("TxtTitle", o.Transform).AddComponent<Text>();
            popup.txtSubTitle = new GameObject("TxtSubTitle", o.Transform).AddComponent<Text>();
            popup.whitePiece = new GameObject("WhitePiece", o.Transform);
            popup.whitePiece.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-200, 0);
            popup.blackPiece = new GameObject("BlackPiece", o.Transform);
            popup.blackPiece.AddComponent<RectTransform>().AnchoredPosition = new Vector2(200, 0);
            popup.txtWinner = new GameObject("TxtWinner", o.Transform);
            popup.txtWinner.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, -120);
            AddButton(o, "BtnRestart", popup.OnBtnRestartClicked);
            AddButton(o, "BtnHome", popup.OnBtnHomeClicked);
            AddButton(o, "BtnViewBoard", popup.OnBtnViewBoardClicked);
        });
        ui.GameResultTemplate = new Template("GameResult", o =>
        {
            o.AddComponent<Image>();
            o.AddComponent<GameResult>();
        });

        ui.EngineNotice = new GameObject("EngineNotice");
        ui.EngineNoticeLines = new TextRenderer[5];
        for (int i = 0; i < ui.EngineNoticeLines.Length; i++)
        {
            var line = new GameObject("EngineNoticeLine" + i, ui.EngineNotice.Transform);
            line.Transform.LocalPosition = new Vector3(0, 1.2f - i * 0.6f, 0);
            ui.EngineNoticeLines[i] = line.AddComponent<TextRenderer>();
            ui.EngineNoticeLines[i].FontSize = 0.36f;
            ui.EngineNoticeLines[i].SortingOrder = 51;
        }
        return ui;
    }

    private static Template PromotionTemplate(string name) => new(name, o =>
    {
        var popup = o.AddComponent<PopupPromotion>();
        PopupAnimator(o, popup);
        foreach (var letter in PromotionLetters)
            AddButton(o, "Btn" + letter.ToUpperInvariant(), () => popup.OnSelectPromotion(letter));
    });

    private static Button AddButton(GameObject parent, string name, Action onClick)
    {
        var button = new GameObject(name, parent.Transform).AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    // "PopupShow" and "PopupHide", with the popup's end calls placed at their ends.
    private static void PopupAnimator(GameObject o, AnimPopup popup)
    {
        var animator = o.AddComponent<Animator>();
        animator.AddState(new AnimatorState(AnimPopup.POPUP_SHOW, 0.25f).Event(popup.OnShown));
        animator.AddState(new AnimatorState(AnimPopup.POPUP_HIDE, 0.18f).Event(popup.OnHide));
    }
}
