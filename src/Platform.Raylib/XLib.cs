using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>The calls of the X client library that every connection of ours makes: open, read, flush, close.</summary>
internal static unsafe class XLib
{
    public const string LIBRARY = "libX11.so.6";

    [DllImport(LIBRARY)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LIBRARY)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(LIBRARY)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LIBRARY)] public static extern int XPending(IntPtr display);
    [DllImport(LIBRARY)] public static extern int XNextEvent(IntPtr display, byte* eventBuffer);
    [DllImport(LIBRARY)] public static extern int XFlush(IntPtr display);
}
