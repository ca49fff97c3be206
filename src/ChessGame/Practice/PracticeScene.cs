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

        // No engine: the record confirms every move.
        var view = GameSceneBuilder.BuildBoard(art, sounds);
        var (boardObject, board, feedback, input) = (view.Object, view.Board, view.Feedback, view.Input);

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
