/*
 * Checks the conversion of a world point to canvas coordinates and the test for a pointer over an
 * element, both against a 600x600 area centred on a canvas in a half-size window.
 */
using System.Numerics;
using Platform;
using Platform.Headless;

namespace KeloUI.Tests;

public class UiUtilsTests
{
    [Fact]
    public void WorldPointLandsInTheRectanglesLocalSpaceAndThePointerIsSeenOverElements()
    {
        using var game = new HeadlessGame(540, 960);
        Camera? camera = null;
        Canvas? canvas = null;
        RectTransform? area = null;
        game.StartWith(() =>
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.OrthographicSize = 8f;
            canvas = Scene.Canvas();
            var obj = Scene.Element("Area", canvas.Transform, new Vector2(600, 600));
            obj.AddComponent<Image>();
            area = obj.GetComponent<RectTransform>();
        });
        game.RunFrames(1);

        // An orthographic size of 8 makes the view 16 units high over 1920 canvas units, so one
        // world unit is 120: -1 gives -120 and 0.5 gives 60.
        var local = UiUtils.WorldPointToCanvasLocalPoint(new Vector3(-1, 0.5f, 0), camera!, canvas!, area!);
        Assert.Equal(-120f, local.X, 2);
        Assert.Equal(60f, local.Y, 2);

        game.MovePointer(new Vector2(270, 480));
        game.RunFrames(1);
        Assert.True(UiUtils.IsPointerOverUIObject());
        game.MovePointer(new Vector2(5, 950));
        game.RunFrames(1);
        Assert.False(UiUtils.IsPointerOverUIObject());
    }
}
