/*
 * Keeps a position as 64 FEN letters plus side, castling and en passant, and draws it with boxes
 * and labels whose clicks it finds by comparing the pointer with stored rectangles. Show builds
 * the widgets and then loads the FEN, because loading repaints them. Update lays out for a new
 * window size first, then reads Esc and the pointer. Edits end in Changed, which repaints from the
 * fields and has the FEN judged again. Play and Analyse keep a refused position in the editor and
 * hand an accepted one to DocumentOpening before loading the game scene.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// Sets up a position on a board of its own, over the window: a piece of the palette is dragged onto a
/// square (or picked, then placed by clicks; a click with the same piece or the eraser takes it off),
/// buttons clear the board, set the start position, the side to move, castling rights and the en passant
/// square. The rules core says whether a game can reach the position, with its reason when not; a
/// position it takes can be played against the computer or between two players, or copied as a FEN.
/// </summary>
public sealed class PositionEditor : Component
{
    /// <summary>
    /// The order matters: six white pieces, then six black, which Arrange lays out as two rows. The
    /// eraser is not in the string and takes the slot after its end.
    /// </summary>
    private const string PALETTE = "KQRBNPkqrbnp";
    private const char ERASER = 'x';

    /// <summary>
    /// Each term is the button's identity in Button and, except for the castling four, its
    /// localization key. A castling term ends in the FEN letter of its right. Arrange's places
    /// table runs in this same order, so an entry added or moved here must be added or moved there.
    /// </summary>
    private static readonly string[] ButtonTerms =
        ["editor_clear", "editor_start", "editor_side", "castle_K", "castle_Q", "castle_k", "castle_q", "editor_en_passant", "editor_vs_computer", "editor_two_players", "editor_analysis", "editor_copy_fen", "editor_close"];

    /// <summary>
    /// Indexed rank * 8 + file from a1 = 0 to h8 = 63, so e4 is 3 * 8 + 4 = 28. Holds a FEN letter,
    /// or '\0' for an empty square.
    /// </summary>
    private readonly char[] squares = new char[64];
    private bool whiteToMove = true;
    private readonly HashSet<char> castling = new();
    /// <summary>
    /// A square name such as "e6", or "-" for none, exactly as it goes into the FEN.
    /// </summary>
    private string enPassant = "-";
    /// <summary>
    /// The palette choice, which outlasts a drag: after a piece is dropped, further clicks on the
    /// board still place it.
    /// </summary>
    private char held = 'P';
    private bool dragging;

    private Canvas canvas = null!;
    private Image dim = null!, panel = null!;
    private readonly Image[] squareBacks = new Image[64];
    private readonly Image[] squarePieces = new Image[64];
    /// <summary>
    /// The last entry is the eraser, which has a Text and no Piece; the others have a Piece and no
    /// Text.
    /// </summary>
    private readonly (Image Back, Image? Piece, Label? Text)[] palette = new (Image, Image?, Label?)[PALETTE.Length + 1];
    private readonly (Image Back, Label Text)[] buttons = new (Image, Label)[ButtonTerms.Length];
    private Label title = null!, status = null!;
    private Image dragged = null!;
    /// <summary>
    /// This and the two arrays of rectangles below are in window pixels with Y down, like the
    /// pointer. They are empty until the first Arrange, so clicks and the Center methods depend on
    /// it.
    /// </summary>
    private RectF boardRect;
    private readonly RectF[] paletteRects = new RectF[PALETTE.Length + 1];
    private readonly RectF[] buttonRects = new RectF[ButtonTerms.Length];
    /// <summary>
    /// The window size the rectangles were worked out for. It starts at zero, so the first Update
    /// with a real window size lays everything out.
    /// </summary>
    private Vector2 arrangedFor;
    private GamePictures art = null!;

    private static readonly HostLocal<PositionEditor> open = new();

    /// <summary>The editor over the window, or null.</summary>
    public static PositionEditor? Open => open.Value is { } editor && !editor.GameObject.IsDestroyed ? editor : null;

    /// <summary>Opens the editor on a position (a FEN's placement, side, castling and en passant).</summary>
    public static PositionEditor Show(string fen)
    {
        Open?.Close();
        var editor = new GameObject("PositionEditor").AddComponent<PositionEditor>();
        // The pictures must be there before Build, which already draws the palette pieces with
        // them.
        editor.art = SceneArt.Shared.Pictures;
        editor.Build();
        editor.Load(fen);
        open.Value = editor;
        return editor;
    }

    public void Close()
    {
        // Keeps ListPicker.HasKeys true for the rest of this frame, though Open is null from here
        // on, so the Esc that closed the editor is not free for others.
        ListPicker.NoteClosed();
        // Cleared only if it still refers to this editor, so closing an old one cannot drop a
        // newer one.
        if (open.Value == this) open.Value = null;
        if (!GameObject.IsDestroyed) Destroy(GameObject);
    }

    /// <summary>The position as a FEN (halfmove clock 0, move 1).</summary>
    public string Fen
    {
        get
        {
            var text = new StringBuilder();
            // A FEN lists rank 8 first and each rank from file a. Runs of empty squares become a
            // number, written when a piece or the end of the rank ends the run: a lone white pawn
            // on e2 gives "4P3".
            for (int rank = 7; rank >= 0; rank--)
            {
                int empty = 0;
                for (int file = 0; file < 8; file++)
                {
                    char piece = squares[rank * 8 + file];
                    if (piece == '\0')
                    {
                        empty++;
                        continue;
                    }
                    if (empty > 0) text.Append(empty);
                    empty = 0;
                    text.Append(piece);
                }
                if (empty > 0) text.Append(empty);
                if (rank > 0) text.Append('/');
            }
            // Filtering the fixed string gives the rights in FEN order, whatever order the set
            // holds them in.
            string rights = string.Concat("KQkq".Where(castling.Contains));
            return text + (whiteToMove ? " w " : " b ") + (rights.Length > 0 ? rights : "-") + " " + enPassant + " 0 1";
        }
    }

    /// <summary>Null when a game can reach the position, else the rules core's reason.</summary>
    public string? Refusal => GameRecord.TryFromFen(Fen, out _, out var error) ? null : error;

    /// <summary>Where a square ("e4"), a palette piece (a FEN letter, 'x' the eraser) or a button (its term) is on the window.</summary>
    public Vector2 SquareCenter(string square)
    {
        int index = Position.SquareIndex(square);
        float s = boardRect.Width / 8;
        // Ranks count up from the bottom while window Y grows downwards, hence 7 - rank. For e4
        // (index 28) the centre is 4.5 squares right of and 4.5 below the board's top left corner.
        return new Vector2(boardRect.X + (index % 8 + 0.5f) * s, boardRect.Y + (7 - index / 8 + 0.5f) * s);
    }

    public Vector2 PaletteCenter(char piece) => paletteRects[piece == ERASER ? PALETTE.Length : PALETTE.IndexOf(piece)].Center;

    public Vector2 ButtonCenter(string term) => buttonRects[Array.IndexOf(ButtonTerms, term)].Center;

    /// <summary>The line under the buttons: the rules core's reason, or that the position is legal.</summary>
    public string StatusText => status.Text;

    /// <summary>Puts a piece (a FEN letter, or '\0' for none) on a square ("e4").</summary>
    public void Place(string square, char piece)
    {
        int index = Position.SquareIndex(square);
        // A name that is no square changes nothing.
        if (index < 0) return;
        squares[index] = piece;
        Changed();
    }

    private void Load(string fen)
    {
        var fields = fen.Split(' ');
        Array.Clear(squares);
        int rank = 7, file = 0;
        // Reads the placement from a8 on: a slash goes down a rank, a digit skips that many files,
        // and another character is stored as it is. "4P3" therefore puts the pawn on file 4, the
        // e-file. Characters past the h-file or below rank 1 are dropped; whether the result is
        // legal is left to Refusal.
        foreach (char c in fields[0])
        {
            if (c == '/') { rank--; file = 0; }
            else if (char.IsAsciiDigit(c)) file += c - '0';
            else if (rank >= 0 && file < 8) squares[rank * 8 + file++] = c;
        }
        // Missing fields get defaults: White to move, no castling rights, no en passant square.
        // The move counters are not read, as Fen writes its own.
        whiteToMove = fields.Length < 2 || fields[1] != "b";
        castling.Clear();
        if (fields.Length > 2) foreach (char c in fields[2]) if ("KQkq".Contains(c)) castling.Add(c);
        enPassant = fields.Length > 3 ? fields[3] : "-";
        Changed();
    }

    protected override void Update()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        // Before any input is read, so that the pointer is compared with rectangles that fit the
        // current window.
        if (screen != arrangedFor) Arrange(screen);
        if (Input.KeyPressed(Key.Escape))
        {
            Close();
            return;
        }
        var at = Input.PointerPosition;
        // Press, drag and release are handled in this order within one frame, so a press and
        // release that arrive together still count as a drag.
        if (Input.PointerPressed) Press(at);
        if (dragging)
        {
            float size = boardRect.Width / 8;
            SetRect(dragged, new RectF(at.X - size / 2, at.Y - size / 2, size, size));
        }
        if (Input.PointerReleased && dragging)
        {
            dragging = false;
            dragged.Enabled = false;
            // Let go outside the board, the piece changes no square but stays the held one. That
            // is also how a plain click on the palette picks a piece for later clicks.
            if (SquareAt(at) is { } square) squares[square] = held == ERASER ? '\0' : held;
            Changed();
        }
    }

    private void Press(Vector2 at)
    {
        for (int i = 0; i < paletteRects.Length; i++)
        {
            if (!paletteRects[i].Contains(at)) continue;
            held = i < PALETTE.Length ? PALETTE[i] : ERASER;
            // Held down, the piece goes where the pointer lets it go.
            dragging = held != ERASER;
            dragged.Picture = dragging ? PieceOf(held) : null;
            dragged.Enabled = dragging;
            Changed();
            return;
        }
        if (SquareAt(at) is { } square)
        {
            // Clicking White's pawn onto a square that already has one empties it; onto any other
            // piece, it replaces that piece.
            squares[square] = held == ERASER || squares[square] == held ? '\0' : held;
            Changed();
            return;
        }
        for (int i = 0; i < buttonRects.Length; i++)
            if (buttonRects[i].Contains(at)) Button(ButtonTerms[i]);
    }

    private void Button(string term)
    {
        // Cases that break go on to Changed below and are repainted. Those that return either
        // close the editor or have written a status line that Changed would overwrite.
        switch (term)
        {
            case "editor_clear": Load("8/8/8/8/8/8/8/8 w - - 0 1"); break;
            case "editor_start": Load(FENUtils.StartPosFen(PieceColor.White)); break;
            case "editor_side":
                whiteToMove = !whiteToMove;
                // The en passant square belongs to the side to move (rank 6 for White, rank 3 for
                // Black), so it cannot outlive a change of side.
                enPassant = "-";
                break;
            case "castle_K" or "castle_Q" or "castle_k" or "castle_q":
                // Remove returns false when the right was not set, and only then is it added: one
                // click toggles it.
                if (!castling.Remove(term[^1])) castling.Add(term[^1]);
                break;
            case "editor_en_passant": enPassant = NextEnPassant(); break;
            case "editor_vs_computer": Play(vsComputer: true); return;
            case "editor_two_players": Play(vsComputer: false); return;
            case "editor_analysis": Analyse(); return;
            case "editor_copy_fen":
                bool copied = Clipboard.SetText(Fen);
                Log.Info(copied ? "Editor FEN copied: " + Fen : "Editor: no clipboard");
                status.Text = Localization.GetText(copied ? "notice_fen_copied" : "notice_no_clipboard");
                return;
            case "editor_close": Close(); return;
        }
        Changed();
    }

    // The squares a pawn of the side not to move could just have passed with a double step, in turn.
    private string NextEnPassant()
    {
        var options = new List<string> { "-" };
        // Zero-based ranks: with White to move the target is on rank 6 (5), behind a black pawn on
        // rank 5 (4); with Black to move it is on rank 3 (2), behind a white pawn on rank 4 (3).
        // Only the pawn is looked at here; the rest is judged by Refusal.
        int rank = whiteToMove ? 5 : 2;
        char pawn = whiteToMove ? 'p' : 'P';
        for (int file = 0; file < 8; file++)
        {
            int pawnSquare = (whiteToMove ? 4 : 3) * 8 + file;
            if (squares[pawnSquare] == pawn) options.Add(Position.SquareName(rank * 8 + file));
        }
        // With black pawns on d5 and e5, clicks go "-", "d6", "e6" and back to "-". A square no
        // longer among the options gives -1, so the next one is "-".
        int at = options.IndexOf(enPassant);
        return options[(at + 1) % options.Count];
    }

    private void Play(bool vsComputer)
    {
        // A refused position stays open for correction, with the reason in the status line.
        if (Refusal is { } reason)
        {
            status.Text = reason;
            return;
        }
        string fen = Fen;
        Log.Info($"Editor: playing {fen} {(vsComputer ? "against the computer" : "between two players")}");
        Close();
        DocumentOpening.AskPosition(fen, vsComputer);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
    }

    // The position on the analysis board, as a game of its own with no moves yet.
    private void Analyse()
    {
        if (Refusal is { } reason)
        {
            status.Text = reason;
            return;
        }
        string fen = Fen;
        // A PGN of just the two tags that set a starting position and the result "*" (unfinished)
        // lets the ordinary reader build the tree and record. It holds one game, hence the first
        // entry.
        var game = Pgn.Read("[SetUp \"1\"]\n[FEN \"" + fen + "\"]\n\n*\n")[0];
        Log.Info($"Editor: analysing {fen}");
        Close();
        DocumentOpening.Ask(game.Tree, game.Record, null, analyse: true);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
    }

    private void Changed()
    {
        // Nothing to repaint until Build has made the labels.
        if (title == null) return;
        for (int i = 0; i < 64; i++)
        {
            squarePieces[i].Picture = squares[i] == '\0' ? null : PieceOf(squares[i]);
            squarePieces[i].Enabled = squares[i] != '\0';
        }
        for (int i = 0; i < palette.Length; i++)
            palette[i].Back.Color = (i < PALETTE.Length ? PALETTE[i] : ERASER) == held ? Palette.Accent.WithAlpha(0.6f) : Palette.Secondary;
        for (int i = 0; i < ButtonTerms.Length; i++)
        {
            string term = ButtonTerms[i];
            // Castling labels come from the term's last letter: 'K' gives "O-O ♔", 'q' gives
            // "O-O-O ♚".
            buttons[i].Text.Text = term switch
            {
                "editor_side" => Localization.GetText(whiteToMove ? "editor_white_to_move" : "editor_black_to_move"),
                "editor_en_passant" => Localization.GetText(term) + " " + enPassant,
                "castle_K" or "castle_Q" or "castle_k" or "castle_q" => "O-O" + (char.ToUpperInvariant(term[^1]) == 'Q' ? "-O" : "") + (char.IsUpper(term[^1]) ? " ♔" : " ♚"),
                _ => Localization.GetText(term),
            };
            // A castling button is lit while its right is set; the two play buttons are lit
            // whatever the position.
            bool on = term.StartsWith("castle_", StringComparison.Ordinal) && castling.Contains(term[^1]);
            buttons[i].Back.Color = on || term is "editor_vs_computer" or "editor_two_players" ? Palette.Accent : Palette.Secondary;
        }
        // Read once into a local, because each read of Refusal builds the FEN and has it parsed
        // again.
        string? refusal = Refusal;
        status.Text = refusal ?? Localization.GetText("editor_legal");
        status.Color = refusal == null ? Palette.MutedText : Palette.LowTime;
        Log.Info("Editor: " + Fen + " · " + (refusal ?? "legal"));
    }

    /// <summary>
    /// A lower-case FEN letter is a black piece.
    /// </summary>
    private Picture PieceOf(char letter) => art.Piece(char.IsLower(letter), letter).Normal;

    private int? SquareAt(Vector2 at)
    {
        if (!boardRect.Contains(at)) return null;
        float size = boardRect.Width / 8;
        // With the board's left edge at 100 and squares of 65 pixels, X = 300 gives 200 / 65, file
        // 3. The clamp keeps a point on the far edge from giving file 8. The row is counted from
        // the top and then turned into a rank.
        int file = Math.Clamp((int)((at.X - boardRect.X) / size), 0, 7);
        int rank = 7 - Math.Clamp((int)((at.Y - boardRect.Y) / size), 0, 7);
        return rank * 8 + file;
    }

    /// <summary>
    /// Makes the widgets without places or sizes; Arrange sets those in the first Update.
    /// </summary>
    private void Build()
    {
        canvas = GameObject.AddComponent<Canvas>();
        // Higher than the list picker's 40.
        canvas.SortingOrder = 45;
        dim = Box("EditorDim", Palette.Dim);
        panel = Box("EditorPanel", Palette.Panel);
        title = Text("EditorTitle", FontFace.SansBold, Palette.Text);
        title.Text = Localization.GetText("editor_title");
        status = Text("EditorStatus", FontFace.Sans, Palette.MutedText);
        for (int i = 0; i < 64; i++)
        {
            // a1 (0 + 0) is even and dark, h1 (0 + 7) odd and light, as on a real board.
            bool light = (i / 8 + i % 8) % 2 == 1;
            squareBacks[i] = Box("EditorSquare" + i, light ? Palette.LightSquare : Palette.DarkSquare);
            squarePieces[i] = Box("EditorPiece" + i, Color.White);
        }
        for (int i = 0; i < palette.Length; i++)
        {
            var back = Box("EditorPalette" + i, Palette.Secondary);
            if (i < PALETTE.Length)
            {
                var piece = Box("EditorPalettePiece" + i, Color.White);
                piece.Picture = PieceOf(PALETTE[i]);
                palette[i] = (back, piece, null);
            }
            else
            {
                var eraser = Text("EditorEraser", FontFace.SansBold, Palette.Text);
                eraser.Text = "✕";
                eraser.Align = TextAlign.Center;
                palette[i] = (back, null, eraser);
            }
        }
        for (int i = 0; i < ButtonTerms.Length; i++)
        {
            var back = Box("EditorButton" + i, Palette.Secondary);
            var label = Text("EditorButtonText", FontFace.SansBold, Palette.Text);
            label.Align = TextAlign.Center;
            buttons[i] = (back, label);
        }
        dragged = Box("EditorDragged", Color.White);
        dragged.RaycastTarget = false;
        dragged.Enabled = false;
    }

    // In window pixels: the canvas is as large as the window.
    private void Arrange(Vector2 screen)
    {
        // Must come first: SetRect uses this height to turn Y around.
        arrangedFor = screen;
        canvas.ReferenceSize = screen;
        float margin = MathF.Round(MathF.Min(screen.X, screen.Y) * 0.03f);
        SetRect(dim, new RectF(0, 0, screen.X, screen.Y));
        var box = new RectF(margin, margin, screen.X - 2 * margin, screen.Y - 2 * margin);
        SetRect(panel, box);
        bool wide = box.Width > box.Height;
        float line = MathF.Round(MathF.Min(box.Width, box.Height) * 0.06f);
        SetRect(title, new RectF(box.X + margin, box.Y + margin / 2, box.Width - 2 * margin, line), line * 0.7f);
        float boardSize = MathF.Floor((wide ? MathF.Min(box.Height - 2 * margin - line, box.Width * 0.55f) : MathF.Min(box.Width - 2 * margin, box.Height * 0.5f)) / 8) * 8;
        boardRect = new RectF(box.X + margin, box.Y + margin / 2 + line * 1.2f, boardSize, boardSize);
        float s = boardSize / 8;
        for (int i = 0; i < 64; i++)
        {
            int file = i % 8, rank = i / 8;
            var r = new RectF(boardRect.X + file * s, boardRect.Y + (7 - rank) * s, s, s);
            SetRect(squareBacks[i], r);
            SetRect(squarePieces[i], r);
        }
        // The palette and buttons beside the board (wide) or under it (tall).
        var side = wide
            ? new RectF(boardRect.XMax + margin, boardRect.Y, box.XMax - boardRect.XMax - 2 * margin, boardSize)
            : new RectF(box.X + margin, boardRect.YMax + margin / 2, box.Width - 2 * margin, box.YMax - boardRect.YMax - margin);
        // Seven columns, six pieces and the eraser, and no cell larger than a board square.
        float cell = MathF.Floor(MathF.Min(side.Width / 7, s));
        for (int i = 0; i < palette.Length; i++)
        {
            // Slots 0 to 5 are the white row, 6 to 11 the black row, and 12, the eraser, stands in
            // the seventh column of the first row.
            int row = i < 6 ? 0 : i < 12 ? 1 : 0;
            int column = i < 12 ? i % 6 : 6;
            var r = paletteRects[i] = new RectF(side.X + column * cell, side.Y + row * cell, cell - 2, cell - 2);
            SetRect(palette[i].Back, r);
            if (palette[i].Piece is { } piece) SetRect(piece, r);
            if (palette[i].Text is { } text) SetRect(text, r, cell * 0.5f);
        }
        // The divisor 7 is about what follows the palette, in button heights: a gap of 0.3, five
        // rows of 1.15 and the status line, 7.05 in all. The 1.5 lines taken off before leave room
        // for the rest.
        float buttonH = MathF.Round(MathF.Min(line * 1.1f, (side.Height - 2 * cell - line * 1.5f) / 7));
        float y = side.Y + 2 * cell + buttonH * 0.3f;
        float half = (side.Width - margin / 2) / 2;
        // Two a row: clear and start, side and en passant, the four castling rights, then the actions
        // (the analysis board beside copy and close).
        (int Row, int Column, int Span)[] places = [(0, 0, 2), (0, 2, 2), (1, 0, 2), (2, 0, 1), (2, 1, 1), (2, 2, 1), (2, 3, 1), (1, 2, 2), (3, 0, 2), (3, 2, 2), (4, 0, 2), (4, 2, 1), (4, 3, 1)];
        var placed = new StringBuilder("Editor buttons:");
        for (int i = 0; i < ButtonTerms.Length; i++)
        {
            var (row, column, span) = places[i];
            float quarter = half / 2;
            // Columns are quarters of the side area, with half a margin between the two halves.
            // With a width of 360 and a margin of 24 a quarter is 87, so column 2 starts at 2 * 87
            // + 12 = 186, and a span of 2 is 170 wide.
            var r = buttonRects[i] = new RectF(side.X + column * quarter + (column >= 2 ? margin / 2 : 0), y + row * buttonH * 1.15f, span * quarter - 4, buttonH);
            SetRect(buttons[i].Back, r);
            SetRect(buttons[i].Text, r, buttonH * 0.42f);
            placed.Append(' ').Append(ButtonTerms[i]).Append(' ').Append((int)r.Center.X).Append(',').Append((int)r.Center.Y);
        }
        SetRect(status, new RectF(side.X, y + 5 * buttonH * 1.15f, side.Width, buttonH), buttonH * 0.4f);
        status.ShrinkToFit = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Editor squares on screen: a1 {(int)(boardRect.X + s / 2)},{(int)(boardRect.YMax - s / 2)} h8 {(int)(boardRect.XMax - s / 2)},{(int)(boardRect.Y + s / 2)}"));
        Log.Info("Editor palette: " + string.Join(' ', paletteRects.Select((r, i) => (i < PALETTE.Length ? PALETTE[i] : ERASER) + " " + (int)r.Center.X + "," + (int)r.Center.Y)));
        Log.Info(placed.ToString());
        // Restores the labels and status; a notice such as "copied" gives way to the verdict on
        // the position.
        Changed();
    }

    private void SetRect(Graphic graphic, RectF r, float fontSize = 0)
    {
        var rect = graphic.GetComponent<RectTransform>()!;
        // Rectangles count Y down from the window's top, the canvas counts it up from the bottom:
        // in a window 800 high, a box at Y 90 and 520 high sits at 800 - 90 - 520 = 190.
        rect.AnchoredPosition = new Vector2(r.X, arrangedFor.Y - r.Y - r.Height);
        rect.SizeDelta = new Vector2(r.Width, r.Height);
        if (graphic is Label label && fontSize > 0) label.FontSize = fontSize;
    }

    private RectTransform Element(string name)
    {
        var rect = new GameObject(name, Transform).AddComponent<RectTransform>();
        // Anchor and pivot in the lower left corner make AnchoredPosition that corner's place in
        // the window, which SetRect relies on.
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private Image Box(string name, Color color)
    {
        var image = Element(name).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private Label Text(string name, FontFace font, Color color)
    {
        var label = Element(name).GameObject.AddComponent<Label>();
        label.Font = font;
        label.Color = color;
        label.Align = TextAlign.Left;
        return label;
    }
}
