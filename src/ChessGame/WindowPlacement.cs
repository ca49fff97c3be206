using Platform;
using Platform.Backend;
using Platform.Raylib;

/// <summary>
/// Where the game's window opens: where and as large as it was left, else a landscape window of
/// about 80 % of the monitor's height, centred. Kept in the preferences when the game ends, its size in
/// pixels at 96 dpi, so that on a desktop of another scale (DesktopScale) it opens as large to the eye.
/// </summary>
public static class WindowPlacement
{
    public const string KEY_X = "window_x", KEY_Y = "window_y", KEY_WIDTH = "window_width", KEY_HEIGHT = "window_height";
    public const float HEIGHT_SHARE = 0.8f;
    /// <summary>Width over height of a first window: the board, its margins and a full side panel.</summary>
    public const float ASPECT = 1.75f;
    public const float MAX_WIDTH_SHARE = 0.95f;

    /// <summary>The first window's place for a monitor: (x, y, width, height).</summary>
    public static (int X, int Y, int Width, int Height) Default(int monitorWidth, int monitorHeight)
    {
        int height = (int)(monitorHeight * HEIGHT_SHARE);
        int width = Math.Min((int)(height * ASPECT), (int)(monitorWidth * MAX_WIDTH_SHARE));
        return ((monitorWidth - width) / 2, (monitorHeight - height) / 2, width, height);
    }

    /// <summary>Places the hidden window and shows it.</summary>
    public static void Restore(RaylibBackend window, PreferenceStore preferences, DebugLog log)
    {
        var monitor = window.MonitorSize;
        int monitorWidth = monitor.X > 0 ? (int)monitor.X : 1280, monitorHeight = monitor.Y > 0 ? (int)monitor.Y : 800;
        var (x, y, width, height) = Default(monitorWidth, monitorHeight);
        if (preferences.HasKey(KEY_WIDTH) && preferences.HasKey(KEY_HEIGHT))
        {
            // A kept place that no longer fits the monitor (another screen) is pulled back onto it.
            float scale = window.Scale;
            width = Math.Clamp((int)(preferences.GetInt(KEY_WIDTH, width) * scale), window.MinWidth, Math.Max(window.MinWidth, monitorWidth));
            height = Math.Clamp((int)(preferences.GetInt(KEY_HEIGHT, height) * scale), window.MinHeight, Math.Max(window.MinHeight, monitorHeight));
            x = Math.Clamp(preferences.GetInt(KEY_X, x), 0, Math.Max(0, monitorWidth - width));
            y = Math.Clamp(preferences.GetInt(KEY_Y, y), 0, Math.Max(0, monitorHeight - height));
        }
        window.PlaceWindow(x, y, width, height);
        window.ShowWindow();
        log.Write(LogLevel.Info, FormattableString.Invariant($"Window: {width}x{height} at {x},{y} (desktop scale {window.Scale:0.##})"));
    }

    /// <summary>Keeps the window's size and place for the next start.</summary>
    public static void Save(RaylibBackend window, PreferenceStore preferences)
    {
        var size = window.ScreenSize;
        var at = window.WindowPosition;
        if (size.X <= 0 || size.Y <= 0) return;
        preferences.SetInt(KEY_WIDTH, (int)MathF.Round(size.X / window.Scale));
        preferences.SetInt(KEY_HEIGHT, (int)MathF.Round(size.Y / window.Scale));
        preferences.SetInt(KEY_X, (int)at.X);
        preferences.SetInt(KEY_Y, (int)at.Y);
        preferences.Save();
    }
}
