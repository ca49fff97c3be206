using System.Runtime.InteropServices;

namespace Platform.Raylib.Tests;

/// <summary>
/// What a window manager does when the user clicks a window's close button: it sends the window a
/// WM_DELETE_WINDOW message. The test display has no window manager, so the test sends it.
/// </summary>
internal static unsafe class WindowManagerStandIn
{
    private const string X11 = "libX11.so.6";
    private const int CLIENT_MESSAGE = 33;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte* xevent);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    public static void RequestClose(string displayName, long window)
    {
        var display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, $"cannot open display {displayName}");
        try
        {
            var xevent = stackalloc byte[192];
            new Span<byte>(xevent, 192).Clear();
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.
            *(int*)xevent = CLIENT_MESSAGE;
            *(IntPtr*)(xevent + 32) = (IntPtr)window;
            *(IntPtr*)(xevent + 40) = XInternAtom(display, "WM_PROTOCOLS", false);
            *(int*)(xevent + 48) = 32;
            *(IntPtr*)(xevent + 56) = XInternAtom(display, "WM_DELETE_WINDOW", false);
            if (XSendEvent(display, (IntPtr)window, false, IntPtr.Zero, xevent) == 0) throw new InvalidOperationException("The close message was not sent");
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
