using System.Numerics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using ChessGame.Art;
using Platform;

// "GameScene", laid out in code: camera, board with its collider and piece templates, highlights,
// clocks, the engine component, the game controller, and the interface with its popups.
public static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    // The world camera: 8 units above and below its centre; the board sits a little above the middle.
    public const float CAMERA_HALF_HEIGHT = 8f;
    /// <summary>
    /// Half a unit below the world's origin: with a half-height of 8 the view spans Y from -8.5 to
    /// 7.5, so the board, centred on the origin, has 7.5 units above its centre and 8.5 below.
    /// </summary>
    public const float CAMERA_Y = -0.5f;

    // Drawing orders in the world.
    public const int ORDER_BOARD = 0;
    /// <summary>
    /// The default order in Mark, used for the last-move and selected squares; one above the board
    /// so that they tint it.
    /// </summary>
    public const int ORDER_MARKS = 1;
    /// <summary>
    /// Shared by the check glow, the illegal-move flash and the king blink, so these three have no
    /// fixed order among themselves.
    /// </summary>
    public const int ORDER_THREAT = 2;
    /// <summary>
    /// Also used for the drag origin and drag target marks, which therefore lie over the glow and
    /// the last-move marks.
    /// </summary>
    public const int ORDER_MOVE_HIGHLIGHT = 3;

    // World size of the check glow: a little over a square and a half, fading out at its edge.
    public const float CHECK_GLOW_SIZE = 1.7f;
    // The shadow under a lifted piece: a little wider than the piece.
    public const float DRAG_SHADOW_SIZE = 1.2f;

    // Clock panels in world units (one unit is 120 reference pixels).
    private static readonly Vector2 ClockSize = new(InterfaceArt.CLOCK_WIDTH / ArtMetrics.REFERENCE_PIXELS_PER_UNIT,
        InterfaceArt.CLOCK_HEIGHT / ArtMetrics.REFERENCE_PIXELS_PER_UNIT);
    /// <summary>
    /// World positions given to the clocks as they are made; both lie inside the view's -8.5 to 7.5
    /// range of Y.
    /// </summary>
    public static readonly Vector3 BlackClockPosition = new(2.83f, 5.54f, 0);
    public static readonly Vector3 WhiteClockPosition = new(2.83f, -5.05f, 0);

    // What the scene needs from outside: the match settings and, for tests, another start position.
    public sealed class Setup
    {
        /// <summary>
        /// Build passes this on to the interface, the game manager, the engine notice and the
        /// layout's player texts, so they work from the same settings.
        /// </summary>
        public GameData GameData = new();
        // A checked FEN (GameRecord.TryFromFen); null starts from the initial position.
        public string? StartFen;

        // A game to open where it stands (a PGN file's), as the scene's first game, and its text as read
        // (tags, variations, comments), kept for copying and saving while nothing is played on.
        public GameRecord? OpeningGame;
        public PgnTree? OpeningTree;

        // A file whose list of games opens over the match at its start.
        public string? ListGamesOf;

        // The name of the file that game came from, for the window's title.
        public string? OpeningFileName;

        // The half-move of that game shown in review once it has opened (the practice's "Open game").
        public int? OpeningReviewPly;

        // The analysis board opens on the game as soon as it is set up.
        public bool OpenAnalysis;
    }

    // A game the player opened (a file's, a pasted one) takes the place of the usual set-up.
    public static void Register(Host host, Func<Setup> setup) =>
        host.Scenes.Register(SCENE_NAME, () =>
        {
            var usual = setup();
            Build(DocumentOpening.Take(usual.GameData) ?? usual);
        });

    public static void Build(Setup setup)
    {
        WireEngineLog(Host.RequireCurrent().Log);
        RegisterResultBanners(SceneArt.Shared.Pictures);
        var art = SceneArt.Shared.Pictures;
        var sounds = SceneArt.Shared.Sounds;

        // First in the scene, so the layout is arranged for this frame's window before anything reads it.
        var layout = new GameObject("Layout").AddComponent<MatchLayout>();

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, CAMERA_Y, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // First in the scene: the keys of a typed move reach no other component.
        var typing = cameraObject.AddComponent<MoveTyping>();
        camera.OrthographicSize = CAMERA_HALF_HEIGHT;
        camera.BackgroundColor = Palette.Background;

        var engineObject = new GameObject("Stockfish");
        var engine = engineObject.AddComponent<EngineBehavior>();

        PremoveMarks premoveMarks = null!;
        var view = BuildBoard(art, sounds, (boardObject, board) =>
        {
            board.engineBehavior = engine;
            engine.Game = () => board.Record;
            board.StartFen = setup.StartFen;
            board.OpeningGame = setup.OpeningGame;
        }, (boardObject, board) =>
        {
            premoveMarks = boardObject.AddComponent<PremoveMarks>();
            premoveMarks.boardManager = board;
            premoveMarks.from = Mark("PremoveFrom", boardObject.Transform, art.Premove);
            premoveMarks.to = Mark("PremoveTo", boardObject.Transform, art.Premove);
        });
        var (boardObject, board, feedback, input) = (view.Object, view.Board, view.Feedback, view.Input);

        var whiteClock = Clock("WhiteClock", WhiteClockPosition, art, sounds);
        var blackClock = Clock("BlackClock", BlackClockPosition, art, sounds);

        var ui = GameInterface.Build(art, setup.GameData);

        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.GameData = setup.GameData;
        manager.boardManager = board;
        manager.moveFeedback = feedback;
        manager.PremoveMarks = premoveMarks;
        typing.gameManager = manager;
        input.gameManager = manager;
        manager.engineBehavior = engine;
        manager.TimeCounters = new[] { whiteClock, blackClock };
        manager.PopupsParent = ui.PopupsParent;
        manager.PopupGamePause = ui.PopupGamePause;
        manager.PopupPromotionWhiteTemplate = ui.PromotionWhiteTemplate;
        manager.PopupPromotionBlackTemplate = ui.PromotionBlackTemplate;
        manager.PopupGameEndTemplate = ui.GameEndTemplate;
        manager.GameResultTemplate = ui.GameResultTemplate;
        ui.PauseButton.OnClick += manager.Pause;
        var pause = ui.PauseButton;

        layout.Camera = camera;
        layout.Canvases = ui.Canvases;
        layout.Board = board;
        layout.Art = art;
        layout.Clocks = manager.TimeCounters;
        layout.PortraitOnly = [pause.GameObject, ui.HintButton.GameObject, ui.PlayerLabels[0].GameObject, ui.PlayerLabels[1].GameObject];
        layout.HelpLine = ui.HelpLine.GetComponent<RectTransform>();
        layout.PlayerLabels = ui.PlayerLabels;
        layout.Panel = ui.SidePanel;
        layout.PopupArea = ui.PopupsParent.GameObject.GetComponent<RectTransform>()!;
        layout.PausePopupArea = ui.PauseArea;
        layout.CoordinatesParent = new GameObject("Coordinates", boardObject.Transform).Transform;
        manager.Layout = layout;
        manager.SidePanel = ui.SidePanel;
        manager.PortraitNotice = ui.PortraitNotice;
        manager.PortraitReview = ui.PortraitReview;
        manager.ResignTemplate = ui.ResignTemplate;
        manager.NewGameTemplate = ui.NewGameTemplate;
        manager.NewGameConfirmTemplate = ui.NewGameConfirmTemplate;
        manager.AbandonTemplate = ui.AbandonTemplate;
        manager.OpenFileConfirmTemplate = ui.OpenFileConfirmTemplate;
        layout.PlayerText = manager.PlayerName;
        layout.Analysis = new AnalysisDeskLayout(ui.Variations, ui.EngineLines, ui.EvalBar);

        var analysisBoard = managerObject.AddComponent<AnalysisBoard>();
        analysisBoard.Board = board;
        analysisBoard.List = ui.Variations;
        analysisBoard.Feedback = feedback;
        analysisBoard.PromotionWhiteTemplate = ui.PromotionWhiteTemplate;
        analysisBoard.PromotionBlackTemplate = ui.PromotionBlackTemplate;
        analysisBoard.PopupsParent = ui.PopupsParent;
        ui.Variations.OnMoveClicked += analysisBoard.Show;
        ui.Variations.OnAction += analysisBoard.OnListAction;
        manager.AnalysisBoard = analysisBoard;
        manager.OpenAnalysisAtStart = setup.OpenAnalysis;
        input.analysis = analysisBoard;
        var analysisLines = managerObject.AddComponent<AnalysisLines>();
        analysisLines.Board = analysisBoard;
        analysisLines.BoardView = board;
        analysisLines.Panel = ui.EngineLines;
        analysisLines.Bar = ui.EvalBar;

        var saver = managerObject.AddComponent<MatchSaver>();
        saver.Manager = manager;
        saver.NoticeParent = ui.PopupsParent.Parent;
        saver.Layout = layout;
        manager.matchSaver = saver;
        if (setup.OpeningGame != null && setup.OpeningTree != null) manager.Opened = new OpenedGame(setup.OpeningTree, setup.OpeningGame, setup.OpeningFileName);
        manager.ReviewOnStart = setup.OpeningReviewPly;
        var documents = managerObject.AddComponent<DocumentDesk>();
        documents.Game = manager;
        documents.ListOnStart = setup.ListGamesOf;
        manager.Documents = documents;

        var keys = managerObject.AddComponent<MatchKeys>();
        keys.gameManager = manager;
        keys.soundToast = ui.SoundToast;
        var title = managerObject.AddComponent<TitleFollower>();
        title.gameManager = manager;
        title.FileName = setup.OpeningFileName;
        var thinking = managerObject.AddComponent<ThinkingMark>();
        thinking.gameManager = manager;
        thinking.label = ThinkingText();

        var arrow = new GameObject("HintArrow", boardObject.Transform).AddComponent<BoardArrow>();
        arrow.Board = board;
        var hint = managerObject.AddComponent<HintController>();
        hint.Game = manager;
        hint.Board = board;
        hint.Arrow = arrow;
        hint.Engine = engine;
        ui.HintButton.OnClick += hint.RequestHint;
        var engineArrow = new GameObject("EngineArrow", boardObject.Transform).AddComponent<BoardArrow>();
        engineArrow.Board = board;
        var analysis = managerObject.AddComponent<AnalysisController>();
        analysis.Game = manager;
        analysis.Board = board;
        analysis.Arrow = engineArrow;
        analysis.Panel = ui.SidePanel;
        manager.OnAnalyseRequested += analysis.StartAnalysis;
        ui.SidePanel.OnAction += action =>
        {
            if (action == SidePanel.HINT_ACTION) hint.RequestHint();
            if (action == SidePanel.ANALYSE_ACTION) analysis.StartAnalysis();
        };

        var notice = managerObject.AddComponent<EngineNotice>();
        notice.Panel = ui.EngineNotice;
        notice.Lines = ui.EngineNoticeLines;
        notice.RetryButton = ui.EngineRetryButton.GameObject;
        notice.MenuButton = ui.EngineMenuButton.GetComponent<RectTransform>()!;
        notice.Strip = ui.EngineStrip;
        notice.StripText = ui.EngineStripText;
        notice.Engine = engine;
        notice.GameData = setup.GameData;
        ui.EngineRetryButton.OnClick += notice.OnBtnRetryClicked;
        ui.EngineMenuButton.OnClick += notice.OnBtnMenuClicked;
        notice.OnBtnMenuClickListener += manager.ExitGame;
    }

    /// <summary>
    /// Makes the text disabled and without a parent, in world units: 34 reference pixels at 120 to
    /// the unit give a font size of about 0.28. ThinkingMark receives it and holds the reference.
    /// </summary>
    private static TextRenderer ThinkingText()
    {
        var text = new GameObject("ThinkingMark").AddComponent<TextRenderer>();
        text.Text = Localization.GetText("label_thinking");
        text.Font = FontFace.Sans;
        text.FontSize = 34f / ArtMetrics.REFERENCE_PIXELS_PER_UNIT;
        text.Color = Palette.Accent;
        text.SortingOrder = 2;
        text.Enabled = false;
        return text;
    }

    // The banner pictures show the result in the player's language, drawn from the localised text.
    private static void RegisterResultBanners(GamePictures art)
    {
        // The localisation key doubles as the last part of the resource name. With the language in
        // front, the banners of two languages are registered under different names.
        foreach (var term in new[] { "game_result_checkmate", "game_result_timeover", "game_result_draw", "game_result_resign" })
            Resources.RegisterPicture(Localization.Language + "/" + term, art.ResultBanner(Localization.GetText(term)));
    }

    /// <summary>
    /// Loads the engine (half a second) on a worker thread while the menu shows, so the first match
    /// opens at once; the scene's own start then finds it running.
    /// </summary>
    public static void WarmUpEngine(DebugLog log)
    {
        // Comes before the post, so the sink is in place when StartEngine runs on the worker.
        WireEngineLog(log);
        EngineWorker.Post(StockfishNative.StartEngine);
    }

    // The engine bridge writes to its own small log; the scene hands it the game's debug log.
    internal static void WireEngineLog(DebugLog log)
    {
        // Runs at the warm-up and again at each scene build, so it has to bear repetition. The
        // sink below is assigned, not added to, so a repeated call replaces it and messages are
        // not written twice.
        GameEngines.Install();
        EngineLog.Sink = (level, message) => log.Write(level switch
        {
            EngineLogLevel.Warning => LogLevel.Warning,
            EngineLogLevel.Error => LogLevel.Error,
            _ => LogLevel.Info,
        }, message);
    }

    /// <summary>
    /// Indexed by the piece index of the template loop; the order must match the arrays filled
    /// there.
    /// </summary>
    private static readonly string[] KindNames = { "Rook", "Knight", "Bishop", "Queen", "King", "Pawn" };

    internal static Template PieceTemplate(PieceColor color, int index, GamePictures art, int set)
    {
        var pictures = art.PieceIn(set, color == PieceColor.Black, index);
        string name = (color == PieceColor.White ? "White" : "Black") + KindNames[index];
        return new Template(name, o =>
        {
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Picture = pictures.Normal;
            sprite.Pivot = PiecePivot(pictures.Normal);
            var view = o.AddComponent<PieceBehavior>();
            view.color = color;
            view.pieceSprite = new[] { pictures.Normal, pictures.Highlighted };
        });
    }

    // The piece point sits below the square's centre; the pivot puts the picture's centre on the square.
    private static Vector2 PiecePivot(Picture picture)
    {
        // The pivot is a fraction of the picture's size, so the offset in world units is divided
        // by the size in world units. For example, a picture 1.2 units high with a Y offset of
        // 0.12 gets a pivot Y of 0.5 - 0.1 = 0.4.
        float w = picture.Width / picture.PixelsPerUnit, h = picture.Height / picture.PixelsPerUnit;
        return new Vector2(0.5f - ArtMetrics.PiecePictureOffset.X / w, 0.5f - ArtMetrics.PiecePictureOffset.Y / h);
    }

    internal static Template MoveHighlightTemplate(GamePictures art) => new("MoveHighlight", o =>
    {
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Picture = art.MoveDot;
        sprite.SortingOrder = ORDER_MOVE_HIGHLIGHT;
        HighlightAnimator(o, sprite);
        var highlight = o.AddComponent<SquareHighlight>();
        highlight.QuietPicture = art.MoveDot;
        highlight.CapturePicture = art.CaptureRing;
    });

    /// <summary>The board with what the match and the practice share of it.</summary>
    internal sealed record BoardView(GameObject Object, BoardManager Board, MoveFeedback Feedback, BoardInput Input);

    /// <summary>
    /// The board in the look the settings chose: its manager with piece templates and marks, the check
    /// glow, the refusal's feedback and the pointer's input. <paramref name="wire"/> sets the manager up
    /// before its pieces are made; <paramref name="marks"/> adds components after its own marks.
    /// </summary>
    internal static BoardView BuildBoard(GamePictures art, ChessGame.Audio.GameSounds sounds, Action<GameObject, BoardManager>? wire = null,
        Action<GameObject, BoardManager>? marks = null)
    {
        var boardObject = new GameObject("Board");
        var boardSprite = boardObject.AddComponent<SpriteRenderer>();
        int theme = SettingsManager.ReadBoardTheme(), set = SettingsManager.ReadPieceSet();
        boardSprite.Picture = art.BoardIn(theme);
        boardSprite.SortingOrder = ORDER_BOARD;
        boardObject.AddComponent<BoxCollider2D>().Size = new Vector2(ArtMetrics.BOARD_WIDTH, ArtMetrics.BOARD_WIDTH);
        var moveSound = boardObject.AddComponent<AudioSource>();
        moveSound.Clip = sounds.Move;
        var board = boardObject.AddComponent<BoardManager>();
        board.SoundSource = moveSound;
        board.ClipCapture = sounds.Capture;
        wire?.Invoke(boardObject, board);

        board.pieceParent = new GameObject("Pieces", boardObject.Transform).Transform;
        for (int i = 0; i < 6; i++)
        {
            board.whitePieceTemplates[i] = PieceTemplate(PieceColor.White, i, art, set);
            board.blackPieceTemplates[i] = PieceTemplate(PieceColor.Black, i, art, set);
        }
        board.MoveHighlightTemplate = MoveHighlightTemplate(art);
        board.lastMoveMarks = [Mark("LastMoveFrom", boardObject.Transform, art.LastMove), Mark("LastMoveTo", boardObject.Transform, art.LastMove)];
        board.selectedMark = Mark("SelectedSquare", boardObject.Transform, art.Selected);
        marks?.Invoke(boardObject, board);

        var threat = new GameObject("ThreatHighlight", boardObject.Transform);
        var threatSprite = threat.AddComponent<SpriteRenderer>();
        threatSprite.Picture = art.CheckGlow;
        threatSprite.SortingOrder = ORDER_THREAT;
        // The king covers most of its square: the glow reaches past it so it reads at a glance.
        threatSprite.Size = new Vector2(CHECK_GLOW_SIZE, CHECK_GLOW_SIZE);
        HighlightAnimator(threat, threatSprite);
        board.threatHighlight = threat.AddComponent<SquareHighlight>();

        var feedback = boardObject.AddComponent<MoveFeedback>();
        feedback.flash = Mark("IllegalFlash", boardObject.Transform, art.IllegalFlash, ORDER_THREAT);
        feedback.flash.Alpha = 0f;
        feedback.kingBlink = Mark("KingBlink", boardObject.Transform, art.CheckGlow, ORDER_THREAT);
        feedback.kingBlink.Size = new Vector2(CHECK_GLOW_SIZE, CHECK_GLOW_SIZE);
        feedback.kingBlink.Alpha = 0f;
        feedback.SoundSource = moveSound;
        feedback.ClipIllegal = sounds.Illegal;
        foreach (var sprite in new[] { feedback.flash, feedback.kingBlink }) sprite.Enabled = true;

        var input = boardObject.AddComponent<BoardInput>();
        input.boardManager = board;
        input.originGhost = Mark("DragOrigin", boardObject.Transform, art.Board, ORDER_MOVE_HIGHLIGHT);
        input.targetMark = Mark("DragTarget", boardObject.Transform, art.DragTarget, ORDER_MOVE_HIGHLIGHT);
        input.dragShadow = Mark("DragShadow", boardObject.Transform, art.DragShadow, PieceBehavior.SORTING_ORDER_LIFTED);
        input.dragShadow.Size = new Vector2(DRAG_SHADOW_SIZE, DRAG_SHADOW_SIZE);
        return new BoardView(boardObject, board, feedback, input);
    }

    internal static SpriteRenderer Mark(string name, Transform parent, Picture picture, int order = ORDER_MARKS)
    {
        var o = new GameObject(name, parent);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Picture = picture;
        sprite.SortingOrder = order;
        sprite.Enabled = false;
        return sprite;
    }

    // "FadeIn" fades to visible and stays, "FadeOut" fades away, "Hide" is invisible at once.
    internal static void HighlightAnimator(GameObject o, SpriteRenderer sprite)
    {
        sprite.Alpha = 0f;
        var animator = o.AddComponent<Animator>();
        animator.AddState(SquareHighlight.FADE_IN, AnimationTrack.Alpha(0f, 1f, 0.15f));
        animator.AddState(SquareHighlight.FADE_OUT, AnimationTrack.Alpha(1f, 0f, 0.15f));
        animator.AddState(SquareHighlight.HIDE, AnimationTrack.Alpha(0f, 0f, 0f));
        animator.DefaultState = SquareHighlight.HIDE;
    }

    /// <summary>
    /// Stacks panel, frame and text at orders 0, 1 and 2. The frame and text are children of the
    /// panel's object, so moving that one object moves the whole clock.
    /// </summary>
    private static TimeCounter Clock(string name, Vector3 position, GamePictures art, ChessGame.Audio.GameSounds sounds)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var panel = o.AddComponent<SpriteRenderer>();
        panel.Picture = art.ClockPanel();
        panel.Size = ClockSize;
        panel.SortingOrder = 0;

        var frameObject = new GameObject(name + "Frame", o.Transform);
        var frame = frameObject.AddComponent<SpriteRenderer>();
        frame.Picture = art.ClockFrame();
        frame.Size = ClockSize;
        frame.SortingOrder = 1;
        // Kept enabled but transparent; the counter holds it as FrameHighlight and can show it by
        // raising its alpha.
        frame.Alpha = 0f;

        var textObject = new GameObject(name + "Text", o.Transform);
        var text = textObject.AddComponent<TextRenderer>();
        text.Font = FontFace.MonoBold;
        // 72 reference pixels at 120 to the unit are 0.6 world units.
        text.FontSize = 72f / ArtMetrics.REFERENCE_PIXELS_PER_UNIT;
        text.SortingOrder = 2;

        var tick = o.AddComponent<AudioSource>();
        tick.Clip = sounds.WarningTick;
        var counter = o.AddComponent<TimeCounter>();
        counter.txtTime = text;
        counter.FrameHighlight = frame;
        return counter;
    }
}
