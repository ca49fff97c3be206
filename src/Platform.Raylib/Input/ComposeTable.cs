namespace Platform.Raylib.Input;

/// <summary>
/// The game reads keys, never typed text, so the X input method's compose table (the locale's list of
/// dead-key and compose sequences, thousands of lines read while the window opens) is of no use to it:
/// the window library is pointed at an empty one. A table the user named stays; keys are read the same.
/// </summary>
internal static class ComposeTable
{
    private const string EMPTY = "/dev/null";

    public static void LeaveEmpty()
    {
        if (File.Exists(EMPTY)) NativeEnvironment.Default("XCOMPOSEFILE", EMPTY);
    }
}
