using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using KeloCommon;
using Platform;

// "PracticeScene", laid out in code: the camera, the board with its pieces, marks and arrows (the match's
// own parts), and the practice's panel on a canvas. It practises the player's exercises, or the puzzles
// of a file asked for with AskPuzzles.
public static class PracticeScene
{
    public const string SCENE_NAME = "PracticeScene";

    private sealed class PuzzleRequest
    {
        public IReadOnlyList<Exercise> Puzzles = [];
        public string FileName = "";
    }

    private static readonly HostLocal<PuzzleRequest> puzzles = new();

    /// <summary>The next practice is of these puzzles (a file's), not the player's exercises.</summary>
    public static void AskPuzzles(IReadOnlyList<Exercise> list, string fileName) =>
        puzzles.Value = new PuzzleRequest { Puzzles = list, FileName = fileName };

    public static void Register(Host host) => host.Scenes.Register(SCENE_NAME, Build);

    public static void Build()
    {
        var request = puzzles.Value;
        puzzles.Value = null;
        var art = SceneArt.Shared.Pictures;
        var sounds = SceneArt.Shared.Sounds;

        var cameraObject = new GameObject("Main Camera") { Tag = CommonTags.MainCamera };
        cameraObject.Transform.Position = new Vector3(0, GameSceneBuilder.CAMERA_Y, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // First in the scene: the keys of a typed move reach no other component.
        var typing = cameraObject.AddComponent<MoveTyping>();
        camera.OrthographicSize = GameSceneBuilder.CAMERA_HALF_HEIGHT;
        camera.BackgroundColor = Palette.Background;

        var boardObject = new GameObject("Board");
        var boardSprite = boardObject.AddComponent<SpriteRenderer>();
        int theme = SettingsManager.ReadBoardTheme(), set = SettingsManager.ReadPieceSet();
        boardSprite.Picture = art.BoardIn(theme);
        boardSprite.SortingOrder = GameSceneBuilder.ORDER_BOARD;
        boardObject.AddComponent<BoxCollider2D>().Size = new Vector2(ArtMetrics.BOARD_WIDTH, ArtMetrics.BOARD_WIDTH);
        var moveSound = boardObject.AddComponent<AudioSource>();
        moveSound.Clip = sounds.Move;
        // No engine: the record confirms every move.
        var board = boardObject.AddComponent<BoardManager>();
        board.SoundSource = moveSound;
        board.ClipCapture = sounds.Capture;
        board.pieceParent = new GameObject("Pieces", boardObject.Transform).Transform;
        for (int i = 0; i < 6; i++)
        {
            board.whitePieceTemplates[i] = GameSceneBuilder.PieceTemplate(PieceColor.White, i, art, set);
            board.blackPieceTemplates[i] = GameSceneBuilder.PieceTemplate(PieceColor.Black, i, art, set);
        }
        board.MoveHighlightTemplate = GameSceneBuilder.MoveHighlightTemplate(art);
        board.lastMoveMarks = [Mark("LastMoveFrom", boardObject, art.LastMove), Mark("LastMoveTo", boardObject, art.LastMove)];
        board.selectedMark = Mark("SelectedSquare", boardObject, art.Selected);
        var threat = new GameObject("ThreatHighlight", boardObject.Transform);
        var threatSprite = threat.AddComponent<SpriteRenderer>();
        threatSprite.Picture = art.CheckGlow;
        threatSprite.SortingOrder = GameSceneBuilder.ORDER_THREAT;
        threatSprite.Size = new Vector2(GameSceneBuilder.CHECK_GLOW_SIZE, GameSceneBuilder.CHECK_GLOW_SIZE);
        GameSceneBuilder.HighlightAnimator(threat, threatSprite);
        board.threatHighlight = threat.AddComponent<SquareHighlight>();

        var feedback = boardObject.AddComponent<MoveFeedback>();
        feedback.flash = GameSceneBuilder.Mark("IllegalFlash", boardObject.Transform, art.IllegalFlash, GameSceneBuilder.ORDER_THREAT);
        feedback.flash.Alpha = 0f;
        feedback.kingBlink = GameSceneBuilder.Mark("KingBlink", boardObject.Transform, art.CheckGlow, GameSceneBuilder.ORDER_THREAT);
        feedback.kingBlink.Size = new Vector2(GameSceneBuilder.CHECK_GLOW_SIZE, GameSceneBuilder.CHECK_GLOW_SIZE);
        feedback.kingBlink.Alpha = 0f;
        feedback.SoundSource = moveSound;
        feedback.ClipIllegal = sounds.Illegal;
        foreach (var sprite in new[] { feedback.flash, feedback.kingBlink }) sprite.Enabled = true;

        var input = boardObject.AddComponent<BoardInput>();
        input.boardManager = board;
        input.originGhost = GameSceneBuilder.Mark("DragOrigin", boardObject.Transform, art.Board, GameSceneBuilder.ORDER_MOVE_HIGHLIGHT);
        input.targetMark = GameSceneBuilder.Mark("DragTarget", boardObject.Transform, art.DragTarget, GameSceneBuilder.ORDER_MOVE_HIGHLIGHT);
        input.dragShadow = GameSceneBuilder.Mark("DragShadow", boardObject.Transform, art.DragShadow, PieceBehavior.SORTING_ORDER_LIFTED);
        input.dragShadow.Size = new Vector2(GameSceneBuilder.DRAG_SHADOW_SIZE, GameSceneBuilder.DRAG_SHADOW_SIZE);

        var canvas = new GameObject("PracticeCanvas") { Tag = CommonTags.MainCanvas }.AddComponent<Canvas>();
        var root = new GameObject("PracticePanel", canvas.Transform).AddComponent<RectTransform>();
        root.Stretch();

        var managerObject = new GameObject("PracticeManager");
        var manager = managerObject.AddComponent<PracticeManager>();
        var panel = PracticePanel.Build(root.Transform, art, sounds.Click, () => manager);
        manager.Board = board;
        manager.Feedback = feedback;
        manager.Panel = panel;
        manager.Puzzles = request?.Puzzles;
        manager.PuzzleFileName = request?.FileName;
        manager.SolutionArrow = Arrow("SolutionArrow", boardObject, board, null);
        manager.MistakeArrow = Arrow("MistakeArrow", boardObject, board, Palette.Blunder);
        manager.ReplyArrow = Arrow("ReplyArrow", boardObject, board, Palette.Mistake);
        manager.RightMark = GameSceneBuilder.Mark("RightMark", boardObject.Transform, art.DragTarget, GameSceneBuilder.ORDER_MOVE_HIGHLIGHT);
        input.gameManager = manager;
        typing.gameManager = manager;

        var layout = managerObject.AddComponent<PracticeLayout>();
        layout.Camera = camera;
        layout.Canvas = canvas;
        layout.Board = board;
        layout.Panel = panel;
        layout.CoordinatesParent = new GameObject("Coordinates", boardObject.Transform).Transform;
        manager.Layout = layout;
    }

    private static SpriteRenderer Mark(string name, GameObject board, Picture picture) =>
        GameSceneBuilder.Mark(name, board.Transform, picture);

    private static BoardArrow Arrow(string name, GameObject board, BoardManager manager, Color? color)
    {
        var arrow = new GameObject(name, board.Transform).AddComponent<BoardArrow>();
        arrow.Board = manager;
        arrow.Color = color;
        return arrow;
    }
}
