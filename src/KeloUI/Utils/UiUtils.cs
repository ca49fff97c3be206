using System.Numerics;
using Platform;

namespace KeloUI;

public static class UiUtils
{
    /// <summary>True when an interface element that catches the pointer is under it.</summary>
    public static bool IsPointerOverUIObject() => Interface.IsPointerOverElement;

    /// <summary>
    /// A world point in the local space of a layout rectangle (origin at its pivot, reference pixels):
    /// projected to the screen with the given camera, then into the rectangle. Canvases here are drawn
    /// as screen overlays, so the second step needs no camera.
    /// </summary>
    public static Vector2 WorldPointToCanvasLocalPoint(Vector3 worldPoint, Camera camera, Canvas canvas, RectTransform parentRect)
    {
        var screen = camera.WorldToScreen(worldPoint);
        return parentRect.ScreenToLocal(screen);
    }
}
