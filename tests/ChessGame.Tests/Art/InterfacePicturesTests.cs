/*
 * Checks the pictures drawn for the interface: panels, buttons, clock, switch, drop-down, pause
 * bars and result banners. The tests ask a GamePictures for a picture and inspect its list of
 * layers, where a later layer lies over an earlier one, so no pixels are rendered. Each test makes
 * its own GamePictures, because pictures are kept per instance and the tests on reuse compare
 * references. The last banner test also passes in its own text measure, which makes the fitting of
 * long text predictable.
 */
using System.Numerics;
using ChessGame.Art;
using Platform;

namespace ChessGame.Tests.Art;

public class InterfacePicturesTests
{
    [Fact]
    public void Panels_have_the_panel_colour_a_one_pixel_edge_and_corner_radius_24_at_any_size()
    {
        var pictures = new GamePictures();
        // The smallest size still has room for two corners of radius 24, which take 48 of its 64
        // pixels, so the radius is expected unchanged there too.
        foreach (var (w, h) in new[] { (900, 700), (1000, 1200), (64, 64) })
        {
            var panel = pictures.Panel(w, h);
            Assert.Equal((w, h), (panel.Width, panel.Height));
            // Single fails on a second layer and IsType accepts no subclass, so the panel is
            // exactly one plain rounded rectangle.
            var rect = Assert.IsType<RoundedRectLayer>(Assert.Single(panel.Layers));
            Assert.Equal(new RectF(0, 0, w, h), rect.Rect);
            Assert.Equal(Color.FromHex("#33302C"), rect.Fill);
            Assert.Equal(Color.FromHex("#4A4640"), rect.Edge);
            Assert.Equal(1f, rect.EdgeWidth);
            Assert.Equal(24f, rect.Radius);
        }
    }

    [Fact]
    public void Sized_pictures_are_made_once_per_size_and_kind()
    {
        var pictures = new GamePictures();
        Assert.Same(pictures.Panel(900, 700), pictures.Panel(900, 700));
        Assert.NotSame(pictures.Panel(900, 700), pictures.Panel(900, 701));
        // Leaving out the size must lead to the same stored picture as naming the default size.
        Assert.Same(pictures.PrimaryButton(), pictures.PrimaryButton(InterfaceArt.BUTTON_WIDTH, InterfaceArt.BUTTON_HEIGHT));
        Assert.NotSame(pictures.PrimaryButton(), pictures.SecondaryButton());
        // The clock panel and its frame have equal sizes, so size alone cannot tell them apart:
        // the kind has to be part of what a stored picture is looked up by.
        Assert.NotSame(pictures.ClockPanel(), pictures.ClockFrame());
        Assert.NotSame(pictures.DropdownBox(300, 100), pictures.DropdownList(300, 100));
        // A width of zero is refused with an exception and yields no empty picture.
        Assert.Throws<ArgumentOutOfRangeException>(() => pictures.Panel(0, 100));
    }

    [Fact]
    public void Buttons_clock_dim_bar_switch_and_drop_down_use_the_look_colours()
    {
        var p = new GamePictures();
        // Reads the bottom layer only, and the cast throws if that layer is not a rounded
        // rectangle. Layers above it, such as the pause bars, are looked at separately.
        Color Fill(Picture picture) => ((RoundedRectLayer)picture.Layers[0]).Fill;

        Assert.Equal(Color.FromHex("#7FA650"), Fill(p.PrimaryButton()));
        Assert.Equal(Color.FromHex("#4A4640"), Fill(p.SecondaryButton()));
        Assert.Equal(Color.FromHex("#000000", 0.55f), Fill(p.Dim));
        Assert.Equal(Color.FromHex("#7FA650"), Fill(p.LoadingFill()));
        Assert.Equal(Color.FromHex("#4A4640"), Fill(p.LoadingTrack()));
        Assert.Equal(Color.FromHex("#7FA650"), Fill(p.SwitchTrackOn));
        Assert.Equal(Color.FromHex("#4A4640"), Fill(p.SwitchTrackOff));

        // The frame is an accent edge with nothing inside, so it can fade over the clock panel.
        var frame = (RoundedRectLayer)p.ClockFrame().Layers[0];
        // Only the alpha is compared, as the colour of a fully transparent fill does not show.
        Assert.Equal(0f, frame.Fill.A);
        Assert.Equal(Color.FromHex("#7FA650"), frame.Edge);
        Assert.True(frame.EdgeWidth >= 2);
        // Equal sizes let the frame's edge fall on the panel's edge when one is laid over the
        // other.
        Assert.Equal((p.ClockPanel().Width, p.ClockPanel().Height), (p.ClockFrame().Width, p.ClockFrame().Height));

        // Pause: two equal upright bars, side by side and centred.
        var bars = p.PauseButton.Layers.Skip(1).Cast<RoundedRectLayer>().ToList();
        // The first layer, the button's background, was skipped. The cast also makes any further
        // layer that is not a rounded rectangle fail the test.
        Assert.Equal(2, bars.Count);
        Assert.All(bars, b => Assert.True(b.Rect.Height > 2 * b.Rect.Width));
        Assert.Equal(bars[0].Rect.Height, bars[1].Rect.Height);
        Assert.True(bars[0].Rect.XMax < bars[1].Rect.X);
        // The middle between the left edge of the first bar and the right edge of the second must
        // be the middle of the button.
        Assert.Equal(p.PauseButton.Width / 2f, (bars[0].Rect.X + bars[1].Rect.XMax) / 2, 3);

        var knob = Assert.IsType<CircleLayer>(Assert.Single(p.SwitchKnob.Layers));
        Assert.True(p.SwitchKnob.Height < p.SwitchTrackOn.Height, "the knob fits inside the track");
        Assert.Equal(p.SwitchKnob.Width / 2f, knob.Radius);

        var arrow = Assert.IsType<PolygonLayer>(Assert.Single(p.DropdownArrow.Layers));
        Assert.Equal(3, arrow.Points.Count);
        // Y grows downwards in a picture, so a larger Y is lower. The check relies on the point
        // order: the tip is the third point, below the first.
        Assert.True(arrow.Points[2].Y > arrow.Points[0].Y, "the arrow points down");
    }

