using System.Runtime.InteropServices;

namespace Platform.Raylib.Tests;

/// <summary>
/// Another program's window shown over the game's and closed again, as a dialog or a menu would be: the
/// X server keeps nothing of what it covered and sends the game's window Expose events for it.
/// </summary>
internal static class CoveringWindow
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)]
    private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height,
        uint borderWidth, ulong border, ulong background);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);

    /// <summary>Shows a white window over the screen area for a moment, then closes it.</summary>
    public static void PassOver(string displayName, int x, int y, int width, int height)
    {
        var display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, $"cannot open display {displayName}");
        try
        {
            var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, 0, 0, 0xFFFFFF);
            _ = XMapWindow(display, cover);
            _ = XSync(display, false);
            Thread.Sleep(100);
            _ = XDestroyWindow(display, cover);
            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
