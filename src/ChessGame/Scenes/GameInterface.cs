using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Data;
using Platform;
using Platform.Backend;

// The game scene's interface on the 1080x1920 reference canvas (origin bottom-left, Y up): the pause
// control, player labels, the pause popup, the popup templates and the engine notice.
public sealed class GameInterface
{
    public Transform PopupsParent = null!;
    public PopupGamePause PopupGamePause = null!;
    public Button PauseButton = null!;
    public Button HintButton = null!;
    public Template PromotionWhiteTemplate = null!;
    public Template PromotionBlackTemplate = null!;
    public Template GameEndTemplate = null!;
    public Template GameResultTemplate = null!;
    public GameObject EngineNotice = null!;
    public Label[] EngineNoticeLines = Array.Empty<Label>();
    public Button EngineRetryButton = null!;
    public Button EngineMenuButton = null!;
    public GameObject EngineStrip = null!;
    public Label EngineStripText = null!;
    public Template NewGameConfirmTemplate = null!;
    public Template AbandonTemplate = null!;
    public Template OpenFileConfirmTemplate = null!;
    public Label HelpLine = null!;
    public Label SoundToast = null!;
    public Canvas[] Canvases = Array.Empty<Canvas>();
    public RectTransform PauseArea = null!;
    /// <summary>The portrait player labels, top and bottom.</summary>
    public Label[] PlayerLabels = new Label[2];
    public SidePanel SidePanel = null!;
    /// <summary>A short line at the foot of the portrait screen ("PGN copied", the saved file's name).</summary>
    public Label PortraitNotice = null!;
    public Label PortraitReview = null!;
    public VariationList Variations = null!;
    public EngineLinesPanel EngineLines = null!;
    public EvalBar EvalBar = null!;
    /// <summary>"Resign?" with the resign and cancel buttons.</summary>
    public Template ResignTemplate = null!;
    /// <summary>The new game's colour: White, Black, random, or cancel.</summary>
    public Template NewGameTemplate = null!;

    public const int CHOICE_RESIGN = 0;
    public const int CHOICE_WHITE = 0, CHOICE_BLACK = 1, CHOICE_RANDOM = 2;

    public static readonly string[] PromotionLetters = { "q", "r", "b", "n" };

    // The board's centre on the canvas: the camera sits half a unit below it, 120 pixels a unit.
    private static readonly Vector2 BoardCentre = new(0, -GameSceneBuilder.CAMERA_Y * ArtMetrics.REFERENCE_PIXELS_PER_UNIT);

    private static readonly Color TextColor = Palette.Text;
    private static readonly Color MutedColor = Palette.MutedText;

