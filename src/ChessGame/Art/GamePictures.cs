using Platform;

namespace ChessGame.Art;

/// <summary>
/// Every picture the game shows, made once at start and shared. World pictures (pieces, board,
/// highlights) carry their pixels-per-unit, so a sprite of them has its right world size; interface
/// pictures are in reference-canvas pixels. Sized pictures and banners are made on first use and then
/// kept, so asking twice gives the same picture (and the backend rasterises it once).
/// </summary>
public sealed class GamePictures
{
    private readonly Dictionary<string, Picture> made = new(StringComparer.Ordinal);
    private readonly TextMeasure? measureText;

    /// <param name="measureText">The backend's text measuring, used to fit banner texts; an estimate when absent.</param>
    public GamePictures(TextMeasure? measureText = null)
    {
        this.measureText = measureText;
        WhitePieces = Enumerable.Range(0, PieceArt.KINDS.Length).Select(i => PieceArt.Create(black: false, i)).ToArray();
        BlackPieces = Enumerable.Range(0, PieceArt.KINDS.Length).Select(i => PieceArt.Create(black: true, i)).ToArray();
    }

    /// <summary>White's pieces in the board's template order: 0 rook, 1 knight, 2 bishop, 3 queen, 4 king, 5 pawn.</summary>
    public IReadOnlyList<PiecePictures> WhitePieces { get; }

    /// <summary>Black's pieces, same order as <see cref="WhitePieces"/>.</summary>
    public IReadOnlyList<PiecePictures> BlackPieces { get; }

    public PiecePictures Piece(bool black, int index) => (black ? BlackPieces : WhitePieces)[index];

    /// <summary>A captured piece for the side panel, by letter; made when first asked for.</summary>
    public Picture CapturedPiece(bool black, char letter) =>
        Kept($"Captured:{(black ? 'b' : 'w')}{char.ToLowerInvariant(letter)}", () => PieceArt.CreateSmall(black, PieceArt.IndexOf(letter)));

    /// <summary>The piece for a letter (r, n, b, q, k, p in either case; an unknown letter gives the rook, as the board does).</summary>
    public PiecePictures Piece(bool black, char letter) => Piece(black, PieceArt.IndexOf(letter));

    /// <summary>The 8.16-unit board with its coordinates; centre it where the board's centre is.</summary>
    public Picture Board { get; } = BoardArt.Create();

    /// <summary>The board in a theme (the first is <see cref="Board"/>); made when first asked for.</summary>
    public Picture BoardIn(int theme) => theme <= 0 ? Board : Kept("Board:" + theme, () => BoardArt.Create(BoardLooks.Theme(theme)));

    /// <summary>A piece of a set (the first is <see cref="Piece(bool, int)"/>'s); made when first asked for.</summary>
    public PiecePictures PieceIn(int set, bool black, int index)
    {
        if (set <= 0) return Piece(black, index);
        lock (sets)
        {
            if (!sets.TryGetValue((set, black, index), out var pictures))
                sets[(set, black, index)] = pictures = PieceArt.Create(BoardLooks.Set(set), black, index);
            return pictures;
        }
    }

    private readonly Dictionary<(int, bool, int), PiecePictures> sets = new();

    /// <summary>The settings' small pictures of a theme and of a set (its white knight).</summary>
    public Picture ThemePreview(int theme, int size) => Kept($"ThemePreview:{theme}:{size}", () => BoardArt.Preview(BoardLooks.Theme(theme), size));

    public Picture SetPreview(int set) => PieceIn(set, black: false, 1).Normal;

    public Picture MoveDot { get; } = HighlightArt.MoveDot();
    public Picture CaptureRing { get; } = HighlightArt.CaptureRing();
    public Picture LastMove { get; } = HighlightArt.LastMove();
    public Picture Selected { get; } = HighlightArt.Selected();
    public Picture Premove { get; } = HighlightArt.Premove();
    public Picture CheckGlow { get; } = HighlightArt.CheckGlow();
    public Picture IllegalFlash { get; } = HighlightArt.IllegalFlash();
    public Picture DragTarget { get; } = HighlightArt.DragTarget();
    public Picture DragShadow { get; } = HighlightArt.DragShadow();

