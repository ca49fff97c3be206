using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>The normal and the highlighted (selected) picture of one piece.</summary>
public sealed record PiecePictures(Picture Normal, Picture Highlighted)
{
    /// <summary>In the piece view's order: 0 normal, 1 highlighted.</summary>
    public IReadOnlyList<Picture> Pictures { get; } = [Normal, Highlighted];
}

/// <summary>
/// Piece pictures drawn from the DejaVu Sans chess glyphs. White is the solid glyph in white under
/// the outline glyph in ink; Black is the solid glyph in ink over a light rim.
/// </summary>
public static class PieceArt
{
    /// <summary>Piece letters in the board's template order: 0 rook, 1 knight, 2 bishop, 3 queen, 4 king, 5 pawn.</summary>
    public const string KINDS = "rnbqkp";

    /// <summary>All DejaVu chess glyphs are 0.731 em tall on the baseline; this makes them 90 % of a square.</summary>
    public const float GLYPH_SIZE = 0.9f * ArtMetrics.SQUARE_PIXELS / 0.731f;

    /// <summary>
    /// How far the white body and the black rim reach beyond the glyph. The solid glyphs have
    /// open bands inside (a king's crown, a rook's rings); this closes them, so no square shows
    /// through a piece, and leaves a thin light edge that keeps the piece readable on dark squares.
    /// </summary>
    public const float RIM_WIDTH = 7f;

    /// <summary>Radius of the selected piece's halo, in picture pixels.</summary>
    public const float HALO_RADIUS = 20f;

    /// <summary>The outline glyph (U+2654..U+2659) of a kind; its solid twin is six code points on.</summary>
    public static string OutlineGlyph(int index) => char.ConvertFromUtf32(0x2654 + GlyphOffset(index));

    public static string SolidGlyph(int index) => char.ConvertFromUtf32(0x265A + GlyphOffset(index));

    /// <summary>The template index of a piece letter in either case; an unknown letter gives 0, like the board.</summary>
    public static int IndexOf(char letter)
    {
        int i = KINDS.IndexOf(char.ToLowerInvariant(letter));
        return i < 0 ? 0 : i;
    }

    public static PiecePictures Create(bool black, int index) => Create(BoardLooks.Sets[0], black, index);