    [Theory]
    [InlineData("CHECKMATE")]
    [InlineData("TIME OVER")]
    [InlineData("DRAW")]
    [InlineData("ÉCHEC ET MAT")]
    public void A_banner_draws_the_given_text_bold_with_a_dark_outline_over_a_translucent_ribbon(string text)
    {
        var banner = new GamePictures().ResultBanner(text);
        var glyph = Assert.Single(banner.Layers.OfType<GlyphLayer>());
        // The text must be the last layer, or the ribbon would cover it.
        Assert.Same(glyph, banner.Layers[^1]);
        Assert.Equal(text, glyph.Text);
        Assert.Equal(FontFace.SansBold, glyph.Font);
        Assert.True(glyph.OutlineWidth > 0);
        // Near-black around near-white keeps the text readable whatever shows through the
        // translucent ribbon.
        Assert.True(Luminance(glyph.Outline) < 0.15f && Luminance(glyph.Fill) > 0.85f);
        Assert.True(glyph.Size >= 96, "drawn big");
        Assert.Equal(new Vector2(banner.Width / 2f, banner.Height / 2f), glyph.Center);

        var ribbon = Assert.IsType<PolygonLayer>(banner.Layers[0]);
        Assert.InRange(ribbon.Fill.A, 0.4f, 0.95f);
        Assert.Equal(banner.Width, ribbon.Points.Max(pt => pt.X));
        Assert.Equal(1080, banner.Width);
    }

    [Fact]
    public void Each_language_gets_its_own_banner_and_the_same_text_the_same_one()
    {
        // Banners are stored by their text, so a change of language yields a new banner and not
        // the old one.
        var pictures = new GamePictures();
        Assert.Same(pictures.ResultBanner("DRAW"), pictures.ResultBanner("DRAW"));
        Assert.NotSame(pictures.ResultBanner("DRAW"), pictures.ResultBanner("REMIS"));
    }

    [Fact]
    public void A_long_result_text_is_made_smaller_to_stay_on_the_ribbon()
    {
        // A measure like a real font's: width grows with the text and the size.
        TextMeasure measure = (text, _, size) => new Vector2(text.Length * size * 0.7f, size);
        // With this measure at size 96, "DRAW" is 4 * 96 * 0.7 = 268.8 wide, while the 19
        // characters of the German text come to 1276.8, more than the 1080 of the whole banner.
        // Only the second needs shrinking.
        var pictures = new GamePictures(measure);
        var shortText = pictures.ResultBanner("DRAW").Layers.OfType<GlyphLayer>().Single();
        var longText = pictures.ResultBanner("ZEIT IST ABGELAUFEN").Layers.OfType<GlyphLayer>().Single();
        Assert.Equal(BannerArt.TEXT_SIZE, shortText.Size);
        Assert.True(longText.Size < BannerArt.TEXT_SIZE);
        // The measure knows nothing of the outline, which adds its width on both the left and the
        // right.
        float width = measure(longText.Text, FontFace.SansBold, longText.Size).X + 2 * longText.OutlineWidth;
        Assert.True(width <= BannerArt.WIDTH - 2 * BannerArt.TEXT_MARGIN, $"{width} px does not fit");
    }

    /// <summary>
    /// Weighs the channels by how bright they look to the eye. The weights add up to 1, so black
    /// gives 0 and white 1; alpha is ignored.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
