using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The C library's environment, which the window library and the renderer read (the runtime keeps a
/// copy of its own). Changing it while another thread reads it can make that thread read freed memory,
/// so it is set before the window's threads start.
/// </summary>
internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Gives the variable a value unless the user set one.</summary>
    public static void Default(string name, string value)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetEnv(name, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
