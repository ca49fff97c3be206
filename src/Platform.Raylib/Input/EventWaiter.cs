using System.Runtime.InteropServices;
using static Platform.Raylib.XLib;

namespace Platform.Raylib.Input;

/// <summary>
/// Lets the frame loop sleep in the window library's own event wait (input wakes it) and wakes it
/// from any thread or after a timeout by sending the window a message of no meaning from a connection
/// of our own. Where the window cannot be found (no X, no XWayland), it is off and the caller pumps.
/// </summary>
internal sealed unsafe class EventWaiter : IDisposable
{
    private const string X11 = XLib.LIBRARY;
    private const int CLIENT_MESSAGE = 33;
    // How often a wait whose wake can no longer be sent looks for news.
    private static readonly TimeSpan POLL_INTERVAL = TimeSpan.FromMilliseconds(16);

    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, byte* ev);
    [DllImport(X11)] private static extern int XFree(void* data);

    private readonly object gate = new();
    private readonly Timer timer;
    private IntPtr display;
    private readonly IntPtr wakeAtom;
    // A wake the server would not take: the library's event wait could then last until the next input,
    // so from then on a wait only sleeps a little and pumps.
    private volatile bool wakeLost;

    private EventWaiter(IntPtr display, IntPtr window)
    {
        this.display = display;
        Window = window;
        wakeAtom = XInternAtom(display, "PLATFORM_WAKE", false);
        timer = new Timer(_ => Wake());
    }

    /// <summary>The window's X id (the same on every connection).</summary>
    public IntPtr Window { get; }

    /// <summary>Finds this process's window (by its _NET_WM_PID) on a connection of our own; null when there is none.</summary>
    public static EventWaiter? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var window = FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", false), Environment.ProcessId, 3);
            if (window == IntPtr.Zero)
            {
                _ = XCloseDisplay(display); // always 0
                return null;
            }
            return new EventWaiter(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // A window manager puts the window in a frame of its own: a few levels down at most.
    private static IntPtr FindOwnWindow(IntPtr display, IntPtr parent, IntPtr pidAtom, int pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == null) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
                if (PidOf(display, children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
                for (int i = 0; i < count; i++)
                    if (FindOwnWindow(display, children[i], pidAtom, pid, depth - 1) is var found && found != IntPtr.Zero) return found;
            return IntPtr.Zero;
        }
        finally
        {
            _ = XFree(children); // always 1
        }
    }

    private static int PidOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, IntPtr.Zero, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try { return format == 32 && items == 1 ? (int)*(long*)data : -1; }
        finally { if (data != null) _ = XFree(data); }
    }

    /// <summary>Blocks in the window library's event wait until an event, a Wake or the timeout.</summary>
    public void Wait(TimeSpan timeout, Action pump)
    {
        if (wakeLost)
        {
            Thread.Sleep(timeout == Timeout.InfiniteTimeSpan || timeout > POLL_INTERVAL ? POLL_INTERVAL : timeout);
            pump();
            return;
        }
        if (timeout != Timeout.InfiniteTimeSpan) timer.Change(timeout, Timeout.InfiniteTimeSpan);
        Raylib_cs.Raylib.EnableEventWaiting();
        try { pump(); }
        finally
        {
            Raylib_cs.Raylib.DisableEventWaiting();
            timer.Change(Timeout.Infinite, Timeout.Infinite);
        }
    }

    /// <summary>Sends the window a client message, which ends the library's event wait. Safe from any thread.</summary>
    public void Wake()
    {
        lock (gate)
        {
            if (display == IntPtr.Zero) return;
            var ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.
            *(int*)ev = CLIENT_MESSAGE;
            *(IntPtr*)(ev + 32) = Window;
            *(IntPtr*)(ev + 40) = wakeAtom;
            *(int*)(ev + 48) = 32;
            if (XSendEvent(display, Window, false, 0, ev) == 0)
            {
                wakeLost = true;
                return;
            }
            _ = XFlush(display); // always 1
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        lock (gate)
        {
            if (display == IntPtr.Zero) return;
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
