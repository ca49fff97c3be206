using ChessGame.Art;
using Platform;

namespace ChessGame.Tests.Art;

public class PiecePicturesTests
{
    private static readonly GamePictures Pictures = new();
    private static readonly Color Ink = Color.FromHex("#1E1E1E");

    // Board template order against the Unicode chess glyphs (outline, solid).
    public static TheoryData<int, string, string> Kinds => new()
    {
        { 0, "\u2656", "\u265C" }, // rook
        { 1, "\u2658", "\u265E" }, // knight
        { 2, "\u2657", "\u265D" }, // bishop
        { 3, "\u2655", "\u265B" }, // queen
        { 4, "\u2654", "\u265A" }, // king
        { 5, "\u2659", "\u265F" }, // pawn
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void White_is_a_white_solid_glyph_under_the_outline_glyph_in_ink(int index, string outline, string solid)
    {
        foreach (var picture in Pictures.WhitePieces[index].Pictures)
        {
            var glyphs = picture.Layers.OfType<GlyphLayer>().ToList();
            Assert.Equal(2, glyphs.Count);
            Assert.Equal(solid, glyphs[0].Text);
            Assert.Equal(Color.White, glyphs[0].Fill);
            Assert.Equal(outline, glyphs[1].Text);
            Assert.Equal(Ink, glyphs[1].Fill);
            Assert.Equal(0f, glyphs[1].OutlineWidth);
            // The body reaches a little past the glyph so the solid glyph's open bands are filled.
            Assert.True(glyphs[0].OutlineWidth > 0);
            Assert.Equal(Color.White, glyphs[0].Outline);
            AssertTopGlyphThenMitre(picture, glyphs[1], index, head: Color.White, slit: Ink);
            AssertOpeningsFilled(picture, index, Color.White);
        }
    }

    // The top glyph is drawn last, but for the bishop: its head is a mitre over the glyph, the cross
    // covered in the head's own colour (a white bishop's head is white) and a slit across it in the other.
    private static void AssertTopGlyphThenMitre(Picture picture, GlyphLayer top, int index, Color head, Color slit)
    {
        var after = picture.Layers.SkipWhile(l => !ReferenceEquals(l, top)).Skip(1).ToList();
        if (index != 2)
        {
            Assert.Empty(after);
            return;
        }
        var slitLayer = Assert.IsType<PolygonLayer>(after[^1]);
        Assert.Equal(slit, slitLayer.Fill);
        Assert.Equal(4, slitLayer.Points.Count);
        // The slit runs from upper right to lower left.
        var (high, low) = (slitLayer.Points.MinBy(p => p.Y), slitLayer.Points.MaxBy(p => p.Y));
        Assert.True(high.X > low.X);
        var covers = after.OfType<RoundedRectLayer>().ToList();
        Assert.Equal(2, covers.Count);
        Assert.All(covers, c => Assert.Equal(head, c.Fill));
        // The light head inside the outline's ring, where the outline glyph's head is solid ink.
        if (head == Color.White) Assert.Equal(head, after.OfType<CircleLayer>().Last().Fill);
    }

    // The king's knob and the bishop's cross are open in both glyphs; they are filled in the body
    // colour under the top glyph, so the square never shows through them.
    private static void AssertOpeningsFilled(Picture picture, int index, Color body)
    {
        var top = picture.Layers.OfType<GlyphLayer>().Last();
        var shapes = picture.Layers.TakeWhile(l => !ReferenceEquals(l, top)).Where(l => l is CircleLayer or RoundedRectLayer).ToList();
        Assert.Equal(index switch { 4 => 1, 2 => 2, _ => 0 }, shapes.Count);
        foreach (var shape in shapes)
        {
            Assert.Equal(body, shape is CircleLayer c ? c.Fill : ((RoundedRectLayer)shape).Fill);
            Assert.True(picture.Layers.ToList().IndexOf(shape) < picture.Layers.Count - 1);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Black_is_the_solid_glyph_in_ink_over_a_thin_light_rim(int index, string outline, string solid)
    {
        Assert.NotEqual(outline, solid);
        var normal = Pictures.BlackPieces[index].Normal;
        var glyphs = normal.Layers.OfType<GlyphLayer>().ToList();
        Assert.Equal(2, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(solid, g.Text));
        var rim = glyphs[0];
        Assert.Equal(Color.FromHex("#F0F0F0"), rim.Outline);
        Assert.InRange(rim.OutlineWidth, 1f, ArtMetrics.SQUARE_PIXELS * 0.04f);
        Assert.Equal(Ink, glyphs[1].Fill);
        Assert.Equal(0f, glyphs[1].OutlineWidth);
        AssertTopGlyphThenMitre(normal, glyphs[1], index, head: Ink, slit: Color.FromHex("#F0F0F0"));
        AssertOpeningsFilled(normal, index, Color.FromHex("#F0F0F0"));
    }

    [Fact]
    public void Every_piece_stands_about_ninety_percent_of_a_square_tall_centred_on_its_picture()
    {
        // Glyph size is given in ems, and the drawn shape fills only this part of it. To stand
        // 0.87 to 0.93 of a square tall, the glyph size must therefore be about 1.19 to 1.27 times
        // SQUARE_PIXELS.
        const float dejaVuChessGlyphHeight = 0.731f; // of the em, the same for all twelve glyphs
        foreach (var piece in Pictures.WhitePieces.Concat(Pictures.BlackPieces))
            foreach (var picture in piece.Pictures)
            {
                float worldWidth = picture.Width / picture.PixelsPerUnit;
                // A square's worth of picture pixels shows as one square, whatever room the halo takes.
                Assert.Equal(ArtMetrics.SQUARE_WIDTH, ArtMetrics.SQUARE_PIXELS / picture.PixelsPerUnit, 4);
                // The picture may be up to a quarter wider than a square, which leaves room for
                // the halo. The scale stays tied to SQUARE_PIXELS, so the extra room does not
                // shrink the piece.
                Assert.InRange(worldWidth, ArtMetrics.SQUARE_WIDTH, 1.25f * ArtMetrics.SQUARE_WIDTH);
                Assert.Equal(picture.Width, picture.Height);
                foreach (var glyph in picture.Layers.OfType<GlyphLayer>())
                {
                    float inkHeight = glyph.Size * dejaVuChessGlyphHeight / picture.PixelsPerUnit;
                    Assert.InRange(inkHeight / ArtMetrics.SQUARE_WIDTH, 0.87f, 0.93f);
                    Assert.Equal(FontFace.Sans, glyph.Font);
                    Assert.Equal(picture.Width / 2f, glyph.Center.X);
                    Assert.Equal(picture.Height / 2f, glyph.Center.Y);
                }
            }
    }

    [Fact]
    public void The_highlighted_picture_adds_a_light_halo_under_the_same_piece()
    {
        for (int i = 0; i < PieceArt.KINDS.Length; i++)
            foreach (bool black in new[] { false, true })
            {
                var piece = Pictures.Piece(black, i);
                Assert.Empty(piece.Normal.Layers.OfType<GlyphGlowLayer>());
                // The halo has to be the bottom layer, or it would wash over the piece.
                var glow = Assert.IsType<GlyphGlowLayer>(piece.Highlighted.Layers[0]);
                Assert.Equal(PieceArt.SolidGlyph(i), glow.Text);
                Assert.True(glow.Glow.R > 0.9f && glow.Glow.G > 0.9f && glow.Glow.A > 0.5f, $"halo {glow.Glow} is not light");
                // A radius within the rim's width would leave the halo hidden behind the rim.
                Assert.True(glow.Radius > PieceArt.RIM_WIDTH, "the halo must reach past the rim");
                // The halo fits inside the picture, and swapping pictures does not move or resize the piece.
                float halfWidest = 0.71f * PieceArt.GLYPH_SIZE / 2 + glow.Radius;
                // Half the glyph's width plus the halo's reach, measured from the centre, must
                // stay within half the picture.
                Assert.True(halfWidest <= piece.Highlighted.Width / 2f, $"halo cut off: {halfWidest} > {piece.Highlighted.Width / 2f}");
                // Equal width and pixels per unit give equal size on the board; the glyph
                // comparison below then rules out a shift or a change of size within the picture.
                Assert.Equal(piece.Normal.Width, piece.Highlighted.Width);
                Assert.Equal(piece.Normal.PixelsPerUnit, piece.Highlighted.PixelsPerUnit);
                Assert.Equal(
                    piece.Normal.Layers.OfType<GlyphLayer>().Select(g => (g.Text, g.Center, g.Size)),
                    piece.Highlighted.Layers.OfType<GlyphLayer>().Select(g => (g.Text, g.Center, g.Size)));
                // Fixes the order too: normal first, highlighted second.
                Assert.Equal([piece.Normal, piece.Highlighted], piece.Pictures);
            }
    }

    [Fact]
    public void All_twenty_four_pictures_are_distinct_and_named_by_colour_kind_and_state()
    {
        // Two colours, six kinds and two states make 24. Distinct then shows that no name or id is
        // used twice.
        var all = Pictures.WhitePieces.Concat(Pictures.BlackPieces).SelectMany(p => p.Pictures).ToList();
        Assert.Equal(24, all.Count);
        Assert.Equal(24, all.Select(p => p.Name).Distinct().Count());
        Assert.Equal(24, all.Select(p => p.Id).Distinct().Count());
        // Only the highlighted state has a suffix; the normal picture's name ends with the kind.
        Assert.Equal("piece-black-queen-selected", Pictures.BlackPieces[3].Highlighted.Name);
        Assert.Equal("piece-white-knight", Pictures.WhitePieces[1].Normal.Name);
    }

    /// <summary>
    /// Upper and lower case lead to the same kind, and the colour comes from the flag alone: 'N'
    /// with black set is a black knight. A letter that names no piece, such as 'x', falls back to
    /// index 0, the rook.
    /// </summary>
    [Theory]
    [InlineData('r', 0)]
    [InlineData('N', 1)]
    [InlineData('b', 2)]
    [InlineData('Q', 3)]
    [InlineData('k', 4)]
    [InlineData('P', 5)]
    [InlineData('x', 0)]
    public void A_piece_letter_finds_its_pictures_as_the_board_maps_templates(char letter, int index)
    {
        Assert.Same(Pictures.BlackPieces[index], Pictures.Piece(black: true, letter));
        Assert.Same(Pictures.WhitePieces[index], Pictures.Piece(black: false, letter));
    }

    /// <summary>
    /// The two values lie just outside the valid range of 0 to 5, one at each end. Unlike an
    /// unknown letter, a wrong index has no fallback.
    /// </summary>
    [Fact]
    public void An_index_outside_the_six_kinds_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PieceArt.Create(black: false, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => PieceArt.Create(black: true, -1));
    }
}
