using System.Numerics;
using ChessGame.Art;
using Platform;

namespace ChessGame.Tests.Art;

public class BoardAndHighlightTests
{
    private static readonly GamePictures Pictures = new();
    private static readonly Color Light = Color.FromHex("#F0D9B5");
    private static readonly Color Dark = Color.FromHex("#B58863");

    // The colour a point of the picture ends up with: the last opaque rectangle that covers it.
    private static Color ColourAt(Picture picture, Vector2 point) => picture.Layers
        .OfType<RoundedRectLayer>().Last(r => r.Rect.Contains(point)).Fill;

    private static Vector2 SquareCentre(int row, int column)
    {
        float s = picture.Width / 8f;
        return new Vector2((column + 0.5f) * s, (7 - row + 0.5f) * s);
    }

    private static readonly Picture picture = Pictures.Board;

    [Fact]
    public void The_board_is_eight_by_eight_squares_with_a1_dark_and_its_world_size_is_8_16_units()
    {
        Assert.Equal(8.16f, picture.Width / picture.PixelsPerUnit, 3);
        Assert.Equal(picture.Width, picture.Height);
        for (int row = 0; row < 8; row++)
            for (int column = 0; column < 8; column++)
            {
                var expected = (row + column) % 2 == 0 ? Dark : Light;
                Assert.Equal(expected, ColourAt(picture, SquareCentre(row, column)));
            }
        Assert.Equal(Dark, ColourAt(picture, new Vector2(1, picture.Height - 1))); // a1, lower left
        Assert.Equal(Dark, ColourAt(picture, new Vector2(picture.Width - 1, 1))); // h8, upper right
    }

    [Fact]
    public void The_board_picture_holds_only_the_squares()
    {
        // Files and ranks are written around the board by the scene, where pieces cannot cover them.
        Assert.Empty(picture.Layers.OfType<GlyphLayer>());
    }

    [Fact]
    public void Highlights_cover_one_square_in_their_look_colours()
    {
        var markers = new[] { Pictures.MoveDot, Pictures.CaptureRing, Pictures.LastMove, Pictures.Selected, Pictures.CheckGlow };
        foreach (var marker in markers)
        {
            Assert.Equal(ArtMetrics.SQUARE_WIDTH, marker.Width / marker.PixelsPerUnit, 3);
            Assert.Equal(marker.Width, marker.Height);
        }
        var centre = new Vector2(Pictures.MoveDot.Width / 2f);
        float half = Pictures.MoveDot.Width / 2f;

        var dot = Assert.IsType<CircleLayer>(Assert.Single(Pictures.MoveDot.Layers));
        Assert.Equal(Color.FromHex("#000000", 0.22f), dot.Fill);
        Assert.Equal(0f, dot.RingWidth);
        Assert.Equal(centre, dot.Center);
        Assert.InRange(dot.Radius / half, 0.2f, 0.45f);

        var ring = Assert.IsType<CircleLayer>(Assert.Single(Pictures.CaptureRing.Layers));
        // Darker and wider than the dot, so a capture reads at a glance on both square colours.
        Assert.Equal(Color.FromHex("#000000", 0.36f), ring.Fill);
        Assert.InRange(ring.RingWidth / half, 0.25f, 0.35f);
        Assert.InRange(ring.Radius / half, 0.9f, 1f); // frames the piece about to be taken

        var last = Assert.IsType<RoundedRectLayer>(Assert.Single(Pictures.LastMove.Layers));
        Assert.Equal(Color.FromHex("#CDD26A", 0.55f), last.Fill);
        Assert.Equal(new RectF(0, 0, Pictures.LastMove.Width, Pictures.LastMove.Height), last.Rect);
        var selected = Assert.IsType<RoundedRectLayer>(Assert.Single(Pictures.Selected.Layers));
        Assert.Equal(Color.FromHex("#829769", 0.60f), selected.Fill);

        var glow = Assert.IsType<RadialGradientLayer>(Assert.Single(Pictures.CheckGlow.Layers));
        Assert.Equal(Color.FromHex("#FF3B30", 0.80f), glow.Inner);
        // Fading the alpha only: an outer colour of transparent black would grey the glow's edge.
        Assert.Equal(Color.FromHex("#FF3B30", 0f), glow.Outer);
        Assert.Equal(half, glow.Radius);
        Assert.Equal(centre, glow.Center);
    }

    [Fact]
    public void Piece_pictures_are_offset_from_the_piece_point_onto_the_square_centre()
    {
        // The board places a piece on a1 at (-3.56, -4); a1's centre is half a square in from (-4.08, -4.08).
        var a1Centre = new Vector2(-4.08f + 0.51f, -4.08f + 0.51f);
        var placed = new Vector2(-3.56f, -4f) + ArtMetrics.PiecePictureOffset;
        Assert.Equal(a1Centre.X, placed.X, 4);
        Assert.Equal(a1Centre.Y, placed.Y, 4);

        // As a pivot: the picture's centre lands on the square's centre.
        var piece = Pictures.WhitePieces[0].Normal;
        var size = new Vector2(piece.Width, piece.Height) / piece.PixelsPerUnit;
        var centre = new Vector2(-3.56f, -4f) + (new Vector2(0.5f) - ArtMetrics.PiecePivot) * size;
        Assert.Equal(a1Centre.X, centre.X, 4);
        Assert.Equal(a1Centre.Y, centre.Y, 4);
    }
}
