/*
 * Runs small scenes in a headless game and checks the path between world units and screen pixels:
 * the camera's mapping, the recorded frame, the detection of unchanged frames, and pointer and key
 * input. Each scene is built inside the StartWith callback; frames are then run, and the
 * assertions read the last frame, the backend's counters, the log or a list filled by a component.
 * With a camera half height of 8, the default window works out at 60 pixels per unit around the
 * centre (270, 480), and the expected pixel values rest on that.
 */
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace Platform.Tests.Rendering;

/// <summary>Logs the name of the collider under every press, as board code does.</summary>
public sealed class PressReporter : Component
{
    /// <summary>
    /// Needs a main camera in the scene, because the pointer position is in pixels while colliders
    /// are looked up in world units.
    /// </summary>
    protected override void Update()
    {
        // One line per press: without this guard every frame would log, and the exact list
        // compared in the press test would no longer match.
        if (!Input.PointerPressed) return;
        var world = Camera.Main!.ScreenToWorld(Input.PointerPosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        // The format rounds to two decimals and drops trailing zeros, which hides the float error
        // of the trip through pixels: -4.41667 prints as -4.42 and 1.0 as 1.
        Log.Info($"pressed {hit?.Name ?? "nothing"} at {world.X:0.##},{world.Y:0.##}");
    }
}

public class WorldDrawingTests
{
    /// <summary>
    /// Holds no layers, since the tests look at place, size and opacity and never at the drawn
    /// content.
    /// </summary>
    private static readonly Picture Square = new("square", 100, 100, Array.Empty<PictureLayer>());

    /// <summary>
    /// The object's name, not the picture's, comes back as Source in the recorded frame, so give
    /// each sprite of a scene its own name.
    /// </summary>
    private static SpriteRenderer Sprite(string name, float x, float y, int order, float alpha = 1f)
    {
        var s = new GameObject(name).AddComponent<SpriteRenderer>();
        s.Transform.Position = new Vector3(x, y, 0);
        s.Picture = Square;
        s.SortingOrder = order;
        s.Alpha = alpha;
        return s;
    }

    /// <summary>
    /// The half height is in world units: 8 shows 16 units from top to bottom, so a view 960 pixels
    /// high has 960 / 16 = 60 pixels per unit.
    /// </summary>
    private static Camera MakeCamera(float halfHeight = 8f)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = halfHeight;
        camera.BackgroundColor = Color.FromHex("#262421");
        return camera;
    }

    /// <summary>
    /// World y points up and screen y down, so (1, 2) lands at 270 + 60 = 330 and 480 - 120 = 360.
    /// In the landscape row, (-2, -8) gives 960 - 180 = 780 and 720 + 720 = 1440. In the tall row a
    /// unit is 1080 / 9 = 120 pixels, so y = 8 gives 1200 - 960 = 240.
    /// </summary>
    [Theory]
    // Portrait window of the reference shape: 60 px per unit, centre (270, 480).
    [InlineData(540, 960, 0f, 0f, 270f, 480f)]
    [InlineData(540, 960, 1f, 2f, 330f, 360f)]
    // Landscape window: the view is the centred 9:16 column (90 px per unit), pillarboxed.
    [InlineData(1920, 1440, 0f, 0f, 960f, 720f)]
    [InlineData(1920, 1440, -2f, -8f, 780f, 1440f)]
    // Too tall: bars above and below; the width decides (1080 wide view is 1920 high).
    [InlineData(1080, 2400, 4.5f, 8f, 1080f, 240f)]
    public void The_camera_maps_world_to_screen_and_back(int w, int h, float wx, float wy, float sx, float sy)
    {
        using var game = new HeadlessGame(w, h);
        Camera camera = null!;
        game.StartWith(() => camera = MakeCamera());

        var screen = camera.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        var back = camera.ScreenToWorld(screen);
        Assert.Equal(wx, back.X, 4);
        Assert.Equal(wy, back.Y, 4);
        // The aspect is that of the view, not of the window, so it stays 9:16 in all rows.
        Assert.Equal(9f / 16f, camera.Aspect, 4);
    }

