/*
 * Builds two pictures of the game's art, a board sheet and an interface sheet, as draw lists for a
 * backend to show and save. Sheets yields the lists, Show and ShowAndSave present them, and
 * BoardProbes names points on the board sheet with the colours they should have. The board uses
 * world units with y upwards, turned into window pixels by ToScreen, while the interface uses a
 * 1080 by 1920 reference canvas mapped by Ref. The probes rely on what BoardSheet places on
 * particular squares, so the two must be changed together.
 */
using System.Numerics;
using ChessGame.Art;
using Platform;
using Platform.Backend;

namespace ArtPreview;

/// <summary>Lays the game's pictures out on sheets in window pixels, scaled like the reference canvas.</summary>
internal sealed class PreviewSheets
{
    private readonly IBackend backend;
    private readonly GamePictures pictures;
    private readonly float scale;
    /// <summary>
    /// Window size read once in the constructor. The scale, sheets and probe points follow from it,
    /// so a window resized later needs a new instance.
    /// </summary>
    private readonly Vector2 screen;

    public PreviewSheets(IBackend backend)
    {
        this.backend = backend;
        pictures = new GamePictures(backend.MeasureText);
        screen = backend.ScreenSize;
        // The smaller ratio makes the whole canvas fit without distortion. A 1080 by 1080 window
        // gives min(1, 0.5625) = 0.5625.
        scale = MathF.Min(screen.X / 1080f, screen.Y / 1920f);
    }

    /// <summary>
    /// The sheets are built lazily while the sequence is enumerated, and enumerating it again
    /// builds them again.
    /// </summary>
    public IEnumerable<(string Name, DrawList Frame)> Sheets()
    {
        yield return ("board", BoardSheet());
        yield return ("interface", InterfaceSheet());
    }

    /// <summary>
    /// Points of the board sheet whose colour is known: plain squares, markers blended once over a
    /// square, piece bodies, the background. A picture at the wrong world size or place, or alpha
    /// blended twice, shows at one of them.
    /// </summary>
    public IEnumerable<(string Name, Vector2 Point, Color Expected)> BoardProbes()
    {
        // Blends one colour over another with the top colour's alpha. For example, 1.0 at alpha
        // 0.25 over 0.2 gives 0.2 + 0.8 * 0.25 = 0.4. Blending twice would give 0.55, which is how
        // a probe detects it.
        Color Over(Color under, Color top) => new(
            under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A);
        // Rows and columns count from zero at a1, so g8 is row 7, column 6. The offset moves the
        // point towards the corner, away from the move dot at the square's centre.
        yield return ("g8 corner, light square", ToScreen(SquareCentre(7, 6) + new Vector2(-0.38f, 0.38f)), Palette.LightSquare);
        yield return ("f8 corner, dark square", ToScreen(SquareCentre(7, 5) + new Vector2(0.45f, 0.45f)), Palette.DarkSquare);
        // The centre of g7 shows the marker itself because BoardSheet puts no piece there. The
        // same holds for h5 in the next probe.
        yield return ("g7 move dot over a dark square", ToScreen(SquareCentre(6, 6)), Over(Palette.DarkSquare, Palette.MoveMarker));
        yield return ("h5 last move over a light square", ToScreen(SquareCentre(4, 7)), Over(Palette.LightSquare, Palette.LastMove));
        yield return ("g5 selected tint over a dark square, corner", ToScreen(SquareCentre(4, 6) + new Vector2(0.45f, -0.45f)), Over(Palette.DarkSquare, Palette.Selected));
        // The a file holds piece kind 0 on both a light and a dark square. Expecting the same body
        // colour on both shows that the square does not shine through.
        yield return ("white rook's body on a4", ToScreen(SquareCentre(3, 0)), Palette.WhitePiece);
        yield return ("white rook's body on a3", ToScreen(SquareCentre(2, 0)), Palette.WhitePiece);
        yield return ("black rook's body on a8", ToScreen(SquareCentre(7, 0)), Palette.PieceInk);
        yield return ("black rook's body on a7", ToScreen(SquareCentre(6, 0)), Palette.PieceInk);
        // The squares begin at x = -4.08, so -4.3 lies 0.22 units outside them.
        yield return ("left of the board", ToScreen(new Vector2(-4.3f, 0)), Palette.Background);
    }