    public static GameInterface Build(GamePictures art, GameData gameData)
    {
        var ui = new GameInterface();
        var canvas = new GameObject("Canvas");
        var mainCanvas = canvas.AddComponent<Canvas>();
        mainCanvas.SortingOrder = 10;

        var pause = Element("PauseButton", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(40, -175), new Vector2(InterfaceArt.PAUSE_SIZE, InterfaceArt.PAUSE_SIZE));
        pause.AddComponent<Image>().Picture = art.PauseButton;
        ui.PauseButton = pause.AddComponent<Button>();
        ClickSoundOn(pause);

        // On the player's side, under the player's label: by the pause button there is no room left.
        var hint = Element("HintButton", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(40, -1560), new Vector2(InterfaceArt.PAUSE_SIZE, InterfaceArt.PAUSE_SIZE));
        hint.AddComponent<Image>().Picture = ArrowArt.HintButton();
        ui.HintButton = hint.AddComponent<Button>();
        ClickSoundOn(hint);

        ui.PlayerLabels[0] = PlayerLabel("BlackPlayer", canvas.Transform, -235, PlayerText(PieceColor.Black, gameData.BlackPlayer, gameData), 200);
        ui.PlayerLabels[1] = PlayerLabel("WhitePlayer", canvas.Transform, -1500, PlayerText(PieceColor.White, gameData.WhitePlayer, gameData), 40);
        ui.SidePanel = SidePanel.Build(canvas.Transform, art);
        // Over the portrait labels, under the popups (a promotion choice on the analysis board).
        ui.Variations = VariationList.Build(canvas.Transform);
        ui.EngineLines = EngineLinesPanel.Build(canvas.Transform, art);
        ui.EvalBar = EvalBar.Build(canvas.Transform);
        // Between the top clock and the board: the portrait screen has no move list to mark the review.
        ui.PortraitReview = Text("PortraitReview", canvas.Transform, new Vector2(0, 605), new Vector2(1000, 56), "", 40, FontFace.SansBold, Palette.Accent);
        ui.PortraitReview.ShrinkToFit = true;
        ui.PortraitReview.Enabled = false;

        var popups = Element("Popups", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.PopupsParent = popups.Transform;

        // The pause popup has a canvas of its own above the rest, so it covers an open promotion choice.
        var pauseCanvas = new GameObject("PauseCanvas");
        var pauseCanvasComponent = pauseCanvas.AddComponent<Canvas>();
        pauseCanvasComponent.SortingOrder = 20;
        ui.Canvases = [mainCanvas, pauseCanvasComponent];
        var pauseArea = Element("PauseArea", pauseCanvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.PauseArea = pauseArea.GetComponent<RectTransform>()!;
        ui.PopupGamePause = PausePopup(pauseArea.Transform, art);
        // Above the pause popup's dimming: the pause popup's Save PGN names its file here.
        ui.PortraitNotice = Text("PortraitNotice", pauseCanvas.Transform, new Vector2(0, -800), new Vector2(1000, 60), "", 36, FontFace.Sans, MutedColor);
        ui.PortraitNotice.ShrinkToFit = true;
        ui.PortraitNotice.Enabled = false;
        ui.PromotionWhiteTemplate = PromotionTemplate("PopupPromotionWhite", art, black: false);
        ui.PromotionBlackTemplate = PromotionTemplate("PopupPromotionBlack", art, black: true);
        ui.GameEndTemplate = EndPopupTemplate(art);
        // Resigning and a new game over a running one lose the game: keeping it is the accent answer.
        ui.ResignTemplate = ChoiceTemplate("PopupResign", art, "label_resign_question", ["btn_resign", "btn_cancel"], accent: 1, cancel: 1);
        ui.NewGameTemplate = ChoiceTemplate("PopupNewGame", art, "label_new_game_colour",
            ["label_white", "label_black", "btn_random_colour", "btn_cancel"], accent: 0, cancel: 3);
        ui.NewGameConfirmTemplate = ChoiceTemplate("PopupNewGameConfirm", art, "confirm_new_game", ["btn_new_game", "btn_cancel"], accent: 1, cancel: 1);
        ui.AbandonTemplate = ChoiceTemplate("PopupAbandon", art, "abandon_question", ["btn_abandon", "btn_cancel"], accent: 1, cancel: 1);
        ui.OpenFileConfirmTemplate = ChoiceTemplate("PopupOpenFileConfirm", art, "confirm_open_file", ["btn_open_file", "btn_cancel"], accent: 1, cancel: 1);
        ui.HelpLine = Text("HelpLine", canvas.Transform, Vector2.Zero, new Vector2(1000, 84), Localization.GetText("help_keys"), 30, FontFace.Sans, MutedColor);
        // MatchLayout places it for the window's shape.
        ui.HelpLine.ShrinkToFit = true;
        ui.SoundToast = Text("SoundToast", popups.Transform, Vector2.Zero, new Vector2(600, 60), "", 40, FontFace.SansBold, TextColor);
        Place(ui.SoundToast, new Vector2(0.5f, 0), new Vector2(0, HELP_LINE_Y + 70));
        ui.SoundToast.Color = TextColor.WithAlpha(0f);
        ui.GameResultTemplate = new Template("GameResult", o =>
        {
            var rect = o.AddComponent<RectTransform>();
            rect.AnchoredPosition = BoardCentre;
            o.AddComponent<Image>().RaycastTarget = false;
            o.AddComponent<GameResult>();
        });

        // Centred where the popups are: on the board in either layout.
        (ui.EngineNotice, ui.EngineNoticeLines) = EngineNoticePanel(popups.Transform, art);
        AddEngineNoticeButtons(ui, art);
        (ui.EngineStrip, ui.EngineStripText) = EngineStripPanel(popups.Transform, art);
        return ui;
    }

    /// <summary>"White", or "Black · Stockfish 15.1 Normal" for the computer (the engine by its own name): the level by the same localised terms the settings list shows, or the rating chosen ("Stockfish 15.1 1650").</summary>
    public static string PlayerText(PieceColor color, PlayerType player, GameData gameData)
    {
        var side = Localization.GetText(color == PieceColor.White ? "label_white" : "label_black");
        return player == PlayerType.Computer
            ? side + " · " + OpponentEngine.Name + " " + OpponentLevel.DisplayName(OpponentLevel.Of(gameData))
                + (OpponentEngine.Rated(OpponentLevel.Of(gameData)) ? "" : " · " + Localization.GetText("label_unrated"))
            : side;
    }

    // The clocks' left edge on the canvas, less a gap: a player label ends there.
    private static readonly float LABEL_RIGHT_EDGE = 1080 / 2f + GameSceneBuilder.BlackClockPosition.X * ArtMetrics.REFERENCE_PIXELS_PER_UNIT - InterfaceArt.CLOCK_WIDTH / 2f - 24f;

    private static Label PlayerLabel(string name, Transform parent, float y, string text, float x)
    {
        var o = Element(name, parent, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, y), new Vector2(LABEL_RIGHT_EDGE - x, 60));
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40;
        label.Color = MutedColor;
        label.Align = Platform.Backend.TextAlign.Left;
        // Long names in some languages ("Schwarz · Stockfish Großmeister") draw smaller rather than under the clock.
        label.ShrinkToFit = true;
        return label;
    }

    // The sound toast sits above where the portrait help line is.
    private const float HELP_LINE_Y = 110;

    private static void Place(Label label, Vector2 anchor, Vector2 position)
    {
        var rect = label.GetComponent<RectTransform>()!;
        rect.SetAnchors(anchor);
        rect.AnchoredPosition = position;
    }

    private static PopupGamePause PausePopup(Transform parent, GamePictures art)
    {
        // As tall as the landscape board lets a popup be unscaled.
        // Three rows of actions under the buttons: the panel reaches below them.
        var (o, panel) = PopupFrame("PopupGamePause", parent, art, new Vector2(960, 1240));
        var popup = o.AddComponent<PopupGamePause>();
        PopupAnimator(o, popup);
        Text("Title", panel, new Vector2(0, 475), new Vector2(700, 90), Localization.GetText("label_paused"), 64, FontFace.SansBold, TextColor);
        const int buttonHeight = 120;
        ButtonWithText("BtnResume", panel, new Vector2(0, 270), art.PrimaryButton(InterfaceArt.BUTTON_WIDTH, buttonHeight), Localization.GetText("btn_resume"), popup.OnBtnResumeClicked);
        ButtonWithText("BtnRestart", panel, new Vector2(0, 120), art.SecondaryButton(InterfaceArt.BUTTON_WIDTH, buttonHeight), Localization.GetText("btn_restart"), popup.OnBtnRestartClicked);
        ButtonWithText("BtnHome", panel, new Vector2(0, -30), art.SecondaryButton(InterfaceArt.BUTTON_WIDTH, buttonHeight), Localization.GetText("btn_home"), popup.OnBtnHomeClicked);
        // The side panel's actions as icon buttons with their names under them, in rows of four.
        var actions = SidePanel.Actions.Where(a => a.Name is not ("BtnPanelPause" or SidePanel.HINT_ACTION)).ToArray();
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, glyph, term, _) = actions[i];
            var at = PauseActionPosition(i, actions.Length);
            var button = Element("Pause" + name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(96, 96));
            button.AddComponent<Image>().Picture = art.SecondaryButton(96, 96);
            var press = button.AddComponent<Button>();
            press.OnClick += () => popup.OnActionClicked(name);
            ClickSoundOn(button);
            popup.AddAction(name, press, Text("Glyph", button.Transform, Vector2.Zero, new Vector2(96, 96), glyph, 48, FontFace.SansBold, TextColor));
            var caption = Text("Caption", button.Transform, new Vector2(0, -74), new Vector2(PAUSE_ACTION_PITCH - 8, 40), Localization.GetText(term), 28, FontFace.Sans, MutedColor);
            caption.ShrinkToFit = true;
        }
        o.SetActive(false);
        return popup;
    }

    private const float PAUSE_ACTION_PITCH = 230, PAUSE_ACTION_ROW_PITCH = 170, PAUSE_ACTIONS_TOP = -170;
    private const int PAUSE_ACTIONS_PER_ROW = 4;

    // Where the pause popup's action button i of n stands on its panel: rows of four, each centred.
    private static Vector2 PauseActionPosition(int i, int n)
    {
        int row = i / PAUSE_ACTIONS_PER_ROW, column = i % PAUSE_ACTIONS_PER_ROW;
        int inRow = Math.Min(PAUSE_ACTIONS_PER_ROW, n - row * PAUSE_ACTIONS_PER_ROW);
        return new Vector2((column - (inRow - 1) / 2f) * PAUSE_ACTION_PITCH, PAUSE_ACTIONS_TOP - row * PAUSE_ACTION_ROW_PITCH);
    }

    private static Template PromotionTemplate(string name, GamePictures art, bool black) => new(name, o =>
    {
        var panel = PopupFrame(o, art, new Vector2(920, 460));
        var popup = o.AddComponent<PopupPromotion>();
        PopupAnimator(o, popup);
        Text("Title", panel, new Vector2(0, 150), new Vector2(860, 80), Localization.GetText("label_promotion"), 56, FontFace.SansBold, TextColor);
        for (int i = 0; i < PromotionLetters.Length; i++)
        {
            string letter = PromotionLetters[i];
            var button = Element("Btn" + letter.ToUpperInvariant(), panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(-315 + i * 210, -50), new Vector2(190, 190));
            button.AddComponent<Image>().Picture = art.SecondaryButton(190, 190);
            button.AddComponent<Button>().OnClick += () => popup.OnSelectPromotion(letter);
            ClickSoundOn(button);
            var piece = Element("Piece", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(176, 176));
            var image = piece.AddComponent<Image>();
            image.Picture = art.Piece(black, letter[0]).Normal;
            image.RaycastTarget = false;
        }
    });

    // A question and a column of buttons, the first one primary.
    // A question with its answers top to bottom; the accent one answers Enter, the cancel one Esc.
    private static Template ChoiceTemplate(string name, GamePictures art, string titleTerm, string[] buttonTerms, int accent, int cancel) => new(name, o =>
    {
        float height = 240 + buttonTerms.Length * 150;
        var panel = PopupFrame(o, art, new Vector2(760, height));
        var popup = o.AddComponent<PopupChoice>();
        popup.DefaultIndex = accent;
        popup.CancelIndex = cancel;
        PopupAnimator(o, popup);
        Text("Title", panel, new Vector2(0, height / 2 - 110), new Vector2(700, 90), Localization.GetText(titleTerm), 56, FontFace.SansBold, TextColor)
            .ShrinkToFit = true;
        for (int i = 0; i < buttonTerms.Length; i++)
        {
            int index = i;
            var picture = i == accent ? art.PrimaryButton(600, 120) : art.SecondaryButton(600, 120);
            ButtonWithText("Choice" + i, panel, new Vector2(0, height / 2 - 250 - i * 150), picture, Localization.GetText(buttonTerms[i]),
                () => popup.OnChoiceClicked(index));
        }
    });

    private const float PAIRED_BUTTON_TYPE = 40, PAIRED_BUTTON_PADDING = 24;

    private static Template EndPopupTemplate(GamePictures art) => new("PopupGameEnd", o =>
    {
        var panel = PopupFrame(o, art, new Vector2(900, 1000));
        var popup = o.AddComponent<PopupGameEnd>();
        PopupAnimator(o, popup);
        popup.txtTitle = Text("TxtTitle", panel, new Vector2(0, 400), new Vector2(840, 100), "", 72, FontFace.SansBold, TextColor);
        popup.txtSubTitle = Text("TxtSubTitle", panel, new Vector2(0, 315), new Vector2(840, 60), "", 40, FontFace.Sans, MutedColor);
        popup.whitePiece = SidePicture("WhitePiece", panel, new Vector2(-180, 160), art.Piece(false, 'k').Normal, Localization.GetText("label_white"));
        popup.blackPiece = SidePicture("BlackPiece", panel, new Vector2(180, 160), art.Piece(true, 'k').Normal, Localization.GetText("label_black"));
        var winner = Text("TxtWinner", panel, new Vector2(0, -15), new Vector2(300, 56), Localization.GetText("game_result_winner"), 40, FontFace.SansBold, Palette.Accent);
        popup.txtWinner = winner.GameObject;
        ButtonWithText("BtnRestart", panel, new Vector2(0, -140), art.PrimaryButton(600, 120), Localization.GetText("btn_restart"), popup.OnBtnRestartClicked);
        // Looking at the board, analysing the game and the analysis board share a row, in one smaller type;
        // the longest label sets the size of all (LabelSizeGroup).
        var view = ButtonWithText("BtnViewBoard", panel, new Vector2(-285, -280), art.SecondaryButton(260, 120), Localization.GetText("btn_view_board"),
            popup.OnBtnViewBoardClicked, PAIRED_BUTTON_TYPE, PAIRED_BUTTON_PADDING);
        var analyse = ButtonWithText("BtnAnalyse", panel, new Vector2(0, -280), art.SecondaryButton(260, 120), Localization.GetText("btn_analyse"),
            popup.OnBtnAnalyseClicked, PAIRED_BUTTON_TYPE, PAIRED_BUTTON_PADDING);
        var board = ButtonWithText("BtnAnalysisBoard", panel, new Vector2(285, -280), art.SecondaryButton(260, 120), Localization.GetText("btn_analysis_board"),
            popup.OnBtnAnalysisBoardClicked, PAIRED_BUTTON_TYPE, PAIRED_BUTTON_PADDING);
        _ = new LabelSizeGroup(CaptionOf(view), CaptionOf(analyse), CaptionOf(board));
        ButtonWithText("BtnHome", panel, new Vector2(0, -420), art.SecondaryButton(600, 120), Localization.GetText("btn_home"), popup.OnBtnHomeClicked);
    });

    private static GameObject SidePicture(string name, Transform parent, Vector2 position, Picture picture, string caption)
    {
        // Each side's king stands on a light square, so the black one reads as black on the dark panel.
        var o = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(190, 190));
        var tile = o.AddComponent<Image>();
        tile.Color = Palette.LightSquare;
        tile.RaycastTarget = false;
        var king = Element("King", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var image = king.AddComponent<Image>();
        image.Picture = picture;
        image.RaycastTarget = false;
        Text("Caption", o.Transform, new Vector2(0, -120), new Vector2(260, 50), caption, 36, FontFace.Sans, MutedColor);
        return o;
    }

    private static (GameObject panel, Label[] lines) EngineNoticePanel(Transform parent, GamePictures art)
    {
        // Five lines, then the row of buttons under them.
        var panel = Element("EngineNotice", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), BoardCentre, new Vector2(980, 680));
        panel.AddComponent<Image>().Picture = art.Panel(980, 680);
        var lines = new Label[5];
        for (int i = 0; i < lines.Length; i++)
        {
            bool command = i == global::EngineNotice.DETAIL_LINE;
            lines[i] = Text("Line" + i, panel.Transform, new Vector2(0, 250 - i * 95), new Vector2(920, command ? 90 : 70), "",
                i == 0 ? 48 : command ? global::EngineNotice.COMMAND_SIZE : 38, i == 0 || command ? (command ? FontFace.MonoBold : FontFace.SansBold) : FontFace.Sans,
                command ? Palette.Accent : i == 4 ? MutedColor : TextColor);
            lines[i].ShrinkToFit = true;
        }
        return (panel, lines);
    }

    // Retry (for an engine that kept failing) and Menu at the foot of the engine notice.
    private static void AddEngineNoticeButtons(GameInterface ui, GamePictures art)
    {
        var row = Element("EngineNoticeButtons", ui.EngineNotice.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0, -255), new Vector2(900, 110));
        ui.EngineRetryButton = ButtonWithText("BtnEngineRetry", row.Transform, new Vector2(-global::EngineNotice.BUTTON_OFFSET, 0), art.PrimaryButton(400, 110),
            Localization.GetText("engine_retry"), () => { });
        ui.EngineMenuButton = ButtonWithText("BtnEngineMenu", row.Transform, new Vector2(global::EngineNotice.BUTTON_OFFSET, 0), art.SecondaryButton(400, 110),
            Localization.GetText("btn_home"), () => { });
    }

    // A strip over the top of the board for a short word while the engine is slow or restarting; the
    // board stays playable through it.
    private static (GameObject strip, Label text) EngineStripPanel(Transform parent, GamePictures art)
    {
        var strip = Element("EngineStrip", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), BoardCentre + new Vector2(0, 330), new Vector2(1000, 120));
        var image = strip.AddComponent<Image>();
        image.Picture = art.Panel(1000, 120);
        image.RaycastTarget = false;
        var text = Text("EngineStripText", strip.Transform, Vector2.Zero, new Vector2(940, 80), "", 40, FontFace.SansBold, TextColor);
        text.ShrinkToFit = true;
        strip.SetActive(false);
        return (strip, text);
    }

    // A full-screen popup root: dimming behind, a panel in the middle; returns the panel.
    private static (GameObject root, Transform panel) PopupFrame(string name, Transform parent, GamePictures art, Vector2 size)
    {
        var o = new GameObject(name, parent);
        return (o, PopupFrame(o, art, size));
    }

    private static Transform PopupFrame(GameObject o, GamePictures art, Vector2 size)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.Stretch();
        o.AddComponent<CanvasGroup>();
        o.AddComponent<InputBlocker>();
        // The dimming reaches far past the canvas, so it still covers the window while the popup scales.
        var dim = Element("Dim", o.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch(-1500, -1500, -1500, -1500);
        dim.AddComponent<Image>().Picture = art.Dim;
        var panel = Element("Panel", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), BoardCentre, size);
        panel.AddComponent<Image>().Picture = art.Panel((int)size.X, (int)size.Y);
        return panel.Transform;
    }

    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        if (anchor == Vector2.Zero && size == Vector2.Zero) rect.Stretch();
        return o;
    }

    private static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, FontFace font, Color color)
    {
        var o = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Font = font;
        label.Color = color;
        return label;
    }

    private static Button ButtonWithText(string name, Transform parent, Vector2 position, Picture background, string text, Action onClick,
        float fontSize = 48, float padding = 40)
    {
        var o = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(background.Width, background.Height));
        o.AddComponent<Image>().Picture = background;
        var button = o.AddComponent<Button>();
        button.OnClick += onClick;
        ClickSoundOn(o);
        // A long word in a narrow button ("View board", "Analysieren") draws smaller rather than past its edges.
        Text("Text", o.Transform, Vector2.Zero, new Vector2(background.Width - padding, background.Height), text, fontSize, FontFace.SansBold, TextColor).ShrinkToFit = true;
        return button;
    }

    private static Label CaptionOf(Button button) => button.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Label>()).First(l => l != null)!;

    private static void ClickSoundOn(GameObject o)
    {
        o.AddComponent<AudioSource>().Clip = SceneArt.Shared.Sounds.Click;
        o.AddComponent<ClickSound>();
    }

    // "PopupShow" grows from 0.85 with a little overshoot and fades in; "PopupHide" shrinks a touch and
    // fades out. They run on real time, so the pause popup animates while game time stands still.
    private static void PopupAnimator(GameObject o, AnimPopup popup)
    {
        var animator = o.AddComponent<Animator>();
        animator.UnscaledTime = true;
        AnimPopup.AddStates(animator, popup);
    }
}
