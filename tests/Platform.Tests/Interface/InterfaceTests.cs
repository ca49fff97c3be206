/*
 * Checks layout, drawing, hit testing and controls of the interface without a real window. A test
 * builds a canvas with elements inside StartWith, steps frames or sends pointer input, and then
 * reads the rectangles, LastFrame or what the handlers recorded. Two coordinate systems meet here:
 * the canvas is 1080 x 1920 reference units with y upwards, while the window and the pointer use
 * pixels with y downwards. At a window of 1080 x 1920 one unit is one pixel, so the tests of input
 * use that size.
 */
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace Platform.Tests.Interface;

public class InterfaceTests
{
    /// <summary>
    /// Both anchors are put on one point, the parent's centre by default, so SizeDelta is the
    /// element's full size and the position is an offset from that point. An element without an
    /// Image or Label draws nothing.
    /// </summary>
    internal static GameObject Element(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchor ?? new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Creates objects, so it has to be called while a game is being built. A canvas with a higher
    /// order lies on top of one with a lower order.
    /// </summary>
    internal static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    [Theory]
    // Headless text is 0.6 of its size wide per letter; the element is 600 reference px wide, 300 on screen.
    [InlineData("A short line", true, 20f)]
    [InlineData("A line far too long for its element, as translations can be", true, 500f / 59)]
    [InlineData("A line far too long for its element, as translations can be", false, 20f)]
    public void A_label_that_shrinks_to_fit_draws_a_wide_text_smaller_and_leaves_a_short_one(string text, bool shrink, float size)
    {
        using var game = new HeadlessGame(540, 960);
        game.StartWith(() =>
        {
            var label = Element("Line", MakeCanvas().Transform, new Vector2(600, 80)).AddComponent<Label>();
            label.Text = text;
            label.ShrinkToFit = shrink;
        });
        game.RunFrames(1);

        var drawn = game.LastFrame.TextOf("Line")!;
        // At 20 px a letter is 12 px wide. The short line of 12 letters takes 144 px and fits; the
        // long one of 59 would take 708 px in an element of 300. The fitting size is 300 / (59 ×
        // 0.6) = 500 / 59, about 8.47.
        Assert.Equal(size, drawn.FontSize, 2);
        if (shrink) Assert.True(text.Length * drawn.FontSize * 0.6f <= drawn.Rect.Width + 0.01f);
    }

    /// <summary>
    /// The bar's canvas rectangle starts at (240, 382.4). Its top edge is 1920 - 382.4 - 80 =
    /// 1457.6 units below the canvas top, which gives y = 728.8 at half scale and 819.9 at 0.5625.
    /// In the wide window x is 656.25 + 240 × 0.5625 = 791.25.
    /// </summary>
    [Theory]
    // Reference-shaped window: half scale, no bars.
    [InlineData(540, 960, 120f, 728.8f, 300f, 40f)]
    // Wide window: 0.5625 scale, the canvas centred between bars 656.25 px wide.
    [InlineData(1920, 1080, 791.25f, 819.9f, 337.5f, 45f)]
    public void Anchored_rectangles_land_in_the_same_place_of_the_canvas_at_any_window_size(
        int w, int h, float x, float y, float width, float height)
    {
        using var game = new HeadlessGame(w, h);
        RectTransform bar = null!, panel = null!, inner = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            // The loading bar: both anchors at (0.5, 0.22) of the canvas, 600 x 80.
            bar = Element("Bar", canvas.Transform, new Vector2(600, 80), new Vector2(0.5f, 0.22f)).GetComponent<RectTransform>()!;
            // Without an image the bar would have no sprite to compare with at the end of the
            // test.
            bar.GameObject.AddComponent<Image>();
            panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
            // Margins and not a size: the panel spans x from 40 to 1040 and y from 100 to 1620 of
            // the canvas.
            panel.Stretch(left: 40, bottom: 100, right: 40, top: 300);
            inner = Element("Inner", panel.Transform, new Vector2(200, 100), new Vector2(1, 1)).GetComponent<RectTransform>()!;
            // With the pivot in its own top right corner, the position places that corner. It
            // lands at (1040 - 10, 1620 - 10), so the rectangle of 200 x 100 starts at (830,
            // 1510).
            inner.Pivot = new Vector2(1, 1);
            inner.AnchoredPosition = new Vector2(-10, -10);
        });
        game.RunFrames(1);

