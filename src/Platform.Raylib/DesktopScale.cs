using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// How much larger than at 96 dpi the desktop draws: GDK_SCALE or QT_SCALE_FACTOR where the session sets
/// one, else the X resource Xft.dpi over 96 (what the desktop's font settings write). Window sizes the game
/// keeps are in these units, so a window opens as large to the eye at any scale, its texts as sharp.
/// </summary>
public static class DesktopScale
{
    public const float MIN = 1f, MAX = 4f;
    private const float BASE_DPI = 96f;

    /// <summary>The scale of the desktop the process runs on (1 where nothing says otherwise).</summary>
    public static float Read() => From(Environment.GetEnvironmentVariable, XResources);

    /// <summary>The scale from the environment's variables and the X resources' text.</summary>
    public static float From(Func<string, string?> environment, Func<string?> resources)
    {
        foreach (var variable in new[] { "GDK_SCALE", "QT_SCALE_FACTOR" })
            if (Number(environment(variable)) is { } scale) return Math.Clamp(scale, MIN, MAX);
        return Dpi(resources()) is { } dpi ? Math.Clamp(dpi / BASE_DPI, MIN, MAX) : MIN;
    }

    // "Xft.dpi:\t192" among the resources, one a line.
    private static float? Dpi(string? resources)
    {
        if (resources == null) return null;
        foreach (var line in resources.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim() == "Xft.dpi") return Number(line[(colon + 1)..]);
        }
        return null;
    }

    private static float? Number(string? text) =>
        float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value > 0
            ? value : null;

    // The RESOURCE_MANAGER text of the display (xrdb's), on a connection of our own.
    private static string? XResources()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XLib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(XResourceManagerString(display)); }
            finally { _ = XLib.XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport(XLib.LIBRARY)] private static extern IntPtr XResourceManagerString(IntPtr display);
}
