using System.Numerics;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Match;

// One game scene on the headless host with the real engine, driven by presses on squares.
public sealed class MatchRun : IDisposable
{
    // Long frames keep whole games quick; every wait of the scene is a multiple of game time.
    public const float FRAME_TIME = 0.05f;
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // The computer searches every move unless book is set: the opening book would answer its first
    // moves without the engine.
    public MatchRun(GameSceneBuilder.Setup setup, float frameTime = FRAME_TIME, int seed = 1, string language = "en",
        string? dataDir = null, bool waitForStart = true, int width = 540, int height = 960, bool book = false)
        : this(StartGameScene(new HeadlessGame(width, height, frameTime, seed: seed, language: language, dataDir: dataDir), setup), setup, waitForStart, book)
    {
    }

    // The match of a game scene another scene (the menu) has opened on this game.
    public static MatchRun Attach(HeadlessGame game, GameSceneBuilder.Setup setup) => new(game, setup, true, false);

    private static HeadlessGame StartGameScene(HeadlessGame game, GameSceneBuilder.Setup setup)
    {
        GameSceneBuilder.Register(game.Host, () => setup);
        MenuScene.Register(game.Host, setup.GameData);
        game.Start(GameSceneBuilder.SCENE_NAME);
        return game;
    }

    private MatchRun(HeadlessGame game, GameSceneBuilder.Setup setup, bool waitForStart, bool book)
    {
        Setup = setup;
        Game = game;
        Game.Host.MakeCurrent();
        Manager = GameObject.FindObjectOfType<GameManager>()!;
        Board = GameObject.FindObjectOfType<BoardManager>()!;
        Engine = GameObject.FindObjectOfType<EngineBehavior>()!;
        if (!book) Engine.Book = () => null;
        if (waitForStart) WaitForTurn("the new game");
    }

    public static MatchRun TwoPlayers(Func<Board>? start = null, string castling = "KQkq", int halfmoves = 0, int timeLimit = -1,
        string language = "en") =>
        TwoPlayersFrom(StartFen(start, castling, halfmoves), timeLimit, language);