        // Canvas space is the same for both windows.
        Assert.Equal(new RectF(240, 382.4f, 600, 80), bar.CanvasRect);
        Assert.Equal(new RectF(40, 100, 1000, 1520), panel.CanvasRect);
        Assert.Equal(new RectF(830, 1510, 200, 100), inner.CanvasRect);
        var s = bar.ScreenRect;
        Assert.Equal(x, s.X, 2);
        Assert.Equal(y, s.Y, 2);
        Assert.Equal(width, s.Width, 2);
        Assert.Equal(height, s.Height, 2);
        // The sprite is drawn exactly where layout says the element is.
        Assert.Equal(s, game.LastFrame.SpriteOf("Bar")!.Rect);
    }

    [Fact]
    public void Offsets_pivot_scale_and_safe_area_shape_the_rectangle()
    {
        // A phone-like window of 1080 x 1920 with a 60 px notch at the top.
        using var game = new HeadlessGame(1080, 1920, safeArea: new RectF(0, 60, 1080, 1860));
        RectTransform safe = null!, popup = null!, child = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            safe = new GameObject("Safe", canvas.Transform).AddComponent<RectTransform>();
            // Fits its rectangle to the window's safe area. The 60 px cut off at the top of the
            // window become a lower upper edge in canvas space, so y stays 0 and the height is
            // 1860.
            safe.GameObject.AddComponent<SafeAreaFitter>();
            popup = Element("Popup", canvas.Transform, new Vector2(800, 600)).GetComponent<RectTransform>()!;
            // 800 x 600 shrinks to 400 x 300 around the centre (540, 960), hence the corner at
            // (340, 810).
            popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            child = Element("Child", popup.Transform, new Vector2(100, 100), new Vector2(0, 0)).GetComponent<RectTransform>()!;
            // Anchor and pivot both at the lower left corner make the child share the popup's
            // corner.
            child.Pivot = Vector2.Zero;
        });
        game.RunFrames(1);

        Assert.Equal(new RectF(0, 0, 1080, 1860), safe.CanvasRect);
        Assert.Equal(new RectF(340, 810, 400, 300), popup.CanvasRect); // scaled around its centre
        Assert.Equal(new RectF(340, 810, 50, 50), child.CanvasRect);   // the child scales with it

        // Moves only the lower left corner, from (-400, -300) to (-500, -300). The opposite corner
        // stays, so the width grows by 100 and the centre shifts by -50. Offsets are in unscaled
        // units, so the half scale does not enter, and the new values can be read without running
        // a frame.
        popup.OffsetMin = new Vector2(-500, -300);
        Assert.Equal(new Vector2(900, 600), popup.SizeDelta);
        Assert.Equal(new Vector2(-50, 0), popup.AnchoredPosition);
        Assert.Equal(new Vector2(400, 300), popup.OffsetMax);
    }

    [Fact]
    public void The_hit_test_finds_the_top_most_target_through_overlapping_elements()
    {
        using var game = new HeadlessGame(1080, 1920);
        CanvasGroup ghostGroup = null!;
        CanvasGroup fadedGroup = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var panel = Element("Panel", canvas.Transform, new Vector2(1000, 1000));
            panel.AddComponent<Image>();
            var button = Element("Button", panel.Transform, new Vector2(400, 200));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            Element("Caption", button.Transform, new Vector2(400, 200)).AddComponent<Label>().Text = "Start"; // text lets the pointer through
            // Created after the button, so it lies above both the panel and the button's right
            // edge. It covers x from 690 to 990.
            var ghost = Element("Ghost", panel.Transform, new Vector2(300, 300), position: new Vector2(300, 0));
            ghost.AddComponent<Image>();
            ghostGroup = ghost.AddComponent<CanvasGroup>();
            var faded = Element("Faded", panel.Transform, new Vector2(300, 300), position: new Vector2(-300, 0));
            faded.AddComponent<Image>();
            fadedGroup = faded.AddComponent<CanvasGroup>();
            fadedGroup.Alpha = 0;

            var top = MakeCanvas("Overlay", order: 5);
            // Centred at (990, 510) in window pixels, a point that the panel of the lower canvas
            // covers too. Only the canvas order decides who is hit there.
            Element("Corner", top.Transform, new Vector2(200, 200), new Vector2(0.5f, 0.5f), new Vector2(450, 450)).AddComponent<Image>();
        });
        // Asks for the hit directly. The test runs no frame, so the changes to the groups below
        // must take effect at once.
        string? Hit(float x, float y) => Platform.Interface.HitTest(new Vector2(x, y))?.Name;

        // The caption is the top element here, but a label is not a target, so the button behind
        // it is found.
        Assert.Equal("Button", Hit(540, 960));
        Assert.Equal("Ghost", Hit(840, 960));
        ghostGroup.BlocksRaycasts = false;
        // With the group no longer blocking, the search goes on to the panel behind it instead of
        // returning nothing.
        Assert.Equal("Panel", Hit(840, 960));
        Assert.Equal("Panel", Hit(240, 960)); // a fully faded group is not hit
        fadedGroup.Alpha = 0.5f;
        Assert.Equal("Faded", Hit(240, 960));
        Assert.Equal("Corner", Hit(990, 510)); // the later-sorted canvas is on top
        Assert.Null(Hit(20, 20));
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_on_it_while_interactable()
    {
        using var game = new HeadlessGame(1080, 1920);
        Button button = null!;
        var journal = new List<string>();
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var go = Element("Start", canvas.Transform, new Vector2(400, 200));
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            button.OnClick += () => journal.Add("first");
            // Reads the blocked flag during the click itself: code that runs in a handler must see
            // the pointer as taken by the interface.
            button.OnClick += () => journal.Add($"second, blocked: {Platform.Interface.IsPointerBlocked}");
        });
        game.RunFrames(1);

        game.Press(new Vector2(540, 960));
        // Handlers run in the order they were added, once each for a full press.
        Assert.Equal(new[] { "first", "second, blocked: True" }, journal);

        game.PointerDown(new Vector2(540, 960));
        game.MovePointer(new Vector2(20, 20));
        game.PointerUp(); // released elsewhere: no click
        button.Interactable = false;
        game.Press(new Vector2(540, 960));
        // Neither the press dragged away to (20, 20) nor the one on the disabled button adds an
        // entry.
        Assert.Equal(2, journal.Count);

        button.Interactable = true;
        game.MovePointer(new Vector2(540, 960));
        game.RunFrames(1);
        Assert.True(button.Hovered);
        Assert.True(game.LastFrame.SpriteOf("Start")!.Tint.R > 1f - 1e-6f); // white stays white; brightness is capped
    }

    [Fact]
    public void A_drop_down_list_opens_over_everything_chooses_and_closes_on_a_press_outside()
    {
        using var game = new HeadlessGame(1080, 1920);
        Dropdown list = null!;
        var changes = new List<int>();
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var go = Element("TimeLimit", canvas.Transform, new Vector2(600, 100));
            go.AddComponent<Image>();
            list = go.AddComponent<Dropdown>();
            list.Caption = Element("Caption", go.Transform, new Vector2(600, 100)).AddComponent<Label>();
            list.AddOptions(new[] { "No limit", "30 min", "20 min", "10 min" });
            // Selects "20 min", the option at index 2, without raising OnValueChanged.
            list.SetValueWithoutNotify(2);
            list.OnValueChanged += changes.Add;
            // A later sibling covering y from 1060 to 1660 in the window, right where the open
            // list hangs. It would hide the rows and take their presses if the list were handled
            // in plain sibling order.
            Element("Later", canvas.Transform, new Vector2(600, 600), position: new Vector2(0, -400)).AddComponent<Image>();
        });
        game.RunFrames(1);
        Assert.Equal("20 min", game.LastFrame.TextOf("Caption")!.Text);

        game.Press(new Vector2(540, 960));
        Assert.True(list.IsOpen);
        var frame = game.LastFrame;
        Assert.Equal("TimeLimit list", frame.Sprites[^1].Source); // drawn after the element made later
        Assert.Equal(new[] { "No limit", "30 min", "20 min", "10 min" }, frame.Texts.Where(t => t.Source == "TimeLimit list").Select(t => t.Text));
        // An edge frames the rows, so the list stands out wherever it hangs.
        var edge = frame.SpriteOf("TimeLimit list edge")!.Rect;
        foreach (var row in frame.Sprites.Where(r => r.Source == "TimeLimit list"))
            Assert.True(edge.X < row.Rect.X && edge.XMax > row.Rect.XMax && edge.Y <= row.Rect.Y && edge.YMax >= row.Rect.YMax);
        // Four rows of 96 make 384, and the edge adds 6 in height.
        Assert.Equal(4 * 96 + 6, edge.Height, 1);

        // Rows hang below the control, 96 reference px each: row 3 ("10 min") is 3.5 rows down.
        game.Press(new Vector2(540, 960 + 50 + 96 * 3.5f));
        Assert.False(list.IsOpen);
        // Reports the chosen index, once. The earlier silent selection of 2 is absent.
        Assert.Equal(new[] { 3 }, changes);
        Assert.Equal("10 min", game.LastFrame.TextOf("Caption")!.Text);

        game.Press(new Vector2(540, 960));
        game.PointerDown(new Vector2(50, 50)); // outside: closes, chooses nothing, and the press is the interface's
        Assert.False(list.IsOpen);
        // Read between the press and the release: the press that closes the list must not also
        // count as a press on the world.
        Assert.True(game.Host.Interface.PressConsumed);
        game.PointerUp();
        Assert.Equal(new[] { 3 }, changes);
    }

    [Fact]
    public void Toggles_images_and_group_opacity_show_as_set()
    {
        using var game = new HeadlessGame(1080, 1920);
        Toggle toggle = null!;
        Image fill = null!;
        var values = new List<bool>();
        // Pictures without layers are enough, because the frame reports them by name and nothing
        // is rasterised here.
        var picture = new Picture("bar", 10, 10, Array.Empty<PictureLayer>());
        var other = new Picture("bar-done", 10, 10, Array.Empty<PictureLayer>());
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var group = Element("Group", canvas.Transform, new Vector2(1080, 1920));
            group.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var t = Element("Sound", group.Transform, new Vector2(200, 100));
            // The image makes the toggle a target for the pointer.
            t.AddComponent<Image>();
            toggle = t.AddComponent<Toggle>();
            var check = Element("Check", t.Transform, new Vector2(50, 50)).AddComponent<Image>();
            check.Color = Color.White.WithAlpha(0.8f);
            toggle.Checkmark = check;
            toggle.OnValueChanged += values.Add;
            fill = Element("Fill", group.Transform, new Vector2(600, 40), position: new Vector2(0, 400)).AddComponent<Image>();
            fill.Picture = picture;
            fill.FillAmount = 0.25f;
        });
        game.RunFrames(1);
        // The toggle starts off, so its checkmark is missing from the frame and not merely
        // transparent.
        Assert.Null(game.LastFrame.SpriteOf("Check"));

        game.Press(new Vector2(540, 960));
        Assert.Equal(new[] { true }, values);
        var check = game.LastFrame.SpriteOf("Check")!;
        Assert.Equal(0.4f, check.Opacity, 4); // 0.8 under a group at 0.5
        var bar = game.LastFrame.SpriteOf("Fill")!;
        Assert.Equal(("bar", 0.25f), (bar.Picture, bar.FillAmount));

        // The override wins over Picture, which stays set.
        fill.OverridePicture = other;
        game.RunFrames(1);
        Assert.Equal("bar-done", game.LastFrame.SpriteOf("Fill")!.Picture);

        // A cross-fade changes the rendered opacity on top of the colour's alpha.
        fill.Color = Color.White.WithAlpha(0.8f);
        fill.CrossFadeAlpha(0f, 0.5f);
        game.RunSeconds(0.25);
        // Three factors multiply: colour alpha 0.8, group 0.5 and the fade at half of its 0.5 s.
        // That gives 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, game.LastFrame.SpriteOf("Fill")!.Opacity, 3);
        // The fade works on a separate factor and must leave the colour's own alpha alone.
        Assert.Equal(0.8f, fill.Alpha);
        game.RunSeconds(0.3);
        // After 0.55 s the fade has reached zero, and an invisible image is left out of the frame
        // altogether.
        Assert.Null(game.LastFrame.SpriteOf("Fill"));
        fill.RenderAlpha = 1;
        game.Press(new Vector2(540, 960));
        // The second press switches the toggle back, and the listener receives the new value each
        // time.
        Assert.Equal(new[] { true, false }, values);
    }

    /// <summary>
    /// Records pointer events with their frame number, so a test can check both their order and the
    /// frame in which they arrive.
    /// </summary>
    private sealed class TouchProbe : Component, IPointerHandler
    {
        public List<string> Seen = new();
        public void OnPointerDown() => Seen.Add($"down {Time.FrameCount}");
        public void OnPointerUp() => Seen.Add($"up {Time.FrameCount}");
        public void OnPointerClick() => Seen.Add($"click {Time.FrameCount}");
    }

    /// <summary>Takes presses for the world the way board code does: only when the interface lets them through.</summary>
    private sealed class BoardProbe : Component
    {
        public List<string> Taken = new();

        protected override void Update()
        {
            if (Input.PointerPressed && !Platform.Interface.IsPointerBlocked) Taken.Add($"{Input.PointerPosition.X},{Input.PointerPosition.Y}");
        }
    }

    [Fact]
    public void Pointer_handlers_get_down_up_and_click_on_the_nearest_object_up_from_the_hit()
    {
        using var game = new HeadlessGame(1080, 1920);
        TouchProbe probe = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var area = Element("TapArea", canvas.Transform, new Vector2(400, 400));
            // The probe's object has no image of its own; events reach it only by climbing from
            // the icon that was hit.
            probe = area.AddComponent<TouchProbe>();
            Element("Icon", area.Transform, new Vector2(100, 100)).AddComponent<Image>(); // the hit is a child without handlers
        });
        game.RunFrames(1);

        game.Press(new Vector2(540, 960));
        game.PointerDown(new Vector2(540, 960));
        game.MovePointer(new Vector2(900, 900));
        game.PointerUp();
        // Frame 1 was run above. PointerDown and PointerUp each run one frame and MovePointer
        // none, so the press takes frames 2 and 3, with the click in the frame of the release. The
        // second release happens outside the area: the pressed object still hears "up" but gets no
        // click.
        Assert.Equal(new[] { "down 2", "up 3", "click 3", "down 4", "up 5" }, probe.Seen);
    }

    [Fact]
    public void Presses_on_the_interface_or_under_a_modal_blocker_never_reach_the_world()
    {
        using var game = new HeadlessGame(1080, 1920);
        BoardProbe board = null!;
        GameObject popup = null!;
        game.StartWith(() =>
        {
            board = new GameObject("Board").AddComponent<BoardProbe>();
            var canvas = MakeCanvas();
            // Anchored to the top left corner, so its centre is at (100, 100) in the window. The
            // clock, anchored to the top right, is centred at (880, 100).
            Element("PauseButton", canvas.Transform, new Vector2(120, 120), new Vector2(0, 1), new Vector2(100, -100)).AddComponent<Image>();
            Element("Clock", canvas.Transform, new Vector2(300, 100), new Vector2(1, 1), new Vector2(-200, -100)).AddComponent<Label>().Text = "20:00";
            popup = Element("Popup", canvas.Transform, new Vector2(600, 400));
            popup.AddComponent<InputBlocker>();
            // Hidden at first, so the blocker must not affect the first three presses.
            popup.SetActive(false);
        });
        game.RunFrames(1);

        game.Press(new Vector2(100, 100)); // the pause button
        game.Press(new Vector2(880, 100)); // a label lets the press through
        game.Press(new Vector2(540, 1200));
        popup.SetActive(true);
        game.Press(new Vector2(540, 1500)); // outside the popup, but it is modal
        // Only the press through the label and the one on empty space arrive. The popup covers y
        // from 760 to 1160, so the last press at 1500 is held back by the blocker and not by a hit
        // on the popup.
        Assert.Equal(new[] { "880,100", "540,1200" }, board.Taken);
    }
}
