using System.Runtime.InteropServices;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Puts one rectangle of the back buffer on the window without a swap (GLX_MESA_copy_sub_buffer, which
/// Mesa's drivers offer, the software renderer among them): a frame that changed in a small part is
/// copied to the screen only there. The caller draws that whole rectangle into the back buffer first;
/// what the back buffer holds after a swap is undefined and never shown this way. Null where the
/// driver does not offer it: frames are then swapped whole.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const string EXTENSION = "GLX_MESA_copy_sub_buffer";

    [DllImport(XLib.LIBRARY)] private static extern int XDefaultScreen(IntPtr display);

    private readonly delegate* unmanaged<IntPtr> currentDisplay;
    private readonly delegate* unmanaged<IntPtr> currentDrawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    private SubBufferCopy(IntPtr currentDisplay, IntPtr currentDrawable, IntPtr copy)
    {
        this.currentDisplay = (delegate* unmanaged<IntPtr>)currentDisplay;
        this.currentDrawable = (delegate* unmanaged<IntPtr>)currentDrawable;
        this.copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>For the window whose GL context is current on this thread; null when GLX or the extension is missing.</summary>
    public static SubBufferCopy? TryStart()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The window library reaches GLX through the vendor-neutral loader where there is one.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return null;
        if (!NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc))
            return null;
        try
        {
            var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
            if (display == IntPtr.Zero || ((delegate* unmanaged<IntPtr>)getDrawable)() == IntPtr.Zero) return null;
            var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, XDefaultScreen(display)));
            if (names == null || !names.Split(' ').Contains(EXTENSION)) return null;
            var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
            IntPtr copy;
            try { copy = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(name); }
            finally { Marshal.FreeHGlobal(name); }
            return copy == IntPtr.Zero ? null : new SubBufferCopy(getDisplay, getDrawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows the rectangle (window pixels, origin top-left) of the back buffer in the window.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight) =>
        // GL counts rows from the bottom.
        copy(currentDisplay(), currentDrawable(), x, windowHeight - y - height, width, height);
}