    private float Unit => ArtMetrics.REFERENCE_PIXELS_PER_UNIT * scale; // window pixels per world unit
    /// <summary>
    /// The board is centred across the window and its top edge lies 120 reference pixels below the
    /// window's top, so the centre is half a board width further down.
    /// </summary>
    private Vector2 BoardCentre => new(screen.X / 2, 120 * scale + ArtMetrics.BOARD_WIDTH * Unit / 2);
    /// <summary>
    /// World y grows upwards and window y downwards, hence the minus sign for y.
    /// </summary>
    private Vector2 ToScreen(Vector2 world) => new(BoardCentre.X + world.X * Unit, BoardCentre.Y - world.Y * Unit);
    /// <summary>
    /// Squares are 1.02 units wide and the first starts at -4.08; half a square, 0.51, leads to its
    /// centre. Row 0, column 0 gives (-3.57, -3.57) and row 7, column 7 gives (3.57, 3.57).
    /// </summary>
    private static Vector2 SquareCentre(int row, int column) =>
        new(-4.08f + column * 1.02f + 0.51f, -4.08f + row * 1.02f + 0.51f);

    /// <summary>
    /// Presents one frame. The input is polled each time but not acted on here, and changed is
    /// passed as true even when the same list is presented again.
    /// </summary>
    public void Show(DrawList frame)
    {
        input.BeginFrame();
        backend.PollInput(input);
        backend.Present(frame, changed: true);
    }

    public bool ShowAndSave(DrawList frame, string path)
    {
        // A few frames, so the window has really shown it before the screenshot.
        for (int i = 0; i < 3; i++) Show(frame);
        // The backend's result is handed on, so it is for the caller to notice a screenshot that
        // was not saved.
        return backend.SaveScreenshot(path);
    }

    /// <summary>
    /// One input state serves all the frames, so BeginFrame is called on it before each poll.
    /// </summary>
    private readonly InputState input = new();

    // The board as the game scene shows it: pieces of both colours and states on both square
    // colours, and the markers under pieces, placed the way the board places its views.
    private DrawList BoardSheet()
    {
        // The order in which commands are added matters, as later pictures lie over earlier ones:
        // first the board, then the markers and pieces.
        var list = new DrawList { Background = Palette.Background };
        float unit = Unit;
        var boardCentre = BoardCentre;

        void World(Picture picture, Vector2 centre, string source)
        {
            // Dividing by the picture's own pixels per unit gives its world size, and unit turns
            // that into window pixels. A picture 204 pixels wide at 200 pixels per unit covers
            // 1.02 units, one square, whatever the window size.
            var size = new Vector2(picture.Width, picture.Height) / picture.PixelsPerUnit * unit;
            var c = ToScreen(centre);
            // The rectangle is given by its top left corner, so half the size is taken off the
            // centre.
            Add(list, picture, new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), source);
        }
        void Marker(Picture picture, int row, int column) => World(picture, SquareCentre(row, column), picture.Name);
        void Piece(Picture picture, int row, int column)
        {
            // The board's piece point with the pictures' pivot, as a sprite would place it.
            var point = new Vector2(column * 1.02f - 3.56f, row * 1.02f - 4f);
            var size = new Vector2(picture.Width, picture.Height) / picture.PixelsPerUnit;
            // World wants the picture's centre, but the point is where its pivot goes. The shift
            // is the distance from pivot to centre: a pivot at (0.5, 0), for example, would raise
            // the centre by half the height.
            World(picture, point + (new Vector2(0.5f) - ArtMetrics.PiecePivot) * size, picture.Name);
        }

        World(pictures.Board, Vector2.Zero, "board");
        // Ranks 8..5 black, 4..1 white; the upper rank of each pair normal, the lower highlighted
        // on the second pass, so each picture stands on a light and a dark square.
        for (int kind = 0; kind < 6; kind++)
        {
            // Rows 7 and 6 take the normal black pictures, rows 5 and 4 the highlighted ones, and
            // white follows the same pattern below. Neighbouring rows of a column differ in square
            // colour, so each picture appears on both.
            Piece(pictures.BlackPieces[kind].Normal, 7, kind);
            Piece(pictures.BlackPieces[kind].Normal, 6, kind);
            Piece(pictures.BlackPieces[kind].Highlighted, 5, kind);
            Piece(pictures.BlackPieces[kind].Highlighted, 4, kind);
            Piece(pictures.WhitePieces[kind].Normal, 3, kind);
            Piece(pictures.WhitePieces[kind].Normal, 2, kind);
            Piece(pictures.WhitePieces[kind].Highlighted, 1, kind);
            Piece(pictures.WhitePieces[kind].Highlighted, 0, kind);
        }
        // Markers on files g and h, each with the piece that stands over it (if any), drawn in this order.
        (Picture Marker, int Row, int Column, Picture? Piece)[] marked =
        [
            (pictures.MoveDot, 7, 6, null),
            (pictures.MoveDot, 6, 6, null),
            (pictures.CaptureRing, 7, 7, pictures.WhitePieces[5].Normal),
            (pictures.CaptureRing, 6, 7, pictures.WhitePieces[3].Normal),
            (pictures.Selected, 5, 6, pictures.BlackPieces[1].Highlighted),
            (pictures.Selected, 4, 6, pictures.WhitePieces[1].Highlighted),
            (pictures.LastMove, 5, 7, pictures.BlackPieces[0].Normal),
            (pictures.LastMove, 4, 7, null),
            (pictures.CheckGlow, 3, 6, pictures.WhitePieces[4].Normal),
            (pictures.CheckGlow, 3, 7, pictures.BlackPieces[4].Normal),
            (pictures.CheckGlow, 2, 6, pictures.BlackPieces[4].Normal),
            (pictures.CheckGlow, 2, 7, pictures.WhitePieces[4].Normal),
            (pictures.LastMove, 1, 6, pictures.WhitePieces[5].Normal),
            (pictures.Selected, 1, 7, pictures.WhitePieces[2].Highlighted),
            (pictures.MoveDot, 0, 6, null),
            (pictures.CaptureRing, 0, 7, pictures.BlackPieces[2].Normal),
        ];
        foreach (var (marker, row, column, piece) in marked)
        {
            // The marker goes first so that the piece covers it. Entries without a piece leave the
            // marker bare, which the probes on g7 and h5 need.
            Marker(marker, row, column);
            if (piece != null) Piece(piece, row, column);
        }