    /// <summary>A piece of a set (the first set's pictures keep their plain names).</summary>
    public static PiecePictures Create(PieceSet set, bool black, int index)
    {
        if (index < 0 || index >= KINDS.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return new PiecePictures(Build(set, black, index, highlighted: false), Build(set, black, index, highlighted: true));
    }

    private static Picture Build(PieceSet set, bool black, int index, bool highlighted)
    {
        var center = new Vector2(ArtMetrics.PIECE_CANVAS / 2f);
        string solid = SolidGlyph(index);
        var layers = new List<PictureLayer>();
        if (highlighted)
            layers.Add(new GlyphGlowLayer(solid, FontFace.Sans, GLYPH_SIZE, Palette.PieceHalo, center, RIM_WIDTH + HALO_RADIUS));
        if (set.Silhouette)
        {
            // The solid glyph over a wide rim of the other shade: its inner bands show the rim through.
            var (body, rim) = black ? (highlighted ? SelectedInk : set.BlackBody, set.BlackRim) : (set.WhiteBody, set.WhiteInk);
            layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, rim, center, SILHOUETTE_RIM, rim));
            layers.AddRange(Openings(index, center, rim));
            layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, body, center));
            if (index == BISHOP) layers.AddRange(Mitre(center, body, rim));
        }
        else if (black)
        {
            var ink = highlighted ? SelectedInk : set.BlackBody;
            layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, set.BlackRim, center, RIM_WIDTH, set.BlackRim));
            layers.AddRange(Openings(index, center, set.BlackRim));
            layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, ink, center));
            if (index == BISHOP) layers.AddRange(Mitre(center, ink, set.BlackRim));
        }
        else
        {
            layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, set.WhiteBody, center, RIM_WIDTH, set.WhiteBody));
            layers.AddRange(Openings(index, center, set.WhiteBody));
            layers.Add(new GlyphLayer(OutlineGlyph(index), FontFace.Sans, GLYPH_SIZE, set.WhiteInk, center));
            if (index == BISHOP)
            {
                // The outline glyph's head is solid ink: it is drawn again light inside its edge.
                var head = center + new Vector2(0, -0.0815f * GLYPH_SIZE);
                layers.Add(new CircleLayer(head, HEAD_RADIUS * GLYPH_SIZE, set.WhiteInk));
                layers.Add(new CircleLayer(head, (HEAD_RADIUS - HEAD_EDGE) * GLYPH_SIZE, set.WhiteBody));
                layers.AddRange(Mitre(center, set.WhiteBody, set.WhiteInk));
            }
        }
        string setName = set == BoardLooks.Sets[0] ? "" : set.Name + "-";
        string name = $"piece-{setName}{(black ? "black" : "white")}-{KindNames[index]}{(highlighted ? "-selected" : "")}";
        return new Picture(name, ArtMetrics.PIECE_CANVAS, ArtMetrics.PIECE_CANVAS, layers, ArtMetrics.SQUARE_PIXELS_PER_UNIT);
    }

    /// <summary>A silhouette set's rim, in picture pixels: wide enough to read at a glance.</summary>
    public const float SILHOUETTE_RIM = 10f;

    /// <summary>How far the rim of a captured piece reaches, in picture pixels: a few window pixels at its small size.</summary>
    public const float SMALL_RIM_WIDTH = 14f;

    /// <summary>
    /// A captured piece, shown at about a third of a square: the silhouette with a wide rim of the other
    /// shade, as the full piece's thin lines blur away at that size. The solid glyph's own inner bands
    /// show the rim's shade through, so the kind still reads.
    /// </summary>
    public static Picture CreateSmall(bool black, int index)
    {
        if (index < 0 || index >= KINDS.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var center = new Vector2(ArtMetrics.PIECE_CANVAS / 2f);
        string solid = SolidGlyph(index);
        var body = black ? Palette.PieceInk : Palette.WhitePiece;
        var rim = black ? Palette.BlackPieceRim : Palette.PieceInk;
        var layers = new List<PictureLayer> { new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, rim, center, SMALL_RIM_WIDTH, rim) };
        layers.AddRange(Openings(index, center, rim));
        layers.Add(new GlyphLayer(solid, FontFace.Sans, GLYPH_SIZE, body, center));
        string name = $"captured-{(black ? "black" : "white")}-{KindNames[index]}";
        return new Picture(name, ArtMetrics.PIECE_CANVAS, ArtMetrics.PIECE_CANVAS, layers, ArtMetrics.SQUARE_PIXELS_PER_UNIT);
    }

    /// <summary>
    /// Openings that both glyphs of a kind share and that are too wide for the rim to close: the
    /// king's knob under the cross and the bishop's cross. The square would show through them, so they
    /// are filled in the body colour; the glyph drawn on top covers any overlap. Measured on the glyph,
    /// in em from the centre of its inked bounds.
    /// </summary>
    private static IEnumerable<PictureLayer> Openings(int index, Vector2 center, Color fill)
    {
        const float em = GLYPH_SIZE;
        if (index == 4)
            yield return new CircleLayer(center + new Vector2(0, -0.196f * em), 0.05f * em, fill);
        if (index == 2)
        {
            var cross = center + new Vector2(0, -0.0815f * em);
            yield return new RoundedRectLayer(Around(cross, 0.226f * em, 0.06f * em), 0, fill);
            yield return new RoundedRectLayer(Around(cross, 0.06f * em, 0.174f * em), 0, fill);
        }
    }

    private const int BISHOP = 2;
    // The bishop's head in em: its radius to the outline's outer edge, and the outline's width.
    private const float HEAD_RADIUS = 0.142f, HEAD_EDGE = 0.026f;

    /// <summary>
    /// The bishop's head as a mitre: the glyph's cross is covered in the head's own colour, and a slit
    /// runs across it from upper right to lower left in the other shade, as on a real bishop; so a white
    /// bishop has a white head and no bishop reads as a pawn with a cross.
    /// </summary>
    private static IEnumerable<PictureLayer> Mitre(Vector2 center, Color head, Color slit)
    {
        const float em = GLYPH_SIZE;
        var cross = center + new Vector2(0, -0.0815f * em);
        yield return new RoundedRectLayer(Around(cross, 0.236f * em, 0.07f * em), 0, head);
        yield return new RoundedRectLayer(Around(cross, 0.07f * em, 0.184f * em), 0, head);
        var from = cross + new Vector2(0.085f * em, -0.085f * em);
        var to = cross + new Vector2(-0.045f * em, 0.045f * em);
        var across = Vector2.Normalize(new Vector2(1, 1)) * (0.022f * em);
        yield return new PolygonLayer([from - across, from + across, to + across, to - across], slit);
    }

    private static RectF Around(Vector2 c, float width, float height) => new(c.X - width / 2, c.Y - height / 2, width, height);

    // A selected black piece is a touch brighter, like the white one under its halo.
    private static readonly Color SelectedInk = Color.FromHex("#2E2E2E");

    private static readonly string[] KindNames = ["rook", "knight", "bishop", "queen", "king", "pawn"];

    // Unicode orders the chess glyphs king, queen, rook, bishop, knight, pawn.
    private static int GlyphOffset(int index) => index switch
    {
        0 => 2,
        1 => 4,
        2 => 3,
        3 => 1,
        4 => 0,
        5 => 5,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