    [Fact]
    public void A_frame_records_sprites_in_drawing_order_with_their_place_and_opacity()
    {
        using var game = new HeadlessGame();
        game.StartWith(() =>
        {
            MakeCamera();
            Sprite("top", 0, 0, 11);
            Sprite("first of 4", 1, 0, 4);
            Sprite("second of 4", 2, 0, 4, alpha: 0.5f);
            // This sprite and the inactive one have the highest sorting orders, so they would end
            // the list if the frame did not leave them out.
            Sprite("invisible", 0, 0, 20, alpha: 0f);
            Sprite("inactive", 0, 0, 30).GameObject.SetActive(false);
            var label = new GameObject("label").AddComponent<TextRenderer>();
            label.Text = "20:00";
            label.FontSize = 1f;
            label.SortingOrder = 12;
        });
        game.RunFrames(1);

        var frame = game.LastFrame;
        // Lower orders are drawn first, and equal orders keep the order of creation. The label has
        // order 12 but is recorded as a text, so it does not appear among the sprites.
        Assert.Equal(new[] { "first of 4", "second of 4", "top" }, frame.Sprites.Select(s => s.Source));
        var second = frame.SpriteOf("second of 4")!;
        Assert.Equal(0.5f, second.Opacity);
        Assert.Equal(new Vector2(390, 480), second.Position); // x = 270 + 2 * 60
        Assert.Equal(60f, second.Rect.Width); // 100 px at 100 px per unit is one unit
        var text = frame.FindText("20:00")!;
        Assert.Equal(new Vector2(270, 480), text.Position);
        Assert.Equal(60f, text.FontSize);
        Assert.Equal(Color.FromHex("#262421"), frame.Background);
    }

    [Fact]
    public void A_frame_that_draws_the_same_as_the_last_is_presented_as_unchanged()
    {
        using var game = new HeadlessGame();
        SpriteRenderer moving = null!;
        game.StartWith(() =>
        {
            MakeCamera();
            moving = Sprite("piece", 0, 0, 5);
        });
        game.RunFrames(3);
        // Only the first of the three frames differs from what was presented before it.
        Assert.Equal(1, game.Backend.ChangedCount);
        moving.Transform.Position = new Vector3(1, 0, 0);
        game.RunFrames(2);
        Assert.Equal(2, game.Backend.ChangedCount);
        // Unchanged frames are still presented, so this counts all 3 + 2 frames.
        Assert.Equal(5, game.Backend.PresentCount);
    }

    [Fact]
    public void A_press_at_a_world_point_reaches_the_collider_there()
    {
        using var game = new HeadlessGame();
        game.StartWith(() =>
        {
            MakeCamera();
            var board = new GameObject("Board");
            // With a size of 8 around (0, 1) the board covers x from -4 to 4 and y from -3 to 5,
            // so -3.9,-2.9 is just inside and 4.1,1 just outside.
            board.Transform.Position = new Vector3(0, 1, 0);
            board.AddComponent<BoxCollider2D>().Size = new Vector2(8, 8);
            var knob = new GameObject("Knob", board.Transform);
            // The local position adds to the board's: (3, 3) + (0, 1) = (3, 4). Without the scale
            // the knob would end at x = 3.25, and the press at 3.4 would hit the board instead.
            knob.Transform.LocalPosition = new Vector3(3, 3, 0);
            knob.Transform.LocalScale = new Vector3(2, 2, 1);
            knob.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            new GameObject("input").AddComponent<PressReporter>();
        });
        game.RunFrames(1);

        game.PressWorld(new Vector2(-3.9f, -2.9f));
        game.PressWorld(new Vector2(3.4f, 4.4f)); // inside the scaled knob (1 x 1 around (3, 4)), made later, on top
        game.PressWorld(new Vector2(4.1f, 1f));
        // Given in pixels, unlike the presses above: (5 - 270) / 60 = -4.42 and (480 - 5) / 60 =
        // 7.92, which is beyond the board.
        game.Press(new Vector2(5, 5));

        var presses = game.Log.Where(l => l.Message.StartsWith("pressed", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.Equal(new[]
        {
            "pressed Board at -3.9,-2.9", "pressed Knob at 3.4,4.4", "pressed nothing at 4.1,1", "pressed nothing at -4.42,7.92",
        }, presses);
    }

    [Fact]
    public void Input_reports_press_and_release_in_their_own_frames_and_keys_for_one_frame()
    {
        using var game = new HeadlessGame();
        var seen = new List<string>();
        var watcher = new Template("watcher", go => go.AddComponent<InputWatcher>().Seen = seen);
        game.StartWith(() => GameObject.Instantiate(watcher));
        game.RunFrames(1);
        game.PointerDown(new Vector2(10, 20));
        game.RunFrames(1);
        game.PointerUp();
        game.PressKey(Key.Escape);
        game.RunFrames(1);
        // The list must match exactly, so a press or key reported in a second frame would add an
        // entry and fail the test.
        Assert.Equal(new[] { "pressed 10,20", "down", "released", "key Escape" }, seen);
    }

    private sealed class InputWatcher : Component
    {
        public List<string> Seen = null!;

        protected override void Update()
        {
            // The else keeps one frame from adding both entries, so "down" stands for a frame in
            // which the pointer is held but was not just pressed.
            if (Input.PointerPressed) Seen.Add($"pressed {Input.PointerPosition.X},{Input.PointerPosition.Y}");
            else if (Input.PointerDown) Seen.Add("down");
            if (Input.PointerReleased) Seen.Add("released");
            if (Input.KeyPressed(Key.Escape)) Seen.Add("key Escape");
        }
    }
}
