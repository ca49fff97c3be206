using Platform;

namespace KeloCommon;

/// <summary>Safe-area measures (screen pixels) and point conversions between world, screen and layout.</summary>
public static partial class UIUtils
{
    public static bool HasSafeAreaDistanceHorizontal => Screen.Width - Screen.SafeArea.Width > 0;

    public static bool HasSafeAreaDistanceVertical => Screen.Height - Screen.SafeArea.Height > 0;

    /// <summary>Half the horizontal inset, as if it were split evenly between the two edges.</summary>
    public static float DistanceSafeAreaToScreenHorizontal => (Screen.Width - Screen.SafeArea.Width) * 0.5f;

    public static float DistanceSafeAreaToScreenVertical => (Screen.Height - Screen.SafeArea.Height) * 0.5f;
}

public static partial class UIUtils
{
    /// <summary>True when an interface element that catches the pointer is under it.</summary>
    public static bool IsPointerOverUIObject() => Interface.IsPointerOverElement;

    /// <summary>
    /// A world point in the local space of a layout rectangle (origin at its pivot, reference pixels):
    /// projected to the screen with the camera, then into the rectangle. Canvases here are drawn as
    /// screen overlays, so the second step needs no camera of the canvas.
    /// </summary>
    public static System.Numerics.Vector2 WorldPointToLocalPointInRectangle(System.Numerics.Vector3 worldPoint,
        Camera camera, Canvas canvas, RectTransform parentRect)
    {
        return parentRect.ScreenToLocal(camera.WorldToScreen(worldPoint));
    }

    /// <summary>
    /// Where the target stands, in the local space of another rectangle. An interface element stands
    /// at its pivot on the screen; a world object where the camera shows it.
    /// </summary>
    public static System.Numerics.Vector2 TranslateLocalPointBetweenRectangles(Camera camera, Canvas canvas,
        Transform target, RectTransform anotherParentRect)
    {
        var rect = target.GameObject.GetComponent<RectTransform>();
        if (rect == null) return WorldPointToLocalPointInRectangle(target.Position, camera, canvas, anotherParentRect);
        var screen = rect.ScreenRect;
        var point = new System.Numerics.Vector2(screen.X + screen.Width * rect.Pivot.X, screen.Y + screen.Height * (1f - rect.Pivot.Y));
        return anotherParentRect.ScreenToLocal(point);
    }
}
