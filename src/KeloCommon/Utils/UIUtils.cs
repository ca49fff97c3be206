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
