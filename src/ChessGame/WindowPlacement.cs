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

    /// <summary>X windows are at most this many pixels on a side.</summary>
    public const int MAX_SIDE = 32767;

    /// <summary>Places the hidden window and shows it.</summary>
    public static void Restore(RaylibBackend window, PreferenceStore preferences, DebugLog log)
    {
        var monitor = window.MonitorSize;
        int monitorWidth = monitor.X > 0 ? (int)monitor.X : 1280, monitorHeight = monitor.Y > 0 ? (int)monitor.Y : 800;
        int? Kept(string key) => preferences.HasKey(key) ? preferences.GetInt(key, int.MinValue) : null;
        var (x, y, width, height, problem) = Choose(Kept(KEY_X), Kept(KEY_Y), Kept(KEY_WIDTH), Kept(KEY_HEIGHT), monitorWidth, monitorHeight,
            window.Scale, window.MinWidth, window.MinHeight);
        if (problem != null) log.Write(LogLevel.Warning, $"Window place in {preferences.FilePath} set aside: {problem}; the default place applies");
        window.PlaceWindow(x, y, width, height);
        window.ShowWindow();
        log.Write(LogLevel.Info, FormattableString.Invariant($"Window: {width}x{height} at {x},{y} (desktop scale {window.Scale:0.##})"));
    }

    /// <summary>
    /// The window's place from the kept values (null: none kept; sizes at 96 dpi, shown at the desktop's
    /// scale). A size no window can have, or a place off the monitor altogether, is set aside with the
    /// reason and the default applies; a kept place that only no longer fits the monitor (another screen)
    /// is pulled back onto it.
    /// </summary>
    public static (int X, int Y, int Width, int Height, string? Problem) Choose(int? keptX, int? keptY, int? keptWidth, int? keptHeight,
        int monitorWidth, int monitorHeight, float scale = 1f, int minWidth = RaylibBackend.MIN_WIDTH, int minHeight = RaylibBackend.MIN_HEIGHT)
    {
        var (x, y, width, height) = Default(monitorWidth, monitorHeight);
        if (keptWidth is not { } w || keptHeight is not { } h) return (x, y, width, height, null);
        string? problem = w < RaylibBackend.MIN_WIDTH || w > MAX_SIDE ? $"{KEY_WIDTH} {w} is not a window width ({RaylibBackend.MIN_WIDTH}..{MAX_SIDE})"
            : h < RaylibBackend.MIN_HEIGHT || h > MAX_SIDE ? $"{KEY_HEIGHT} {h} is not a window height ({RaylibBackend.MIN_HEIGHT}..{MAX_SIDE})"
            : keptX is { } kx && (kx >= monitorWidth || kx + w * scale <= 0) ? $"{KEY_X} {kx} puts the window off the {monitorWidth}-pixel-wide screen"
            : keptY is { } ky && (ky >= monitorHeight || ky + h * scale <= 0) ? $"{KEY_Y} {ky} puts the window off the {monitorHeight}-pixel-high screen"
            : null;
        if (problem != null) return (x, y, width, height, problem);
        width = Math.Clamp((int)(w * scale), minWidth, Math.Max(minWidth, monitorWidth));
        height = Math.Clamp((int)(h * scale), minHeight, Math.Max(minHeight, monitorHeight));
        x = Math.Clamp(keptX ?? x, 0, Math.Max(0, monitorWidth - width));
        y = Math.Clamp(keptY ?? y, 0, Math.Max(0, monitorHeight - height));
        return (x, y, width, height, null);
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
