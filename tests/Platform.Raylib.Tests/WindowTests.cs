/*
 * Drives a real window on an X display and checks its pixels, input events, counters and timing. A
 * test fills its draw list, hands it to the shared window through Frame, and reads the result back
 * as a Shot, either from the backend's own screenshot or, through OnScreen, from the X server.
 * Input and resizing arrive from outside by way of XDoTool, so those tests run frames until the
 * effect shows or a limit passes. The window and its backend outlive a single test: counters are
 * compared as differences, the size is put back to 540 by 960, and QuitRequested may already be
 * set when a test starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Backend;
using RlImage = Raylib_cs.Image;

namespace Platform.Raylib.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which they need here: they share one
/// window, one pointer and the backend's counters.
/// </summary>
[Collection("window")]
public sealed class WindowTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// As bytes this is (38, 36, 33), the numbers the pixel checks expect wherever nothing was
    /// drawn. Change it and those checks, and the blends worked out from it, must change too.
    /// </summary>
    private static readonly Color Background = Color.FromHex("#262421");
    private static readonly Color LightSquare = Color.FromHex("#F0D9B5");
    private static readonly Color DarkSquare = Color.FromHex("#B58863");
    /// <summary>
    /// White, so the tint of the draw command alone decides the colour on screen. The instance is
    /// shared by the tests, so its texture may exist already; tests that count pictures or textures
    /// build their own.
    /// </summary>
    private static readonly Picture WhiteBox = new("box", 64, 64, [new RoundedRectLayer(new RectF(0, 0, 64, 64), 0, Color.White)]);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty and
    /// the folder below belongs to one case, until Dispose deletes it with its screenshots.
    /// </summary>
    private readonly DrawList list = new() { Background = Background };
    private readonly string folder = Directory.CreateTempSubdirectory("window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Add(DrawKind kind, RectF dest, Color tint, Picture? picture = null, float fill = 1, FillDirection direction = FillDirection.Horizontal, float rotation = 0) =>
        list.Add(new DrawCommand { Kind = kind, Dest = dest, Tint = tint, Picture = picture, FillAmount = fill, FillDirection = direction, Rotation = rotation, Source = "test" });

    /// <summary>
    /// The tint is nullable because Color.White is no compile-time constant and cannot be a default
    /// value; null becomes white here.
    /// </summary>
    private void AddText(string text, RectF dest, TextAlign align, float size = 40, FontFace font = FontFace.Sans, Color? tint = null) =>
        list.Add(new DrawCommand { Kind = DrawKind.Text, Dest = dest, Text = text, Font = font, FontSize = size, Align = align, Tint = tint ?? Color.White, Source = "text" });

    /// <summary>Shows the list and reads back what the window shows.</summary>
    private Shot Show()
    {
        window.Frame(list);
        // A fresh name for each shot lets one test call Show several times without reading an
        // earlier picture.
        var path = Path.Combine(folder, $"shot-{Guid.NewGuid():N}.png");
        Assert.True(window.Backend.SaveScreenshot(path));
        return new Shot(path);
    }

    private sealed class Shot
    {
        private readonly Raylib_cs.Color[] pixels;
        public readonly int Width, Height;

        /// <summary>
        /// Copies the decoded pixels into a managed array and then frees both native buffers. The
        /// copy has to come before UnloadImageColors, as the span merely points into that memory;
        /// afterwards the Shot owns all it needs and the file is no longer read.
        /// </summary>
        public unsafe Shot(string path)
        {
            var image = Raylib_cs.Raylib.LoadImage(path);
            Width = image.Width;
            Height = image.Height;
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, Width * Height).ToArray();
            Raylib_cs.Raylib.UnloadImageColors(colors);
            Raylib_cs.Raylib.UnloadImage(image);
        }

        /// <summary>
        /// Rows lie one after another from the top: at a width of 540, pixel (25, 50) is element 50
        /// * 540 + 25 = 27025. Callers keep x below Width, since a larger x lands in the next row
        /// instead of failing.
        /// </summary>
        public Raylib_cs.Color this[int x, int y] => pixels[y * Width + x];

        /// <summary>The box of pixels in the region that differ from the given colour.</summary>
        public (int X0, int Y0, int X1, int Y1) Ink(RectF region, Color background, int threshold = 60)
        {
            // The box starts inside out, so a region without ink returns int.MaxValue for the near
            // edges and -1 for the far ones. The range checks of the callers then fail, which is
            // how missing text is noticed.
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = (int)region.Y; y < (int)region.YMax; y++)
                for (int x = (int)region.X; x < (int)region.XMax; x++)
                {
                    var p = this[x, y];
                    // Pixels are bytes and the background's channels run from 0 to 1, hence the
                    // 255. The three differences are summed: white on Background gives 217 + 219 +
                    // 222 = 658, so with the threshold of 60 a soft edge counts as ink from about
                    // 9 percent coverage.
                    var d = Math.Abs(p.R - background.R * 255) + Math.Abs(p.G - background.G * 255) + Math.Abs(p.B - background.B * 255);
                    if (d < threshold) continue;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                    // The far edges are exclusive, so X1 - X0 is a width: ink in column 10 alone
                    // gives 10 to 11.
                    x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
                }
            return (x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Each colour channel may be off by the tolerance, which leaves room for rounding in blending;
    /// alpha is not compared.
    /// </summary>
    private static void AssertPixel(Shot shot, int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var p = shot[x, y];
        Assert.True(Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance,
            $"pixel ({x},{y}) is ({p.R},{p.G},{p.B}), expected ({r},{g},{b})");
    }

    [Fact]
    public void Rects_and_pictures_blend_their_tint_alpha_once_and_crop_and_turn()
    {
        Add(DrawKind.Rect, new RectF(0, 0, 100, 100), Color.White);
        // Covers x 50 to 150, half over the white rect and half over the background, so one
        // command checks two blends. Alpha applied once gives 255 * 0.5 = 128 over white; applied
        // twice it would act as 0.25 and leave about 191.
        Add(DrawKind.Rect, new RectF(50, 0, 100, 100), Color.Black.WithAlpha(0.5f));
        // The picture path has to blend as the rect path does: red is 255 * 0.5 + 38 * 0.5 =
        // 146.5, and green and blue are half of the background's 36 and 33.
        Add(DrawKind.Picture, new RectF(0, 150, 100, 100), new Color(1, 0, 0, 0.5f), WhiteBox);
        Add(DrawKind.Picture, new RectF(200, 150, 100, 100), Color.White, WhiteBox, fill: 0.5f);
        // A vertical fill grows from the bottom. A quarter of y 150 to 250 is 225 to 250, so the
        // sample at y 240 is white and the one at y 200 is background.
        Add(DrawKind.Picture, new RectF(350, 150, 100, 100), Color.White, WhiteBox, fill: 0.25f, direction: FillDirection.Vertical);
        // Rotation is in degrees about the centre of the rect, here (100, 400). The bar of 100 by
        // 20 then covers x 90 to 110 and y 350 to 450, so (100, 360) is white, while (140, 400),
        // inside the unturned bar, is background.
        Add(DrawKind.Rect, new RectF(50, 390, 100, 20), Color.White, rotation: 90);
        Add(DrawKind.Picture, new RectF(200, 300, 100, 100), Color.White, WhiteBox, fill: 0);

        var shot = Show();

        AssertPixel(shot, 25, 50, 255, 255, 255);
        AssertPixel(shot, 75, 50, 128, 128, 128);                    // half black over white
        AssertPixel(shot, 125, 50, 19, 18, 17);                      // half black over the background
        AssertPixel(shot, 50, 200, 147, 18, 17);                     // half red picture over the background
        AssertPixel(shot, 225, 200, 255, 255, 255);                  // left half shown
        AssertPixel(shot, 275, 200, 38, 36, 33);                     // right half cropped
        AssertPixel(shot, 400, 240, 255, 255, 255);                  // bottom quarter shown
        AssertPixel(shot, 400, 200, 38, 36, 33);                     // the rest cropped
        AssertPixel(shot, 100, 360, 255, 255, 255);                  // the turned bar stands upright
        AssertPixel(shot, 140, 400, 38, 36, 33);
        AssertPixel(shot, 250, 350, 38, 36, 33);                     // nothing filled, nothing drawn
    }

    /// <summary>
    /// A layer type declared here alone, so the backend has no way to draw it and the picture
    /// holding it cannot be made.
    /// </summary>
    private sealed record UnknownLayer : PictureLayer;

    [Fact]
    public void A_picture_that_cannot_be_made_shows_nothing_and_the_frame_goes_on()
    {
        var broken = new Picture("broken", 64, 64, [new UnknownLayer()]);
        Add(DrawKind.Picture, new RectF(0, 0, 100, 100), Color.White, broken);
        // Comes after the broken picture in the list, so its white pixel shows that the rest of
        // the frame was still drawn.
        Add(DrawKind.Picture, new RectF(200, 0, 100, 100), Color.White, WhiteBox);

        var shot = Show();

        AssertPixel(shot, 50, 50, 38, 36, 33);
        AssertPixel(shot, 250, 50, 255, 255, 255);
    }

    [Fact]
    public void A_preloaded_picture_is_taken_on_its_first_frame_and_draws_like_one_made_there()
    {
        // A ring has soft edges inside and out, which makes the comparison below stricter than a
        // plain box would. Shown at 100 pixels for 64 units, the sample 40 pixels above the centre
        // is 25.6 units out, within the ring's 8 units below the radius of 30.
        PictureLayer[] disc = [new CircleLayer(new Vector2(32, 32), 30, Color.White, RingWidth: 8)];
        var madeOnItsFrame = new Picture("made", 64, 64, disc);
        var preloaded = new Picture("preloaded", 64, 64, disc);
        // The same picture is passed twice and must count once. It waits as preloaded until a
        // frame draws it, and then the count falls back to 0.
        window.Backend.Preload([preloaded, preloaded]);
        Assert.Equal(1, window.Backend.PreloadedPictures);
        Add(DrawKind.Picture, new RectF(0, 0, 100, 100), Color.White, madeOnItsFrame);
        Add(DrawKind.Picture, new RectF(200, 0, 100, 100), Color.White, preloaded);

        var shot = Show();

        Assert.Equal(0, window.Backend.PreloadedPictures);
        AssertPixel(shot, 250, 50, 38, 36, 33);                      // the ring's hole
        AssertPixel(shot, 250, 10, 255, 255, 255);                   // the ring itself
        // The two places are a whole 200 pixels apart and have the same size, so the pictures fall
        // on the pixel grid alike and can be compared exactly, without a tolerance.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                Assert.Equal(shot[x, y], shot[x + 200, y]);
    }

    [Fact]
    public void Pieces_of_both_colours_read_cleanly_on_both_squares()
    {
        var ink = Color.FromHex("#1E1E1E");
        // Two glyphs on one centre: the solid one in white makes the body, and the outline one in
        // ink goes on top. The order matters, as the white body would otherwise cover the inner
        // edge of the outline.
        var white = new Picture("white king", 200, 200, [
            new GlyphLayer("\u265A", FontFace.Sans, 220, Color.White, new Vector2(100, 100)),
            new GlyphLayer("\u2654", FontFace.Sans, 220, ink, new Vector2(100, 100))]);
        var whiteFill = new Picture("white fill", 200, 200, [new GlyphLayer("\u265A", FontFace.Sans, 220, Color.White, new Vector2(100, 100))]);
        var black = new Picture("black pawn", 200, 200, [
            new GlyphLayer("\u265F", FontFace.Sans, 220, ink, new Vector2(100, 100), 3, Color.FromHex("#F0F0F0"))]);
        var squares = new[] { LightSquare, DarkSquare };
        for (int i = 0; i < 2; i++)
        {
            var x = 20 + i * 120;
            Add(DrawKind.Rect, new RectF(x, 20, 90, 270), squares[i]);
            Add(DrawKind.Picture, new RectF(x, 20, 90, 90), Color.White, white);
            Add(DrawKind.Picture, new RectF(x, 110, 90, 90), Color.White, whiteFill);
            Add(DrawKind.Picture, new RectF(x, 200, 90, 90), Color.White, black);
            AddText("\u265A Ka", new RectF(x, 300, 90, 40), TextAlign.Center, 30, tint: Color.White);
            // Puts the square's colour behind the label before the label is drawn again. Without
            // it the soft edges of the letters would blend with the dark Background and fail the
            // fringe check, so this also relies on commands being drawn in list order.
            Add(DrawKind.Rect, new RectF(x, 300, 90, 40), squares[i]);
            AddText("\u265A Ka", new RectF(x, 300, 90, 40), TextAlign.Center, 30, tint: Color.White);
        }

        var shot = Show();

        for (int i = 0; i < 2; i++)
        {
            var x0 = 20 + i * 120;
            var square = squares[i];
            int minR = 255, maxR = 0, minSum = 999;
            // White over a square: every pixel lies between the square and white, so no dark halo.
            foreach (var top in new[] { 110, 300 })
                for (int y = top; y < top + 40 + (top == 110 ? 50 : 0); y++)
                    for (int x = x0; x < x0 + 90; x++)
                    {
                        // Visits the 90 rows of the white fill from y 110 and the 40 rows of the
                        // label from y 300. White blended over a square can only lighten it: on
                        // the light square blue starts at 181, so a value below 178 means that
                        // something darker was mixed in at an edge.
                        var p = shot[x, y];
                        Assert.True(p.R >= square.R * 255 - 3 && p.G >= square.G * 255 - 3 && p.B >= square.B * 255 - 3,
                            $"dark fringe at ({x},{y}): ({p.R},{p.G},{p.B}) on square {square}");
                        // The lighter square has a red of 240, so reaching 250 takes real white
                        // from the glyph and not just the square showing through.
                        maxR = Math.Max(maxR, p.R);
                    }
            Assert.True(maxR >= 250, "the white fill is washed out");
            for (int y = 200; y < 290; y++)
                for (int x = x0; x < x0 + 90; x++)
                {
                    var p = shot[x, y];
                    minR = Math.Min(minR, p.R);
                    // The darkest pixel has to be the ink itself, 3 * 30 = 90, within 6. A higher
                    // sum would mean the ink was thinned by the square behind it, a lower one that
                    // something darker than the ink was drawn.
                    minSum = Math.Min(minSum, p.R + p.G + p.B);
                }
            // The black piece keeps its full ink in the middle.
            Assert.InRange(minSum, 3 * 0x1E - 6, 3 * 0x1E + 6);
            // The white king shows both its white body and its dark outline.
            var king = shot.Ink(new RectF(x0, 20, 90, 90), square);
            Assert.True(king.X1 - king.X0 > 60 && king.Y1 - king.Y0 > 60, "the king is not about a square tall");
        }
    }

    [Theory]
    [InlineData(TextAlign.Left, FontFace.Sans, 40f)]
    [InlineData(TextAlign.Center, FontFace.SansBold, 23.5f)]
    [InlineData(TextAlign.Right, FontFace.MonoBold, 72f)]
    public void Text_lands_where_it_was_measured(TextAlign align, FontFace font, float size)
    {
        const string text = "Hello 12:34";
        // The box spans x 20 to 520 and is centred at (270, 450). The region searched for ink
        // below is wider and taller than it, so text that ran out of the box would be seen.
        var dest = new RectF(20, 400, 500, 100);
        AddText(text, dest, align, size, font);
        var measured = window.Backend.MeasureText(text, font, size);

        var shot = Show();
        var (x0, y0, x1, y1) = shot.Ink(new RectF(0, 380, 540, 140), Background);

        // Works out where the measured width should start for each alignment. Right-aligned text
        // ends at 520, so it starts at 520 less the measured width.
        var left = align switch
        {
            TextAlign.Left => dest.X,
            TextAlign.Right => dest.XMax - measured.X,
            _ => dest.Center.X - measured.X / 2,
        };
        // Ink sits inside the measured box, short of it only by the side bearings.
        Assert.InRange(x0, left - 1, left + size * 0.15f);
        // The tolerances grow with the font size because side bearings do: at size 40 the ink may
        // start up to 6 pixels after the measured left edge and end up to 8 pixels before the
        // right one, with one pixel of overhang at either end.
        Assert.InRange(x1, left + measured.X - size * 0.2f, left + measured.X + 1);
        // A line is DejaVu's ascent plus descent (1.164 em); its capitals and digits are 0.729 em tall.
        Assert.InRange(measured.Y, size * 1.15f, size * 1.18f);
        // Text is centred vertically as a line, not by its ink. At size 40 the line is 46.56 tall
        // and runs from about 426.7 to 473.3; the ink has to stay within that, reach across the
        // middle at 450, and be near 0.729 * 40 = 29 pixels tall.
        Assert.InRange(y0, dest.Center.Y - measured.Y / 2 - 1, dest.Center.Y);
        Assert.InRange(y1, dest.Center.Y, dest.Center.Y + measured.Y / 2 + 1);
        Assert.InRange(y1 - y0, size * 0.7f - 1, size * 0.8f + 2); // edge pixels add up to two
    }

    /// <summary>A texture is made at the halving of its picture that covers the size shown, and made
    /// again larger when the picture is shown larger; one at the picture's own size is as large as it gets.</summary>
    [Fact]
    public void A_picture_is_made_again_only_when_shown_larger_than_its_texture_can_be()
    {
        // Shown at 270 by 400, far above its own 8 by 8. A texture at the picture's own size is
        // the largest there is, so the stretching must not cause it to be made again on later
        // frames.
        PictureLayer[] square = [new RoundedRectLayer(new RectF(0, 0, 8, 8), 0, Color.FromHex("#4A90D9"))];
        var fill = new Picture("stretched-fill", 8, 8, square);
        var edge = new Picture("stretched-edge", 8, 8, square);
        var card = new Picture("growing-card", 256, 256, [new RoundedRectLayer(new RectF(0, 0, 256, 256), 24, Color.White)]);
        // The count runs on for the life of the backend, so the loop compares the growth since the
        // previous frame.
        long made = window.Backend.PicturesMade;
        // (card's size on screen, pictures made on that frame): the fills once, the card at a quarter, at
        // its size, then never again however large.
        foreach (var (cardSize, expected) in new[] { (64, 3), (64, 0), (256, 1), (256, 0), (500, 0), (64, 0) })
        {
            list.Clear();
            Add(DrawKind.Picture, new RectF(0, 560, 270, 400), Color.White, fill);
            Add(DrawKind.Picture, new RectF(270, 560, 270, 400), Color.White, edge);
            Add(DrawKind.Picture, new RectF(20, 20, cardSize, cardSize), Color.White, card);
            var shot = Show();
            // The 3 are both fills and the card. At 64 the card needs a quarter of its 256, at 256
            // its full size, which is one more making; 500 is beyond that and makes none. The last
            // step returns to 64 and also makes none, so the larger texture serves the smaller
            // size.
            Assert.Equal(expected, window.Backend.PicturesMade - made);
            made = window.Backend.PicturesMade;
            AssertPixel(shot, 135, 760, 0x4A, 0x90, 0xD9);
            AssertPixel(shot, 405, 760, 0x4A, 0x90, 0xD9);
            AssertPixel(shot, 20 + cardSize / 2, 20 + cardSize / 2, 255, 255, 255);
        }
        // Hands the textures back, since the backend goes on to serve other tests.
        foreach (var p in new[] { fill, edge, card }) window.Backend.Release(p);
    }

    [Fact]
    public void A_released_picture_gives_its_texture_back_and_is_made_again_when_drawn_later()
    {
        var card = new Picture("released-card", 96, 96, [new RoundedRectLayer(new RectF(0, 0, 96, 96), 0, Color.FromHex("#4A90D9"))]);
        // A snapshot of all the texture counts, compared as a whole below. No text is drawn in
        // this test, so the picture is what moves them.
        var before = window.Backend.Textures;
        Add(DrawKind.Picture, new RectF(100, 100, 96, 96), Color.White, card);
        Show();
        var shown = window.Backend.Textures;
        Assert.Equal(before.Pictures + 1, shown.Pictures);
        Assert.True(shown.PictureBytes > before.PictureBytes, "the picture's texture counts no bytes");

        window.Backend.Release(card);
        Assert.Equal(before, window.Backend.Textures);
        window.Backend.Release(card); // twice is harmless

        // The list still holds the card, so showing it again has to make the texture anew. The
        // counts then match those of the first showing, which means nothing was left behind by the
        // release.
        AssertPixel(Show(), 148, 148, 0x4A, 0x90, 0xD9);
        Assert.Equal(shown, window.Backend.Textures);
        window.Backend.Release(card);
    }

    [Fact]
    public void Text_with_more_glyphs_than_a_first_atlas_page_holds_draws_every_glyph()
    {
        // Letters, digits and the Latin-1 letters: far more glyphs than the size's small first page holds.
        var glyphs = string.Concat(Enumerable.Range('A', 26).Concat(Enumerable.Range('a', 26)).Concat(Enumerable.Range('0', 10))
            .Concat(Enumerable.Range(0xC0, 64).Where(c => c is not (0xD7 or 0xF7))).Select(c => (char)c));
        // There are 26 + 26 + 10 + 62 = 124 characters, the two signs among the Latin-1 letters
        // being left out. In sevens that gives 18 lines, the last with 5, which fit the window's
        // height at size 40.
        var lines = glyphs.Chunk(7).Select(chunk => new string(chunk)).ToArray();
        const float size = 40f;
        // Earlier tests may have filled pages already, so the growth is what counts, and it is
        // read before this test uses the size for the first time.
        var pagesBefore = window.Backend.Textures.AtlasPages;
        var lineHeight = window.Backend.MeasureText("A", FontFace.Sans, size).Y;
        var dest = new RectF(20, 40, 500, lineHeight * lines.Length);
        AddText(string.Join('\n', lines), dest, TextAlign.Left, size);

        var shot = Show();
        Assert.True(window.Backend.Textures.AtlasPages - pagesBefore >= 2, "the glyphs fitted one page: the test no longer spills");
        for (int i = 0; i < lines.Length; i++)
        {
            // One pixel is cut off at the top and bottom so that soft edges of the neighbouring
            // lines do not count. A band left blank gives int.MaxValue as x0 and fails the first
            // check.
            var band = new RectF(0, dest.Y + i * lineHeight + 1, 540, lineHeight - 2);
            var (x0, _, x1, _) = shot.Ink(band, Background);
            var width = window.Backend.MeasureText(lines[i], FontFace.Sans, size).X;
            // Each line's ink spans its measured width (accents may overhang a little): a glyph lost on a later page would cut it short or leave it blank.
            Assert.True(x0 >= dest.X - 1 && x0 <= dest.X + size * 0.15f, $"line {lines[i]} starts at {x0}");
            Assert.True(x1 >= dest.X + width - size * 0.2f && x1 <= dest.X + width + size * 0.1f, $"line {lines[i]} ends at {x1}, measured {dest.X + width}");
        }
    }

    [Fact]
    public void A_click_and_keys_during_a_long_frame_still_arrive()
    {
        list.Clear();
        window.Frame(list);
        // With --sync the call returns after the pointer has moved, and the frames that follow
        // take in the move before the click begins.
        window.XDoTool("mousemove", "--sync", "--window", window.WindowId, "200", "300");
        for (int i = 0; i < 5; i++) window.Frame(list, changed: false);

        var quitBefore = window.Backend.QuitRequested; // a close test may have run first
        // The whole click and the keys happen while the frame loop is busy and pumps no events.
        window.XDoTool("mousedown", "1", "sleep", "0.005", "mouseup", "1", "key", "Escape", "key", "a");
        // Gives the X server time to deliver the events, so the first frame afterwards finds the
        // press, release and keys all waiting together.
        Thread.Sleep(200);
        var pressedAt = (Vector2?)null;
        bool released = false, escape = false, a = false;
        for (int i = 0; i < 10; i++)
        {
            window.Frame(list, changed: false);
            // The position is read on the very frame that reports the press. The flags last for a
            // frame, so the lines below gather them over the whole loop instead of looking at the
            // last frame.
            if (window.Input.PointerPressed) pressedAt = window.Input.PointerPosition;
            released |= window.Input.PointerReleased;
            escape |= window.Input.KeysPressed.Contains(Key.Escape);
            a |= window.Input.KeysPressed.Contains(Key.A);
        }

        Assert.NotNull(pressedAt);
        Assert.InRange(pressedAt.Value.X, 199, 201);
        Assert.InRange(pressedAt.Value.Y, 299, 301);
        Assert.True(released, "no release");
        Assert.False(window.Input.PointerDown);
        Assert.True(escape && a, $"keys missing: escape {escape}, a {a}");
        // A close request stays set, so the check counts just when none was there before the
        // Escape key was sent.
        Assert.True(quitBefore || !window.Backend.QuitRequested, "escape must not close the window");
    }

    [Fact]
    public void Two_clicks_at_two_places_during_a_long_frame_reach_two_frames_each_at_its_place()
    {
        list.Clear();
        window.Frame(list);
        window.XDoTool("mousemove", "--sync", "--window", window.WindowId, "120", "150");
        for (int i = 0; i < 5; i++) window.Frame(list, changed: false);

        // Both clicks, and the move away after them, while the frame loop pumps no events: the pump
        // after them sees the pointer only where it ended.
        window.XDoTool("mousedown", "1", "sleep", "0.03", "mouseup", "1", "sleep", "0.05",
            "mousemove", "--window", window.WindowId, "400", "600", "sleep", "0.05",
            "mousedown", "1", "sleep", "0.03", "mouseup", "1", "sleep", "0.05",
            "mousemove", "--window", window.WindowId, "30", "40");
        // By now the pointer rests at (30, 40). Positions of (120, 150) and (400, 600) can
        // therefore come from the queued events alone, not from asking where the pointer is.
        Thread.Sleep(200);
        var clicks = new List<(Vector2 At, bool Released, bool Down)>();
        for (int i = 0; i < 10; i++)
        {
            window.Frame(list, changed: false);
            // A frame reports at most one press through this flag, so the two clicks must be
            // spread over two frames; folded into one, they would leave a single entry here.
            if (window.Input.PointerPressed) clicks.Add((window.Input.PointerPosition, window.Input.PointerReleased, window.Input.PointerDown));
        }

        Assert.Equal(2, clicks.Count);
        Assert.InRange(clicks[0].At.X, 119, 121);
        Assert.InRange(clicks[0].At.Y, 149, 151);
        Assert.InRange(clicks[1].At.X, 399, 401);
        Assert.InRange(clicks[1].At.Y, 599, 601);
        // Each press came with its release: a click, not a press held down.
        Assert.All(clicks, c => Assert.True(c.Released && !c.Down));
        Assert.False(window.Input.PointerDown);
    }

    [Fact]
    public void A_held_press_is_down_until_its_release()
    {
        list.Clear();
        window.Frame(list);
        window.XDoTool("mousemove", "--sync", "--window", window.WindowId, "100", "120");
        // The button goes down in one call and comes up in a later one, so it stays held across
        // all the frames between them.
        window.XDoTool("mousedown", "1");
        var pressed = false;
        var limit = Stopwatch.StartNew();
        // The event arrives in its own time, so frames run until it shows. The limit turns a lost
        // event into a failed check instead of an endless loop.
        while (!pressed && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            window.Frame(list, changed: false);
            pressed = window.Input.PointerPressed;
        }
        Assert.True(pressed, "no press");
        for (int i = 0; i < 5; i++)
        {
            window.Frame(list, changed: false);
            // PointerDown is a state that lasts as long as the button is held, while
            // PointerPressed and PointerReleased mark the single frame of the change.
            Assert.True(window.Input.PointerDown);
            Assert.False(window.Input.PointerPressed || window.Input.PointerReleased);
        }

        window.XDoTool("mouseup", "1");
        var released = false;
        limit.Restart();
        while (!released && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            window.Frame(list, changed: false);
            released = window.Input.PointerReleased;
        }
        Assert.True(released, "no release");
        Assert.False(window.Input.PointerDown);
        Assert.False(window.Input.PointerPressed);
    }

    [Fact]
    public void A_resized_window_is_drawn_again_at_its_new_size()
    {
        list.Clear();
        Add(DrawKind.Rect, new RectF(0, 0, 50, 50), Color.White);
        window.Frame(list);
        try
        {
            window.XDoTool("windowsize", $"{window.WindowId}", "400", "700");
            // Read before any frame has run since the resize. The frames below pass changed:
            // false, so a higher count has to come from the new size and not from the list.
            var drawn = window.Backend.FramesDrawn;
            var limit = Stopwatch.StartNew();
            while (window.Backend.ScreenSize != new Vector2(400, 700) && limit.Elapsed < TimeSpan.FromSeconds(30))
                window.Frame(list, changed: false);
            Assert.Equal(new Vector2(400, 700), window.Backend.ScreenSize);
            window.Frame(list, changed: false);
            Assert.True(window.Backend.FramesDrawn > drawn, "the new size was not drawn");

            var path = Path.Combine(folder, "resized.png");
            Assert.True(window.Backend.SaveScreenshot(path));
            var shot = new Shot(path);
            Assert.Equal((400, 700), (shot.Width, shot.Height));
            AssertPixel(shot, 25, 25, 255, 255, 255);
        }
        finally
        {
            // Runs even when a check fails: the window is shared, and other tests place their
            // drawings and expectations for 540 by 960.
            window.XDoTool("windowsize", $"{window.WindowId}", "540", "960");
            var limit = Stopwatch.StartNew();
            while (window.Backend.ScreenSize != new Vector2(540, 960) && limit.Elapsed < TimeSpan.FromSeconds(30))
                window.Frame(list, changed: false);
        }
    }

    /// <summary>What the X server shows in the window (cut from the root window: a GL window reads as
    /// black on its own).</summary>
    private Shot OnScreen()
    {
        window.Backend.PollInput(window.Input);
        // The --shell form prints one KEY=value per line, so WIDTH=540 becomes the entry "WIDTH"
        // with 540. The pair check drops the empty piece after the last line break.
        var geometry = window.XDoTool("getwindowgeometry", "--shell", window.WindowId).Split('\n')
            .Select(line => line.Split('=')).Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        var path = Path.Combine(folder, $"screen-{Guid.NewGuid():N}.png");
        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        // Cuts the window's area out of the root picture by size and offset, in the form
        // 540x960+X+Y. The +repage drops the offset kept from the crop, leaving an image of just
        // the window's size.
        foreach (var arg in new[] { "-display", window.Display.Name, "-window", "root", "-crop",
                     $"{geometry["WIDTH"]}x{geometry["HEIGHT"]}+{geometry["X"]}+{geometry["Y"]}", "+repage", path })
            start.ArgumentList.Add(arg);
        using var import = Process.Start(start) ?? throw new InvalidOperationException("import did not start");
        // ExitCode throws while the process is still running, so the wait must succeed before the
        // next line reads it.
        Assert.True(import.WaitForExit(30_000), "import hung");
        Assert.True(import.ExitCode == 0, "import failed: " + import.StandardError.ReadToEnd());
        return new Shot(path);
    }

    [Fact]
    public void Frames_that_change_in_a_small_part_reach_the_screen_as_whole_frames_would()
    {
        // A clock's next second, a square moved a little, a longer label, a tint changed: each a small part.
        var frames = new (string Clock, float SquareX, string Label, Color Tint)[]
        {
            ("19:57", 40, "White", Color.White),
            ("19:56", 40, "White", Color.White),
            ("19:56", 46, "White", Color.White),
            ("19:56", 46, "White to move", Color.White),
            ("19:55", 46, "White to move", LightSquare),
        };
        // Rebuilds the whole list for every frame, so nothing tells the backend which commands
        // differ; it has to find the changed part by itself. The last row changes the clock and
        // the picture's tint at once, two places far apart.
        void Build((string Clock, float SquareX, string Label, Color Tint) f)
        {
            list.Clear();
            Add(DrawKind.Rect, new RectF(f.SquareX, 40, 200, 200), DarkSquare);
            Add(DrawKind.Picture, new RectF(300, 100, 120, 120), f.Tint, WhiteBox);
            AddText(f.Clock, new RectF(360, 700, 150, 60), TextAlign.Center, 44, FontFace.SansBold);
            AddText(f.Label, new RectF(20, 700, 300, 60), TextAlign.Left, 30);
        }
        Build(frames[0]);
        window.Frame(list);
        AssertScreenShowsTheFrame("the first frame");
        // Both counts are taken after the first frame, which may have to be drawn whole.
        var parts = window.Backend.PartsShown;
        var wholes = window.Backend.WholeFramesDrawn;

        foreach (var f in frames.Skip(1))
        {
            Build(f);
            window.Frame(list);
            AssertScreenShowsTheFrame($"after {f}");
        }

        Assert.Equal(wholes, window.Backend.WholeFramesDrawn); // each drawn only where it changed
        // Four changed frames must add four, one each, even for the row with two changed places.
        // Where the backend does not show parts, this count says nothing and is left alone.
        if (window.Backend.ShowsParts) Assert.Equal(parts + frames.Length - 1, window.Backend.PartsShown);

        // At a new size the window is shown whole, and then in parts again: the clock's next seconds.
        try
        {
            // ResizeTo passes changed: false, so the comparison after it shows that the size alone
            // brings a whole picture to the screen.
            ResizeTo(400, 700);
            AssertScreenShowsTheFrame("at the new size");
            Build(frames[^1] with { Clock = "19:54" });
            window.Frame(list);
            AssertScreenShowsTheFrame("after a resize");
        }
        finally
        {
            ResizeTo(540, 960);
        }
        Build(frames[^1] with { Clock = "19:53" });
        window.Frame(list);
        AssertScreenShowsTheFrame("after a resize back");

        // Covered by another window for a moment, the window lost what it showed: the still frame is
        // shown whole again.
        var place = window.WindowPosition;
        CoveringWindow.PassOver(window.Display.Name, (int)place.X, (int)place.Y, 540, 960);
        var drawn = window.Backend.FramesDrawn;
        var limit = Stopwatch.StartNew();
        // Waits for the backend to draw on its own, though nothing in the list changed. Running
        // out of the 2 seconds is no failure in itself; the comparison after the loop decides.
        while (window.Backend.FramesDrawn == drawn && limit.Elapsed < TimeSpan.FromSeconds(2))
            window.Frame(list, changed: false);
        AssertScreenShowsTheFrame("after another window covered it");
    }

    [Fact]
    public void Frames_that_change_in_far_apart_places_or_gain_and_lose_commands_are_drawn_only_there()
    {
        // A board of squares with a piece, a list beside it: a piece sliding past squares, target dots
        // appearing over them and going again, a line added to the list and the piece's square changed
        // at the same time, and a piece laid under another after it was above.
        var frames = new (float PieceX, int Dots, int Lines, bool PieceFirst)[]
        {
            (40, 0, 1, false),
            (40, 3, 1, false),
            (70, 3, 1, false),
            (100, 0, 1, false),
            (100, 0, 2, false),
            (160, 2, 3, false),
            (160, 2, 3, true),
        };
        void Build((float PieceX, int Dots, int Lines, bool PieceFirst) f)
        {
            list.Clear();
            // Drawn before the squares, the piece is hidden by them down to y 100 and shows just
            // its lowest 20 rows. The last two frames differ in this order alone, so comparing
            // commands without regard to their order would miss the change.
            if (f.PieceFirst) Add(DrawKind.Picture, new RectF(f.PieceX, 60, 60, 60), Color.White, WhiteBox);
            for (int i = 0; i < 4; i++)
                Add(DrawKind.Rect, new RectF(20 + i * 60, 40, 60, 60), i % 2 == 0 ? DarkSquare : LightSquare);
            // Dots sit in the middle of their squares: the first square spans x 20 to 80, its dot
            // 42 to 58. They come in the middle of the list, so adding or removing them shifts the
            // commands after them, which must not count as changes everywhere.
            for (int i = 0; i < f.Dots; i++)
                Add(DrawKind.Rect, new RectF(42 + i * 60, 62, 16, 16), DarkSquare);
            if (!f.PieceFirst) Add(DrawKind.Picture, new RectF(f.PieceX, 60, 60, 60), Color.White, WhiteBox);
            for (int i = 0; i < f.Lines; i++)
                AddText($"{i + 1}. e4 e5", new RectF(360, 600 + i * 50, 160, 44), TextAlign.Left, 30);
            AddText("19:57", new RectF(360, 880, 150, 60), TextAlign.Center, 44, FontFace.SansBold);
        }
        Build(frames[0]);
        window.Frame(list);
        AssertScreenShowsTheFrame("the first frame");
        var wholes = window.Backend.WholeFramesDrawn;
        foreach (var f in frames.Skip(1))
        {
            Build(f);
            window.Frame(list);
            AssertScreenShowsTheFrame($"after {f}");
        }
        Assert.Equal(wholes, window.Backend.WholeFramesDrawn); // each drawn only where it changed
    }

    private void ResizeTo(int width, int height)
    {
        window.XDoTool("windowsize", window.WindowId, $"{width}", $"{height}");
        var limit = Stopwatch.StartNew();
        while (window.Backend.ScreenSize != new Vector2(width, height) && limit.Elapsed < TimeSpan.FromSeconds(30))
            window.Frame(list, changed: false);
        // The loop also ends when time runs out, so this check tells a finished resize from one
        // that never came.
        Assert.Equal(new Vector2(width, height), window.Backend.ScreenSize);
    }

    /// <summary>Compares what the window shows on screen with the last frame drawn whole off screen.</summary>
    private void AssertScreenShowsTheFrame(string when)
    {
        // The screen is captured before the frame is drawn again for the screenshot, so that
        // second drawing cannot influence what is being checked.
        var screen = OnScreen();
        var path = Path.Combine(folder, $"whole-{Guid.NewGuid():N}.png");
        Assert.True(window.Backend.SaveScreenshot(path)); // the frame drawn again whole, off screen
        var whole = new Shot(path);
        // Equal sizes come first, because the loop uses the same coordinates in both shots. It
        // stops at the first pixel that differs and names it.
        Assert.Equal((whole.Width, whole.Height), (screen.Width, screen.Height));
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
                if (!Same(screen[x, y], whole[x, y]))
                    Assert.Fail($"{when}: the screen shows ({screen[x, y].R},{screen[x, y].G},{screen[x, y].B}) at ({x},{y}), the frame ({whole[x, y].R},{whole[x, y].G},{whole[x, y].B})");
    }

    /// <summary>
    /// Two steps per channel are let through, as the two pictures reach their files by different
    /// routes; alpha is ignored.
    /// </summary>
    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;

    [Fact]
    public void Unchanged_frames_are_not_drawn_again()
    {
        Add(DrawKind.Rect, new RectF(0, 0, 50, 50), Color.White);
        window.Frame(list);
        var drawn = window.Backend.FramesDrawn;
        var elapsed = Stopwatch.StartNew();

        for (int i = 0; i < 30; i++) window.Frame(list, changed: false);
        Add(DrawKind.Rect, new RectF(100, 0, 50, 50), Color.White);
        window.Frame(list, changed: true);

        // Only the changed frame, and at most a refresh a second for a window system that lost it.
        var extra = window.Backend.FramesDrawn - drawn;
        // The seconds are cut to whole ones: a run of 0.4 s allows exactly 1 drawn frame, one of
        // 1.7 s allows 1 or 2.
        Assert.InRange(extra, 1, 1 + (long)elapsed.Elapsed.TotalSeconds);
    }

    [Fact]
    public void A_second_window_in_the_same_process_is_refused_plainly()
    {
        // The constructor itself has to refuse, since one process holds one window. The frame
        // afterwards shows that the failed attempt left the first one working.
        var error = Assert.Throws<InvalidOperationException>(() => new RaylibBackend("Second", openAudio: false));
        Assert.Contains("already open", error.Message);
        window.Frame(list); // the first window is unharmed
    }

    [Fact]
    public void Closing_the_window_asks_the_game_to_quit()
    {
        list.Clear();
        window.Frame(list);

        // The fixture holds the window's id as decimal text, as XDoTool takes it, while this call
        // needs it as a number.
        WindowManagerStandIn.RequestClose(window.Display.Name, long.Parse(window.WindowId, CultureInfo.InvariantCulture));
        var limit = Stopwatch.StartNew();
        while (!window.Backend.QuitRequested && limit.Elapsed < TimeSpan.FromSeconds(20))
            window.Frame(list, changed: false);

        Assert.True(window.Backend.QuitRequested);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(0)] // none asked for: the screen's rate
    public void Waiting_for_the_next_frame_keeps_the_rate(int rate)
    {
        var perSecond = rate > 0 ? rate : window.Backend.ScreenRefreshRate;
        Assert.InRange(perSecond, 1, 500);
        // Half a second's worth of frames: 15 at a rate of 30, 30 at a screen rate of 60. That is
        // why the bounds below lie around 0.5 s for either case.
        var frames = perSecond / 2;
        window.Backend.WaitForNextFrame(rate); // the pace starts from now
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) window.Backend.WaitForNextFrame(rate);

        // Never faster than the rate; slower only by what a loaded machine adds.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.45, 2.5);
    }

    [Fact]
    public void Sound_plays_overlapping_voices_or_stays_silent_without_failing()
    {
        // A fifth of a second at 44100 samples per second, 8820 samples, filled below with a 440
        // Hz tone at a fifth of full volume.
        var samples = new float[44100 / 5];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100);
        var clip = new AudioClip("tone", samples);
        var audio = window.Backend.Audio;

        // ToArray plays the six voices once and keeps their handles; left lazy, the query would
        // start new voices every time it was read.
        var voices = Enumerable.Range(0, 6).Select(_ => audio.Play(clip, 0.1f)).ToArray();
        Assert.Equal(6, voices.Distinct().Count());
        Assert.True(audio.IsPlaying(voices[^1]));
        audio.Paused = true;
        // A paused voice still counts as playing, so a caller cannot take a pause for the end of a
        // sound. Stopping has to work during the pause too.
        Assert.True(audio.IsPlaying(voices[^1]));
        audio.Stop(voices[^1]);
        Assert.False(audio.IsPlaying(voices[^1]));
        audio.Paused = false;
        // Follows a voice that was not stopped, which must run out by itself once the pause is
        // lifted. The 10 s are far more than its 0.2 s, to allow for a slow machine.
        var limit = Stopwatch.StartNew();
        while (audio.IsPlaying(voices[^2]) && limit.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.False(audio.IsPlaying(voices[^2]), "a 0.2 s tone never ended");
    }
}