        // Below the board, the pieces at their true size once more on a plain background, and the banner over it.
        float top = 120 * scale + ArtMetrics.BOARD_WIDTH * unit + 60 * scale;
        // Subtracting 2.5 centres the six pieces: their offsets run from -2.5 to 2.5 steps of 1.1
        // units. The value top lies 60 reference pixels below the board.
        for (int kind = 0; kind < 6; kind++)
        {
            // FromScreen turns the window position into world units because World takes its centre
            // in those and will convert it back. Going through World keeps the pieces at the same
            // size as on the board.
            World(pictures.WhitePieces[kind].Normal, FromScreen(new Vector2(screen.X / 2 + (kind - 2.5f) * 1.1f * unit, top + 0.6f * unit)), "plain");
            World(pictures.BlackPieces[kind].Normal, FromScreen(new Vector2(screen.X / 2 + (kind - 2.5f) * 1.1f * unit, top + 1.8f * unit)), "plain");
        }
        var banner = pictures.ResultBanner("CHECKMATE");
        Add(list, banner, Centred(new Vector2(screen.X / 2, top + 3.4f * unit), banner.Width, banner.Height), "banner");
        return list;

        // The exact inverse of ToScreen for this sheet's centre and unit, including the flipped y.
        Vector2 FromScreen(Vector2 p) => new((p.X - boardCentre.X) / unit, (boardCentre.Y - p.Y) / unit);
    }

    // The interface pictures at their reference sizes, with captions drawn over them as the scenes will.
    private DrawList InterfaceSheet()
    {
        var list = new DrawList { Background = Palette.Background };
        // The panel is requested at the same size as the rectangle it is drawn into, so it is not
        // stretched.
        var panel = pictures.Panel(1000, 960);
        Add(list, panel, Ref(40, 40, 1000, 960), "panel");
        Text(list, "Settings", FontFace.SansBold, 64, Palette.Text, Ref(40, 70, 1000, 80));

        Add(list, pictures.DropdownBox(), Ref(100, 180, 560, 110), "dropdown");
        Text(list, "20 minutes", FontFace.Sans, 40, Palette.Text, Ref(130, 180, 400, 110), TextAlign.Left);
        // The arrow is centred in the box by height: 223 + 24 / 2 and 180 + 110 / 2 are both 235.
        Add(list, pictures.DropdownArrow, Ref(590, 223, 40, 24), "arrow");
        Add(list, pictures.DropdownList(560, 300), Ref(100, 300, 560, 300), "dropdown-list");
        Add(list, pictures.DropdownItemHighlight(540, 90), Ref(110, 405, 540, 90), "dropdown-item");
        // The rows start at 310, 405 and 500. The middle one matches the highlight drawn at 405
        // and takes the full text colour, the others the muted one.
        string[] items = ["No limit", "30 minutes", "10 minutes"];
        for (int i = 0; i < 3; i++)
            Text(list, items[i], FontFace.Sans, 40, i == 1 ? Palette.Text : Palette.MutedText, Ref(130, 310 + i * 95, 400, 90), TextAlign.Left);

        Text(list, "Sound", FontFace.Sans, 40, Palette.Text, Ref(700, 180, 300, 60), TextAlign.Left);
        Add(list, pictures.SwitchTrackOn, Ref(700, 250, 150, 84), "switch-on");
        // The knob keeps a margin of 8 inside the 150 by 84 track. When on it sits at the right,
        // at x = 774, and when off at the left, at x = 708.
        Add(list, pictures.SwitchKnob, Ref(700 + 150 - 8 - 68, 258, 68, 68), "knob-on");
        Add(list, pictures.SwitchTrackOff, Ref(700, 350, 150, 84), "switch-off");
        Add(list, pictures.SwitchKnob, Ref(708, 358, 68, 68), "knob-off");

        Add(list, pictures.PrimaryButton(), Ref(220, 570, 640, 140), "primary");
        Text(list, "Play", FontFace.SansBold, 48, Palette.Text, Ref(220, 570, 640, 140));
        Add(list, pictures.SecondaryButton(), Ref(220, 720, 640, 140), "secondary");
        Text(list, "Back", FontFace.SansBold, 48, Palette.Text, Ref(220, 720, 640, 140));

        Add(list, pictures.PauseButton, Ref(100, 860, 120, 120), "pause");
        Add(list, pictures.ClockPanel(), Ref(300, 860, 320, 120), "clock");
        Text(list, "19:58", FontFace.MonoBold, 72, Palette.Text, Ref(300, 860, 320, 120));
        // The active clock is the same panel with a frame over it and its time in the low-time
        // colour, added in that order so the digits stay on top.
        Add(list, pictures.ClockPanel(), Ref(680, 860, 320, 120), "clock-active");
        Add(list, pictures.ClockFrame(), Ref(680, 860, 320, 120), "clock-frame");
        Text(list, "00:17", FontFace.MonoBold, 72, Palette.LowTime, Ref(680, 860, 320, 120));

        Add(list, pictures.LoadingTrack(), Ref(180, 1030, 720, 28), "loading-track");
        // Built by hand because Add fixes the fill amount at 1. The destination keeps the track's
        // full width, and 0.6 shows 432 of its 720 reference pixels.
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Picture,
            Picture = pictures.LoadingFill(),
            Dest = Ref(180, 1030, 720, 28),
            Tint = Color.White,
            FillAmount = 0.6f,
            FillDirection = FillDirection.Horizontal,
            Source = "loading-fill",
        });
        Text(list, "60%", FontFace.Sans, 40, Palette.MutedText, Ref(180, 1062, 720, 50));

        // The banners start at 1120, 1385 and 1650. Each is 260 high, so the last ends at 1910,
        // just inside the canvas height of 1920.
        string[] results = ["CHECKMATE", "TIME OVER", "DRAW"];
        for (int i = 0; i < 3; i++)
            Add(list, pictures.ResultBanner(results[i]), Ref(0, 1120 + i * 265, 1080, 260), "banner");
        // The dimming over the right part, to see it over the other pictures.
        Add(list, pictures.Dim, Ref(860, 0, 220, 1920), "dim");
        return list;
    }

    /// <summary>
    /// Maps a reference rectangle to window pixels with the canvas centred, so spare room is split
    /// between both sides. A 1080 by 1080 window has a canvas 607.5 wide, starting at x = 236.25.
    /// </summary>
    private RectF Ref(float x, float y, float w, float h)
    {
        var origin = new Vector2((screen.X - 1080 * scale) / 2, (screen.Y - 1920 * scale) / 2);
        return new RectF(origin.X + x * scale, origin.Y + y * scale, w * scale, h * scale);
    }

    /// <summary>
    /// The centre is already in window pixels, but the width and height are reference pixels and
    /// are scaled here. Passing a scaled size would shrink or enlarge it twice.
    /// </summary>
    private RectF Centred(Vector2 centre, float w, float h) =>
        new(centre.X - w * scale / 2, centre.Y - h * scale / 2, w * scale, h * scale);

    /// <summary>
    /// Draws a whole picture in its own colours: a white tint leaves them unchanged and a fill
    /// amount of 1 cuts nothing off. The destination must already be in window pixels.
    /// </summary>
    private static void Add(DrawList list, Picture picture, RectF dest, string source) => list.Add(new DrawCommand
    {
        Kind = DrawKind.Picture,
        Picture = picture,
        Dest = dest,
        Tint = Color.White,
        FillAmount = 1f,
        Source = source,
    });

    /// <summary>
    /// The size is given in reference pixels and scaled here, whereas dest has already been scaled
    /// by Ref. Text is centred in its rectangle unless the caller asks for another alignment.
    /// </summary>
    private void Text(DrawList list, string text, FontFace font, float size, Color color, RectF dest,
        TextAlign align = TextAlign.Center) => list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Font = font,
            FontSize = size * scale,
            Tint = color,
            Dest = dest,
            Align = align,
            Source = "text",
        });
}