    public Picture Dim { get; } = InterfaceArt.Dim();
    /// <summary>Plain squares of the panel colour and its edge, sized by the sprite that shows them.</summary>
    public Picture PanelFill { get; } = InterfaceArt.Plain("panel-fill", Palette.Panel);
    public Picture PanelEdgeFill { get; } = InterfaceArt.Plain("panel-edge-fill", Palette.PanelEdge);
    public Picture PauseButton { get; } = InterfaceArt.PauseButton();
    public Picture SwitchTrackOn { get; } = InterfaceArt.SwitchTrack(on: true);
    public Picture SwitchTrackOff { get; } = InterfaceArt.SwitchTrack(on: false);
    public Picture SwitchKnob { get; } = InterfaceArt.SwitchKnob();
    public Picture DropdownArrow { get; } = InterfaceArt.DropdownArrow();

    public Picture Panel(int width, int height) => Keep("Panel", InterfaceArt.Panel, width, height);
    public Picture PrimaryButton(int width = InterfaceArt.BUTTON_WIDTH, int height = InterfaceArt.BUTTON_HEIGHT) =>
        Keep("PrimaryButton", InterfaceArt.PrimaryButton, width, height);
    public Picture SecondaryButton(int width = InterfaceArt.BUTTON_WIDTH, int height = InterfaceArt.BUTTON_HEIGHT) =>
        Keep("SecondaryButton", InterfaceArt.SecondaryButton, width, height);
    public Picture ClockPanel(int width = InterfaceArt.CLOCK_WIDTH, int height = InterfaceArt.CLOCK_HEIGHT) =>
        Keep("ClockPanel", InterfaceArt.ClockPanel, width, height);
    public Picture ClockFrame(int width = InterfaceArt.CLOCK_WIDTH, int height = InterfaceArt.CLOCK_HEIGHT) =>
        Keep("ClockFrame", InterfaceArt.ClockFrame, width, height);
    public Picture LoadingTrack(int width = InterfaceArt.LOADING_WIDTH, int height = InterfaceArt.LOADING_HEIGHT) =>
        Keep("LoadingTrack", InterfaceArt.LoadingTrack, width, height);
    public Picture LoadingFill(int width = InterfaceArt.LOADING_WIDTH, int height = InterfaceArt.LOADING_HEIGHT) =>
        Keep("LoadingFill", InterfaceArt.LoadingFill, width, height);
    public Picture DropdownBox(int width = InterfaceArt.DROPDOWN_WIDTH, int height = InterfaceArt.DROPDOWN_HEIGHT) =>
        Keep("DropdownBox", InterfaceArt.DropdownBox, width, height);
    public Picture DropdownList(int width, int height) => Keep("DropdownList", InterfaceArt.DropdownList, width, height);
    public Picture DropdownItemHighlight(int width, int height) => Keep("DropdownItemHighlight", InterfaceArt.DropdownItemHighlight, width, height);

    /// <summary>The end-of-game banner for a result text in the player's language ("CHECKMATE", "TIME OVER", "DRAW").</summary>
    public Picture ResultBanner(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Kept("banner:" + text, () => BannerArt.Create(text, measureText));
    }

    /// <summary>
    /// What a match shows from its first frame and its first moves (the menu has them made ahead). The
    /// popups and banners are left out: a game may never show them, and pixels made ahead are held
    /// until they are shown.
    /// </summary>
    public IReadOnlyList<Picture> MatchPictures() =>
    [
        Board,
        .. WhitePieces.Concat(BlackPieces).SelectMany(p => p.Pictures),
        MoveDot, CaptureRing, LastMove, Selected, Premove, CheckGlow, IllegalFlash, DragTarget, DragShadow,
        ClockPanel(), ClockFrame(), PauseButton,
    ];

    private Picture Keep(string kind, Func<int, int, Picture> make, int width, int height) =>
        Kept($"{kind}:{width}x{height}", () => make(width, height));

    // One set is shared by every scene of the process, and scenes may be built on several threads
    // (each host has its own): the first asker makes the picture, the others get that one.
    private Picture Kept(string key, Func<Picture> make)
    {
        lock (made)
        {
            if (!made.TryGetValue(key, out var picture))
                made[key] = picture = make();
            return picture;
        }
    }
}
