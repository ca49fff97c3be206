using System.Globalization;
using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using KeloAdmob;
using Platform;

/// <summary>
/// Arranges the game scene for the window's shape, live: taller than wide, the portrait layout on the
/// 1080x1920 canvas; wider than tall, the board as large as the height allows on the left and the side
/// panel to its right. Only the camera, the canvases and where things stand change: the board stays
/// at the world's origin, so a selection, a running slide and an open popup carry on, and presses map
/// through the same camera in either layout. It also turns the board for the side at the bottom.
/// </summary>
public sealed class MatchLayout : Component
{
    public Camera Camera = null!;
    public Canvas[] Canvases = Array.Empty<Canvas>();
    public BoardManager Board = null!;
    public GamePictures Art = null!;
    /// <summary>White's and Black's clocks.</summary>
    public TimeCounter[] Clocks = new TimeCounter[2];
    /// <summary>Shown only in portrait (the pause control, the player labels).</summary>
    public GameObject[] PortraitOnly = Array.Empty<GameObject>();
    /// <summary>The portrait player labels, top and bottom.</summary>
    public Label[] PlayerLabels = Array.Empty<Label>();
    public Func<PieceColor, string> PlayerText = c => c.ToString();
    public SidePanel Panel = null!;
    /// <summary>Where popups centre: the whole canvas in portrait, the board in landscape.</summary>
    public RectTransform PopupArea = null!;
    public RectTransform? PausePopupArea;
    /// <summary>The keys' help line: near the bottom in portrait, in the margin under the panel in landscape.</summary>
    public RectTransform? HelpLine;
    public Transform CoordinatesParent = null!;
    /// <summary>The analysis board's move list, engine lines and evaluation bar.</summary>
    public AnalysisDeskLayout? Analysis;

    // The side panel's ground is drawn in the world, under the clocks that stand on it.
    private SpriteRenderer panelEdge = null!, panelFill = null!;

    private readonly TextRenderer[] files = new TextRenderer[8];
    private readonly TextRenderer[] ranks = new TextRenderer[8];
    private Vector2 arrangedFor = new(-1, -1);
    private bool arrangedFlipped;
    private (float Height, bool Shown) arrangedBanner;

