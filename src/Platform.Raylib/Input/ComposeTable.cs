using System.Runtime.InteropServices;

namespace Platform.Raylib.Input;

/// <summary>
/// The game reads keys, never typed text, so the X input method's compose table (the locale's list of
/// dead-key and compose sequences, thousands of lines read while the window opens) is of no use to it:
/// the window library is pointed at an empty one. A table the user named stays; keys are read the same.
/// </summary>
internal static class ComposeTable
{
    private const string VARIABLE = "XCOMPOSEFILE";
    private const string EMPTY = "/dev/null";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Set before the window opens, while no other thread reads the environment.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(EMPTY)) return;
        try { _ = SetEnv(VARIABLE, EMPTY, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
