namespace Platform.Raylib;

/// <summary>
/// Checks for a display before the window library tries: the library's GLFW speaks X11 only
/// (Wayland desktops run it through XWayland), and when it cannot connect it crashes inside its
/// set-up instead of reporting. Only the environment is read: knocking on the server first (an
/// Xlib connection, even a bare socket) was seen to make the library's own connection fail under load.
/// </summary>
internal static class WindowSystem
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Unavailable() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no X display (DISPLAY is unset)"
            : null;
}
