/*
 * Checks the screen geometry helpers: safe area insets, conversion of points between world, screen
 * and rectangles, the test for a pointer over the interface, and the component that swaps vertical
 * margins on notched screens. Each test starts its own HeadlessGame with a chosen window size and
 * safe area, because UIUtils reads the screen from the running game and not from arguments. Scenes
 * are built in the StartWith callback, and frames are run before layout or pointer results are
 * read.
 */
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public class UIUtilsTests
{
    [Fact]
    public void FullSafeAreaHasNoInsets()
    {
        using var game = new HeadlessGame(1080, 2400);
        Assert.False(UIUtils.HasSafeAreaDistanceHorizontal);
        Assert.False(UIUtils.HasSafeAreaDistanceVertical);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenHorizontal);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenVertical);
    }

    [Fact]
    public void NotchedScreenSplitsTheInsetOverTwoEdges()
    {
        using var game = new HeadlessGame(1080, 2400, safeArea: new RectF(0, 80, 1080, 2280));
        Assert.True(UIUtils.HasSafeAreaDistanceVertical);
        Assert.False(UIUtils.HasSafeAreaDistanceHorizontal);
        // The safe area is 2280 high on a 2400 screen, which leaves 120. The result is half of
        // that, 60, although the two edges differ here (80 and 40).
        Assert.Equal(60f, UIUtils.DistanceSafeAreaToScreenVertical);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenHorizontal);
    }
}

public class UIUtilsPointTests
{
    [Fact]
    public void PointsConvertBetweenWorldScreenAndRectangles()
    {
        using var game = new HeadlessGame(540, 960);
        Camera? camera = null;
        Canvas? canvas = null;
        RectTransform? area = null, marker = null;
        GameObject? piece = null;
        game.StartWith(() =>
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            // The size is half the visible height, so the camera shows 16 world units from bottom
            // to top.
            camera.OrthographicSize = 8f;
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var a = new GameObject("Area", canvas.Transform);
            area = a.AddComponent<RectTransform>();
            area.SizeDelta = new System.Numerics.Vector2(600, 600);
            a.AddComponent<Image>();
            var m = new GameObject("Marker", canvas.Transform);
            marker = m.AddComponent<RectTransform>();
            marker.SizeDelta = new System.Numerics.Vector2(20, 20);
            marker.AnchoredPosition = new System.Numerics.Vector2(100, -50);
            piece = new GameObject("Piece");
            piece.Transform.Position = new System.Numerics.Vector3(1, 2, 0);
        });
        game.RunFrames(1);

        // The canvas is 1080 wide on a 540 window; the camera shows 16 units over 1920 reference pixels.
        var local = UIUtils.WorldPointToLocalPointInRectangle(new System.Numerics.Vector3(1, 2, 0), camera!, canvas!, area!);
        // 1920 reference pixels over 16 units make 120 per unit, so the world point (1, 2) lands
        // at (120, 240) from the centre of the area.
        Assert.Equal(120f, local.X, 2);
        Assert.Equal(240f, local.Y, 2);
        // The piece stands at the same world point, so both ways must agree exactly.
        Assert.Equal(local, UIUtils.TranslateLocalPointBetweenRectangles(camera!, canvas!, piece!.Transform, area!));
        var markerLocal = UIUtils.TranslateLocalPointBetweenRectangles(camera!, canvas!, marker!.Transform, area!);
        // Marker and area hang on the same canvas and the area sits at its centre, so the marker's
        // anchored position comes back unchanged.
        Assert.Equal(100f, markerLocal.X, 2);
        Assert.Equal(-50f, markerLocal.Y, 2);

        // The middle of the 540 by 960 window lies inside the area, which covers 300 by 300 window
        // pixels there. The later point (5, 5) lies in a corner outside it.
        game.MovePointer(new System.Numerics.Vector2(270, 480));
        game.RunFrames(1);
        Assert.True(UIUtils.IsPointerOverUIObject());
        game.MovePointer(new System.Numerics.Vector2(5, 5));
        game.RunFrames(1);
        Assert.False(UIUtils.IsPointerOverUIObject());
    }
}

/// <summary>
/// Follows one panel through its first two frames, with and without a notch, to show when the
/// component replaces the margins and which ones it touches.
/// </summary>
public class SafeAreaVerticalMarginModifierTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MarginsAreReplacedOneFrameAfterStartOnlyOnANotchedScreen(bool notched)
    {
        // Passing null leaves the whole screen as the safe area, which is the case where the
        // margins must stay.
        using var game = new HeadlessGame(1080, 2400, safeArea: notched ? new RectF(0, 80, 1080, 2280) : null);
        RectTransform? rect = null;
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var panel = new GameObject("Panel", canvas.Transform);
            rect = panel.AddComponent<RectTransform>();
            // Left and bottom become OffsetMin as (10, 20), while right and top become OffsetMax
            // with the sign reversed, as (-30, -40).
            rect.Stretch(left: 10, bottom: 20, right: 30, top: 40);
            var modifier = panel.AddComponent<SafeAreaVerticalMarginModifier>();
            // Both margins are set in the start callback, before the first frame, so they are in
            // place when the waiting routine applies them.
            modifier.modifiedMarginTop = 150;
            modifier.modifiedMarginBottom = 90;
        });
        game.RunFrames(1); // Start: the routine waits a frame
        Assert.Equal(new System.Numerics.Vector2(-30, -40), rect!.OffsetMax);
        game.RunFrames(1);
        // With a notch only the vertical parts change: top 40 becomes 150 and bottom 20 becomes
        // 90, while left 10 and right 30 stay.
        Assert.Equal(notched ? new System.Numerics.Vector2(-30, -150) : new System.Numerics.Vector2(-30, -40), rect.OffsetMax);
        Assert.Equal(notched ? new System.Numerics.Vector2(10, 90) : new System.Numerics.Vector2(10, 20), rect.OffsetMin);
    }
}
