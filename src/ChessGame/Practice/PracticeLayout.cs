using System.Globalization;
using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;

/// <summary>
/// Arranges the practice screen for the window's shape, live, as the match does: wider than tall, the
/// board on the left as large as the height allows and the practice's panel beside it; taller than
/// wide, the board of the portrait canvas with the progress above it and the exercise's words and
/// buttons under it. The board stays at the world's origin; presses map through the same camera.
/// </summary>
public sealed class PracticeLayout : Component
{
    // Portrait: the canvas rows above and under the board (reference pixels from the bottom).
    private static readonly RectF PortraitTop = new(40, 1515, 1000, 395);
    // Under the board's file letters.
    private static readonly RectF PortraitBottom = new(40, 15, 1000, 465);
    private const float PORTRAIT_UNIT = 120f;

    public Camera Camera = null!;
    public Canvas Canvas = null!;
    public BoardManager Board = null!;
    public PracticePanel Panel = null!;
    public Transform CoordinatesParent = null!;

    private readonly TextRenderer[] files = new TextRenderer[8];
    private readonly TextRenderer[] ranks = new TextRenderer[8];
    private Vector2 arrangedFor = new(-1, -1);
    private bool arrangedFlipped;

    public bool Landscape { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < 8; i++)
        {
            files[i] = Coordinate("File" + (char)('a' + i), ((char)('a' + i)).ToString());
            ranks[i] = Coordinate("Rank" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    private TextRenderer Coordinate(string name, string value)
    {
        var text = new GameObject(name, CoordinatesParent).AddComponent<TextRenderer>();
        text.Text = value;
        text.Font = FontFace.Sans;
        text.FontSize = BoardArt.COORDINATE_SIZE / ArtMetrics.REFERENCE_PIXELS_PER_UNIT;
        text.Color = Palette.MutedText;
        text.SortingOrder = GameSceneBuilder.ORDER_BOARD;
        return text;
    }

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    /// <summary>Turns the board so the given colour is at the bottom.</summary>
    public void SetBottomColor(PieceColor color)
    {
        Board.SetFlipped(color == PieceColor.Black);
        Arrange();
    }

    public void Arrange()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        if (screen == arrangedFor && arrangedFlipped == Board.Flipped) return;
        arrangedFor = screen;
        arrangedFlipped = Board.Flipped;
        Landscape = MatchGeometry.IsLandscape(screen);
        if (Landscape)
        {
            var g = MatchGeometry.For(screen);
            Camera.FitToReference = false;
            Camera.OrthographicSize = g.CameraHalfHeight;
            var eye = g.CameraPosition;
            Camera.Transform.Position = new Vector3(eye.X, eye.Y, Camera.Transform.Position.Z);
            Canvas.ReferenceSize = g.CanvasSize;
            var panel = g.ToCanvas(g.Panel);
            Panel.Arrange(panel, panel, g.CanvasSquare, ground: panel);
        }
        else
        {
            Camera.FitToReference = true;
            Camera.OrthographicSize = GameSceneBuilder.CAMERA_HALF_HEIGHT;
            Camera.Transform.Position = new Vector3(0, GameSceneBuilder.CAMERA_Y, Camera.Transform.Position.Z);
            Canvas.ReferenceSize = ScreenFit.REFERENCE_SIZE;
            Panel.Arrange(PortraitTop, PortraitBottom, PORTRAIT_UNIT, ground: null);
        }
        ShowCoordinates();
        var a1 = Camera.WorldToScreen(Board.GetSquarePosition("a1"));
        var h8 = Camera.WorldToScreen(Board.GetSquarePosition("h8"));
        // Where a1 and h8 are drawn, for whoever drives the window from outside (as the match logs it).
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Board squares on screen: a1 {a1.X:0},{a1.Y:0} h8 {h8.X:0},{h8.Y:0}"));
    }

    // Files under the board and ranks left of it, turning with the board.
    private void ShowCoordinates()
    {
        const float square = ArtMetrics.SQUARE_WIDTH, half = ArtMetrics.BOARD_WIDTH / 2;
        for (int i = 0; i < 8; i++)
        {
            float along = -half + ((Board.Flipped ? 7 - i : i) + 0.5f) * square;
            files[i].Transform.Position = new Vector3(along, -half - COORDINATE_OFFSET, 0);
            ranks[i].Transform.Position = new Vector3(-half - COORDINATE_OFFSET, along, 0);
        }
    }

    private const float COORDINATE_OFFSET = (1080f / 2f / ArtMetrics.REFERENCE_PIXELS_PER_UNIT - ArtMetrics.BOARD_WIDTH / 2f) / 2f;
}
