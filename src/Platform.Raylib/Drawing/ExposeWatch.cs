using System.Runtime.InteropServices;
using static Platform.Raylib.XLib;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Tells when the X server lost what the window showed (its Expose events: the window mapped, uncovered,
/// resized), on a connection of our own, since the window library keeps those events to itself. A
/// frame shown in part is then shown whole. Events on a window go to every connection that asks.
/// </summary>
internal sealed unsafe class ExposeWatch : IDisposable
{
    private const string X11 = XLib.LIBRARY;
    private const long EXPOSURE_MASK = 1L << 15;
    private const int EXPOSE = 12;

    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);

    private IntPtr display;

    private ExposeWatch(IntPtr display) => this.display = display;

    /// <summary>Watches the window (its X id); null when there is no X connection.</summary>
    public static ExposeWatch? TryStart(IntPtr window)
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            _ = XSelectInput(display, window, EXPOSURE_MASK); // always 1; a bad window comes as an error event
            _ = XFlush(display); // always 1
            return new ExposeWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when some of the window was exposed since the last call.</summary>
    public bool TakeExposed()
    {
        if (display == IntPtr.Zero) return false;
        bool exposed = false;
        var ev = stackalloc byte[192]; // an XEvent
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev); // always 0
            if (*(int*)ev == EXPOSE) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