    public static MatchRun TwoPlayersFrom(string? fen, int timeLimit = -1, string language = "en") =>
        new(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = timeLimit },
            StartFen = fen,
        }, language: language);

    // White to move on the board built; the move number is large enough for the halfmove clock.
    public static string? StartFen(Func<Board>? start, string castling, int halfmoves) =>
        start == null ? null : FENUtils.GameFEN(start().PositionFEN(), PieceColor.White, castling, "-", halfmoves, halfmoves + 1);

    // Without a clock by default: headless frames run far ahead of real time while the engine thinks,
    // so a clock would run out in game time before a busy machine's engine has answered.
    public static MatchRun AgainstComputer(ComputerStrength strength = ComputerStrength.Normal, int timeLimit = -1,
        Func<Board>? start = null, string castling = "KQkq", int seed = 1, string language = "en", bool book = false) =>
        new(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, ComputerStrength = strength, TimeLimitSeconds = timeLimit },
            StartFen = StartFen(start, castling, 0),
        }, seed: seed, language: language, book: book);

    public GameSceneBuilder.Setup Setup { get; }
    public HeadlessGame Game { get; }
    public GameManager Manager { get; }
    public BoardManager Board { get; }
    public EngineBehavior Engine { get; }
    public GameStateEnum State => Manager.GameState;

    // The centre of a square as drawn: squares of ArtMetrics.SQUARE_WIDTH, the board centred on the origin.
    public static Vector2 TouchPoint(string square) =>
        new Vector2(char.ToLowerInvariant(square[0]) - 'a' - 3.5f, square[1] - '1' - 3.5f) * ChessGame.Art.ArtMetrics.SQUARE_WIDTH;

    // On a turned board each square shows mirrored through the board's centre, the world's origin.
    public Vector2 ShownPoint(string square) => Board.Flipped ? -TouchPoint(square) : TouchPoint(square);

    public void PressSquare(string square) => Game.PressWorld(ShownPoint(square));

    public Vector2 ScreenPoint(Vector2 world)
    {
        Game.Host.MakeCurrent();
        return Camera.Main!.WorldToScreen(new Vector3(world, 0));
    }

    // Puts the pointer down on a square (one frame) and keeps it down.
    public void PointerDownOn(string square)
    {
        pointer = ScreenPoint(TouchPoint(square));
        Game.PointerDown(pointer);
    }

    private Vector2 pointer;

    // Moves the held pointer in a few frames to a world point (a square's centre, or anywhere).
    public void DragTo(Vector2 world, int steps = 5)
    {
        var start = pointer;
        var end = pointer = ScreenPoint(world);
        for (int i = 1; i <= steps; i++)
        {
            Game.MovePointer(Vector2.Lerp(start, end, i / (float)steps));
            Game.RunFrames(1);
        }
    }

    // Press on one square, drag to another point and release there.
    public void Drag(string from, Vector2 toWorld)
    {
        PointerDownOn(from);
        DragTo(toWorld);
        Game.PointerUp();
    }

    public void Drag(string from, string to) => Drag(from, TouchPoint(to));

    public BoardInput Input => GameObject.FindObjectOfType<BoardInput>()!;

    // Presses the origin and the target and waits until the move has been confirmed by the engine.
    public void Play(string from, string to)
    {
        var moved = Board.ActiveColor;
        PressSquare(from);
        PressSquare(to);
        Game.RunUntilOrFail(() => EngineSettled() && (State == GameStateEnum.FINISHED || GameObject.FindObjectOfType<PopupPromotion>() != null
            || (State == GameStateEnum.SELECT_MOVE && Board.ActiveColor != moved)), $"the move {from}{to}", Limit);
    }

    public void WaitForTurn(string what) =>
        Game.RunUntilOrFail(() => EngineSettled() && State is GameStateEnum.SELECT_MOVE or GameStateEnum.FINISHED, what, Limit);

    public void WaitForEnd() =>
        Game.RunUntilOrFail(() => EngineSettled() && State == GameStateEnum.FINISHED, "the end of the game", Limit);

    // Headless frames run far ahead of real time. The scene never waits for the engine's calls, so a
    // test that counts game time lets each frame begin only once the calls posted so far have run, as
    // the window's real-time frames would see them after a few milliseconds.
    public static bool EngineSettled()
    {
        EngineWorker.WaitIdle(Limit);
        return true;
    }

    // Waits until the end popup is up (the banner takes 3.5 s first).
    public PopupGameEnd WaitForEndPopup()
    {
        Game.RunUntilOrFail(() => Manager.OpenGameEnd != null, "the end popup", Limit);
        Game.RunSeconds(0.5);
        return Manager.OpenGameEnd!;
    }

    // Presses the middle of a named interface element (under the given object, or anywhere).
    public void PressElement(string name, GameObject? under = null)
    {
        Game.Host.MakeCurrent();
        var element = under != null ? FindBelow(under.Transform, name) : GameObject.Find(name);
        Assert.True(element != null, $"no element {name}");
        var rect = element!.GetComponent<RectTransform>()!;
        Game.Press(rect.ScreenRect.Center);
    }

    private static GameObject? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t.GameObject;
        foreach (var child in t.Children)
            if (FindBelow(child, name) is { } found) return found;
        return null;
    }

    // Opens the pause popup with the pause control and lets its show animation end.
    public void PressPause()
    {
        PressElement("PauseButton");
        Game.RunUntilOrFail(() => Manager.PopupGamePause.IsOpen || Manager.OpenGameEnd != null, "a popup", Limit);
        WaitRealSeconds(0.4);
    }

    // Popups animate on unscaled time, which headless frames advance like game time at scale 1.
    public void WaitRealSeconds(double seconds) => Game.RunSeconds(seconds);

    public PieceBehavior? PieceOn(string square) => Board.GetPiece(Board.GetSquare(square));

    public string? PieceName(string square) => PieceOn(square)?.GameObject.Name;

    // The squares the last-move marks stand on (none when they are hidden).
    public string[] LastMoveSquares() => Board.lastMoveMarks.Where(m => m.Enabled)
        .Select(m => Board.GetSquare(m.Transform.Position).Notation().ToLowerInvariant()).ToArray();

    public bool LogHas(string text) => Game.LogContains(text);

    public IEnumerable<LogLine> Errors => Game.Log.Where(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        Game.Host.MakeCurrent();
        Game.Dispose();
    }
}
