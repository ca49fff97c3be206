using System.Numerics;
using System.Runtime.InteropServices;
using static Platform.Raylib.XLib;

namespace Platform.Raylib.Input;

/// <summary>A press or release of the left button and the pointer's place then, in window pixels (no
/// place when the server could not say).</summary>
internal readonly record struct RawButtonEvent(bool Press, Vector2? At);

/// <summary>
/// Reads presses and releases of the left mouse button as the X server reports them (XInput2 raw
/// events, on a connection of our own), on a thread of its own that sleeps until the server sends
/// something. The window library keeps only the button's state and the pointer's place at each event
/// pump, so a click between two pumps would vanish and a release would take the place the pointer
/// moved on to; here each comes as it happened, with the pointer's place read as it came, and the
/// window's event wait is woken for it. Where X or XInput2 is missing, the watch stays off.
/// </summary>
internal sealed unsafe class RawButtonWatch : IDisposable
{
    private const string X11 = XLib.LIBRARY;
    private const string XI = "libXi.so.6";
    private const string LIBC = "libc";
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int LEFT_BUTTON = 1;
    private const short POLL_IN = 0x1;
    private const short POLL_CLOSED = 0x8 | 0x10 | 0x20; // POLLERR, POLLHUP, POLLNVAL

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The head of XGenericEventCookie (64-bit layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    private struct Cookie
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);
    [DllImport(XI)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(XI)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
    [DllImport(LIBC, SetLastError = true)] private static extern int poll(PollFd* fds, ulong count, int timeout);
    [DllImport(LIBC)] private static extern int pipe(int* fds);
    [DllImport(LIBC)] private static extern nint write(int fd, byte* buffer, nuint count);
    [DllImport(LIBC)] private static extern int close(int fd);

    private IntPtr display;
    private readonly IntPtr window;
    private readonly int opcode;
    private readonly Action arrived;
    private readonly List<RawButtonEvent> inbox = new();
    /// <summary>Written to end the reader's sleep when the watch is disposed.</summary>
    private readonly int stopRead, stopWrite;
    private readonly Thread reader;

    private RawButtonWatch(IntPtr display, int opcode, IntPtr window, Action arrived, int stopRead, int stopWrite)
    {
        this.display = display;
        this.opcode = opcode;
        this.window = window;
        this.arrived = arrived;
        this.stopRead = stopRead;
        this.stopWrite = stopWrite;
        reader = new Thread(Read) { IsBackground = true, Name = "X button watch" };
        reader.Start();
    }

    /// <summary>Starts watching for the given X window; <paramref name="arrived"/> is called from the
    /// watch's thread whenever presses or releases wait to be drained. Null when this is not an X
    /// session with XInput2.</summary>
    public static RawButtonWatch? TryStart(IntPtr window, Action arrived)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var fds = stackalloc int[2];
            if (!SelectRawButtons(display, out var opcode) || pipe(fds) != 0)
            {
                _ = XCloseDisplay(display); // always 0
                return null;
            }
            return new RawButtonWatch(display, opcode, window, arrived, fds[0], fds[1]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawButtons(IntPtr display, out int opcode)
    {
        // 2.1 or later: raw events then come during grabs too (the press's implicit grab holds the release).
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0
            || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return false;
        var bits = stackalloc byte[4];
        bits[XI_RAW_BUTTON_PRESS / 8] |= 1 << (XI_RAW_BUTTON_PRESS % 8);
        bits[XI_RAW_BUTTON_RELEASE / 8] |= 1 << (XI_RAW_BUTTON_RELEASE % 8);
        var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = bits };
        // Without the selection no raw event would come: the watch would count nothing while on.
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        _ = XFlush(display); // always 1
        return true;
    }

    /// <summary>Moves what came since the last call into the list, oldest first.</summary>
    public void DrainInto(List<RawButtonEvent> into)
    {
        lock (inbox)
        {
            into.AddRange(inbox);
            inbox.Clear();
        }
    }

    // The reader's thread owns the connection until Dispose has ended it.
    private void Read()
    {
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = XConnectionNumber(display), Events = POLL_IN };
        fds[1] = new PollFd { Fd = stopRead, Events = POLL_IN };
        while (true)
        {
            // Xlib may hold events read with a reply already: the socket would not wake the poll for them.
            if (ReadPending()) arrived();
            fds[0].Returned = fds[1].Returned = 0;
            if (poll(fds, 2, -1) < 0 && Marshal.GetLastPInvokeError() != 4) return; // 4: EINTR, a signal
            if (fds[1].Returned != 0 || (fds[0].Returned & POLL_CLOSED) != 0) return;
        }
    }

    private bool ReadPending()
    {
        bool any = false;
        var buffer = stackalloc byte[256]; // an XEvent is 192 bytes
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, buffer); // always 0
            var cookie = (Cookie*)buffer;
            if (cookie->Type != GENERIC_EVENT || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            // XIRawEvent: the button number sits after type, serial, send_event, display, extension,
            // evtype, time, deviceid and sourceid.
            var detail = *(int*)((byte*)cookie->Data + 56);
            var type = cookie->EventType;
            XFreeEventData(display, cookie);
            if (detail != LEFT_BUTTON || type is not (XI_RAW_BUTTON_PRESS or XI_RAW_BUTTON_RELEASE)) continue;
            var ev = new RawButtonEvent(type == XI_RAW_BUTTON_PRESS, PointerNow());
            lock (inbox) inbox.Add(ev);
            any = true;
        }
        return any;
    }

    /// <summary>Where the pointer is in the window now, a moment after the server sent the event:
    /// before the next pump, which may come after the pointer moved on. (The server's recorded path
    /// is no help: it lags one point behind.)</summary>
    private Vector2? PointerNow() =>
        XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _) != 0 ? new Vector2(x, y) : null;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        byte stop = 1;
        _ = write(stopWrite, &stop, 1);
        // A reader that does not end (a server that stopped answering) keeps the connection: closing
        // it under the reader would crash.
        if (reader.Join(TimeSpan.FromSeconds(1)))
        {
            _ = XCloseDisplay(display);
            _ = close(stopRead);
            _ = close(stopWrite);
        }
        display = IntPtr.Zero;
    }
}
