using System.Numerics;
using KeloCommon;
using Platform;

namespace KeloUI;

/// <summary>The kit's pointer helpers: the common library's, under the names the kit's screens use.</summary>
public static class UiUtils
{
    /// <summary>True when an interface element that catches the pointer is under it.</summary>
    public static bool IsPointerOverUIObject() => UIUtils.IsPointerOverUIObject();

    /// <summary>
    /// A world point in the local space of a layout rectangle (origin at its pivot, reference pixels),
    /// projected to the screen with the given camera. Canvases here are drawn as screen overlays, so
    /// the common library's conversion, which needs no camera of the canvas, is this one.
    /// </summary>
    public static Vector2 WorldPointToCanvasLocalPoint(Vector3 worldPoint, Camera camera, Canvas canvas, RectTransform parentRect) =>
        UIUtils.WorldPointToLocalPointInRectangle(worldPoint, camera, canvas, parentRect);
}
