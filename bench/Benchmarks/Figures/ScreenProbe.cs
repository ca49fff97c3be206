using System.Runtime.InteropServices;

namespace Benchmarks.Figures;

/// <summary>
/// Looks at the X screen from outside a process: whether a window of that process is mapped, and
/// whether what it shows has content (more than a few colours, so an empty background does not count).
/// GL windows read as black on their own, so the window's part of the root window is read.
/// </summary>
internal sealed unsafe class ScreenProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int IS_VIEWABLE = 2;
    private const int Z_PIXMAP = 2;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(X11)] private static extern int XFree(void* data);

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly IntPtr pidAtom;

    public ScreenProbe(string name)
    {
        display = XOpenDisplay(Marshal.StringToHGlobalAnsi(name));
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display (set DISPLAY)");
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", false);
    }

    /// <summary>The place of the process's viewable top-level window, if it has one.</summary>
    public (int X, int Y, int Width, int Height)? MappedWindow(int pid)
    {
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            var attributes = stackalloc byte[256]; // XWindowAttributes is 136 bytes on 64-bit
            for (int i = 0; i < count; i++)
            {
                if (PidOf(children[i]) != pid) continue;
                if (XGetWindowAttributes(display, children[i], attributes) == 0) continue;
                var ints = (int*)attributes;
                if (*(int*)(attributes + 92) != IS_VIEWABLE) continue;
                return (ints[0], ints[1], ints[2], ints[3]);
            }
            return null;
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
    }

    private int PidOf(IntPtr window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, IntPtr.Zero, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try { return format == 32 && items == 1 ? (int)*(long*)data : -1; }
        finally { if (data != null) _ = XFree(data); }
    }

    /// <summary>How many different colours the area shows (counted up to `enough`).</summary>
    public int Colours((int X, int Y, int Width, int Height) area, int enough = 64)
    {
        var image = XGetImage(display, root, area.X, area.Y, (uint)area.Width, (uint)area.Height, ulong.MaxValue, Z_PIXMAP);
        if (image == IntPtr.Zero) return 0;
        try
        {
            var head = (byte*)image;
            var data = *(byte**)(head + 16);
            int stride = *(int*)(head + 44), bits = *(int*)(head + 48);
            if (bits != 32) return 0;
            var seen = new HashSet<uint>();
            // Every other pixel of every fourth row is enough to tell a background from a picture.
            for (int y = 0; y < area.Height; y += 4)
            {
                var row = (uint*)(data + y * stride);
                for (int x = 0; x < area.Width; x += 2)
                    if (seen.Add(row[x] & 0xFFFFFF) && seen.Count >= enough) return seen.Count;
            }
            return seen.Count;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);
}
