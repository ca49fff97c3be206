using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Asks the X server for a connection before the window library tries: the library's GLFW speaks
/// X11 (Wayland desktops run it through XWayland), and without a server it fails inside its window
/// set-up in a way that can end the process instead of reporting.
/// </summary>
internal static class WindowSystem
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no X display (DISPLAY is unset)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the X display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library is missing (install libx11-6; ./play.sh does)";
        }
    }
}
