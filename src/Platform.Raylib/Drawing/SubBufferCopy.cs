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

    private SubBufferCopy(IntPtr currentDisplay, IntPtr currentDrawable, IntPtr copy, bool software)
    {
        this.currentDisplay = (delegate* unmanaged<IntPtr>)currentDisplay;
        this.currentDrawable = (delegate* unmanaged<IntPtr>)currentDrawable;
        this.copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        OnSoftwareRenderer = software;
    }

    /// <summary>True when OpenGL is drawn on the CPU (Mesa's llvmpipe or softpipe), where a swap copies
    /// the whole window and nothing waits for the screen's refresh.</summary>
    public bool OnSoftwareRenderer { get; }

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
            var copy = Proc(getProc, "glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new SubBufferCopy(getDisplay, getDrawable, copy, IsSoftware(Proc(getProc, "glGetString")));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static IntPtr Proc(IntPtr getProc, string function)
    {
        var name = Marshal.StringToHGlobalAnsi(function);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    private static bool IsSoftware(IntPtr getString)
    {
        const uint GL_RENDERER = 0x1F01;
        if (getString == IntPtr.Zero) return false;
        var renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, IntPtr>)getString)(GL_RENDERER)) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);
    }

    /// <summary>Shows the rectangle (window pixels, origin top-left) of the back buffer in the window.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight) =>
        // GL counts rows from the bottom.
        copy(currentDisplay(), currentDrawable(), x, windowHeight - y - height, width, height);
}