    public bool Landscape { get; private set; }
    public MatchGeometry Geometry { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < 8; i++)
        {
            files[i] = Coordinate("File" + (char)('a' + i), ((char)('a' + i)).ToString());
            ranks[i] = Coordinate("Rank" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        panelEdge = Ground("PanelEdge", Art.PanelEdgeFill, -3);
        panelFill = Ground("PanelGround", Art.PanelFill, -2);
    }

    private SpriteRenderer Ground(string name, Picture picture, int order)
    {
        var sprite = new GameObject(name, Transform).AddComponent<SpriteRenderer>();
        sprite.Picture = picture;
        sprite.SortingOrder = order;
        sprite.Enabled = false;
        return sprite;
    }

    private static void Cover(SpriteRenderer sprite, MatchGeometry g, RectF screen)
    {
        var centre = g.ToWorld(screen.Center);
        sprite.Transform.Position = new Vector3(centre.X, centre.Y, 0);
        sprite.Size = new Vector2(screen.Width, screen.Height) * g.UnitsPerPixel;
        sprite.Enabled = true;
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

    // Again after the frame's routines: a banner they show gets its room in the frame it first shows.
    protected override void LateUpdate() => Arrange();

    /// <summary>Turns the board so the given colour is at the bottom.</summary>
    public void SetBottomColor(PieceColor color)
    {
        Board.SetFlipped(color == PieceColor.Black);
        arrangedFor = new Vector2(-1, -1);
        Arrange();
    }

    public PieceColor BottomColor => Board.Flipped ? PieceColor.Black : PieceColor.White;

    /// <summary>Re-arranges when the window's size, the board's side or the banner changed since the last time.</summary>
    public void Arrange()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        // A banner gets its place as soon as it exists, so it never shows over the board; the panel
        // makes room for it while it shows.
        var banner = (Height: AdsManager.BannerAdHeightInPixels(screen), Shown: AdsManager.IsBannerAdVisible);
        if (screen == arrangedFor && arrangedFlipped == Board.Flipped && banner == arrangedBanner) return;
        arrangedFor = screen;
        arrangedFlipped = Board.Flipped;
        arrangedBanner = banner;
        Landscape = MatchGeometry.IsLandscape(screen);
        if (Landscape)
        {
            ArrangeLandscape(MatchGeometry.For(screen, banner.Shown ? banner.Height : 0));
            AdsManager.PlaceBannerAd(MatchGeometry.For(screen, banner.Height).Banner);
        }
        else
        {
            // Portrait keeps a strip above the pause control free: the banner stays across the top.
            ArrangePortrait();
            AdsManager.PlaceBannerAd(null);
        }
        ShowCoordinates();
        LogSquares();
    }

    // Where a1 and h8 are in the window (their drawn centres), for whoever drives the window
    // from outside: every square follows from the two, a turned board included.
    private void LogSquares()
    {
        var a1 = Camera.WorldToScreen(Board.GetSquarePosition("a1"));
        var h8 = Camera.WorldToScreen(Board.GetSquarePosition("h8"));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Board squares on screen: a1 {a1.X:0},{a1.Y:0} h8 {h8.X:0},{h8.Y:0}"));
    }

    protected override void OnDestroy() => AdsManager.PlaceBannerAd(null);

    private PieceColor TopColor => BottomColor == PieceColor.White ? PieceColor.Black : PieceColor.White;

    private TimeCounter ClockOf(PieceColor color) => Clocks[color == PieceColor.White ? 0 : 1];

    private void ArrangePortrait()
    {
        Camera.FitToReference = true;
        Camera.OrthographicSize = GameSceneBuilder.CAMERA_HALF_HEIGHT;
        Camera.Transform.Position = new Vector3(0, GameSceneBuilder.CAMERA_Y, Camera.Transform.Position.Z);
        foreach (var canvas in Canvases) canvas.ReferenceSize = ScreenFit.REFERENCE_SIZE;
        ClockOf(TopColor).Transform.Position = GameSceneBuilder.BlackClockPosition;
        ClockOf(BottomColor).Transform.Position = GameSceneBuilder.WhiteClockPosition;
        foreach (var clock in Clocks) clock.Transform.LocalScale = Vector3.One;
        foreach (var o in PortraitOnly) o.SetActive(true);
        if (PlayerLabels.Length == 2)
        {
            PlayerLabels[0].Text = PlayerText(TopColor);
            PlayerLabels[1].Text = PlayerText(BottomColor);
        }
        Panel.GameObject.SetActive(false);
        panelEdge.Enabled = panelFill.Enabled = false;
        Fill(PopupArea, Vector2.Zero, ScreenFit.REFERENCE_SIZE, 1f);
        if (PausePopupArea != null) Fill(PausePopupArea, Vector2.Zero, ScreenFit.REFERENCE_SIZE, 1f);
        if (HelpLine != null) PlaceHelpLine(new Vector2(ScreenFit.REFERENCE_SIZE.X / 2, PORTRAIT_HELP_Y), PORTRAIT_HELP_WIDTH, PORTRAIT_HELP_HEIGHT);
        Analysis?.ArrangePortrait(Host.RequireCurrent().ScreenSize, BoardOnScreen());
    }

    private const float PORTRAIT_HELP_Y = 110, PORTRAIT_HELP_WIDTH = 1000, PORTRAIT_HELP_HEIGHT = 84;
    private const float HELP_FONT_SIZE = 30;
    // A line of text is about 1.17 of its font size high; the help has two lines and a little air.
    private const float HELP_LINES_HEIGHT = 2.5f;

    // The help's two lines in a place; a low place (the landscape margin) takes a smaller font, the
    // width is the label's own shrinking.
    private void PlaceHelpLine(Vector2 centre, float width, float height)
    {
        HelpLine!.SetAnchors(Vector2.Zero);
        HelpLine.Pivot = new Vector2(0.5f, 0.5f);
        HelpLine.AnchoredPosition = centre;
        HelpLine.SizeDelta = new Vector2(width, height);
        if (HelpLine.GetComponent<Label>() is { } label) label.FontSize = MathF.Min(HELP_FONT_SIZE, height / HELP_LINES_HEIGHT);
    }

    private void ArrangeLandscape(MatchGeometry g)
    {
        Geometry = g;
        Camera.FitToReference = false;
        Camera.OrthographicSize = g.CameraHalfHeight;
        var eye = g.CameraPosition;
        Camera.Transform.Position = new Vector3(eye.X, eye.Y, Camera.Transform.Position.Z);
        foreach (var canvas in Canvases) canvas.ReferenceSize = g.CanvasSize;
        foreach (var o in PortraitOnly) o.SetActive(false);
        Panel.GameObject.SetActive(true);
        Panel.Arrange(g);
        Analysis?.ArrangeLandscape(g, Panel.AnalysisRoom);
        var p = g.Panel;
        Cover(panelEdge, g, p);
        Cover(panelFill, g, new RectF(p.X + 1, p.Y + 1, p.Width - 2, p.Height - 2));
        ClockOf(TopColor).Transform.Position = ClockPoint(g, Panel.TopClockSlot);
        ClockOf(BottomColor).Transform.Position = ClockPoint(g, Panel.BottomClockSlot);
        // The panel's clocks are smaller than the portrait ones: the move list takes the height.
        foreach (var clock in Clocks) clock.Transform.LocalScale = new Vector3(SidePanel.CLOCK_SCALE, SidePanel.CLOCK_SCALE, 1f);
        // Popups centre on the board, a little smaller: the tallest, the end popup, was made for the
        // portrait canvas.
        var board = g.ToCanvas(g.Board);
        float scale = MathF.Min(1f, board.Height / POPUP_FIT_HEIGHT);
        Fill(PopupArea, new Vector2(board.X, board.Y), new Vector2(board.Width, board.Height), scale);
        if (PausePopupArea != null) Fill(PausePopupArea, new Vector2(board.X, board.Y), new Vector2(board.Width, board.Height), scale);
        if (HelpLine != null)
        {
            var panel = g.ToCanvas(g.Panel);
            PlaceHelpLine(new Vector2(panel.X + panel.Width / 2, panel.Y / 2), panel.Width, panel.Y);
        }
    }

    // The board's square in window pixels, as the camera now shows it.
    private RectF BoardOnScreen()
    {
        float half = ArtMetrics.BOARD_WIDTH / 2;
        var topLeft = Camera.WorldToScreen(new Vector3(-half, half, 0));
        var bottomRight = Camera.WorldToScreen(new Vector3(half, -half, 0));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static Vector3 ClockPoint(MatchGeometry g, RectF slot)
    {
        var p = g.ToWorld(slot.Center);
        return new Vector3(p.X, p.Y, 0);
    }

    // The height in reference pixels a popup area needs so every popup fits in it unscaled.
    private const float POPUP_FIT_HEIGHT = 1150f;

    // An area with its lower-left corner at a canvas point, scaled around its centre.
    private static void Fill(RectTransform rect, Vector2 origin, Vector2 size, float scale)
    {
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = origin + size / 2;
        rect.SizeDelta = size;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    // Files under the board and ranks left of it, in the thin margin where no piece covers them; on
    // a turned board they run the other way.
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

    // Half the portrait margin between the board and the window's edge (the 1080-pixel canvas is 9
    // units wide); the landscape margins are at least as wide.
    private const float COORDINATE_OFFSET = (1080f / 2f / ArtMetrics.REFERENCE_PIXELS_PER_UNIT - ArtMetrics.BOARD_WIDTH / 2f) / 2f;
}
