using System.Numerics;
using Platform;

namespace KeloUI.Tests;

/// <summary>Small builders for interface fixtures on the 1080x1920 canvas.</summary>
internal static class Scene
{
    public static Canvas Canvas() => new GameObject("Canvas").AddComponent<Canvas>();

    public static GameObject Element(string name, Transform parent, Vector2 size, Vector2? anchor = null)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f, 0.5f));
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>The window point at the centre of an element (after a frame has laid it out).</summary>
    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    public static Picture Picture(string name, int width, int height) =>
        new(name, width, height, [new RoundedRectLayer(new RectF(0, 0, width, height), 4, Color.White)]);
}
