/*
 * Checks that the defaults for renderer threads and the compose table are set only where the user
 * has set no value. Each test clears the variable, calls the code, then repeats with a value of
 * its own, reading and writing through libc. The environment belongs to the whole process, so each
 * test saves the old value first and puts it back in a finally block.
 */
using System.Runtime.InteropServices;
using Platform.Raylib.Drawing;
using Platform.Raylib.Input;

namespace Platform.Raylib.Tests;

// With the window tests: they open windows, whose renderer and window library read the environment meanwhile.
[Collection("window")]
public class WindowEnvironmentTests
{
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static string? Threads() => Variable("LP_NUM_THREADS");

    /// <summary>
    /// An unset variable comes back from getenv as a null pointer, which PtrToStringUTF8 turns into
    /// null; a variable set to nothing gives an empty string instead.
    /// </summary>
    private static string? Variable(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    // The renderer reads the C library's environment: what it would see, not the runtime's copy.
    [Fact]
    public void The_renderer_is_given_a_few_threads_unless_the_user_chose_a_number()
    {
        var before = Threads();
        try
        {
            _ = UnsetEnv("LP_NUM_THREADS");
            SoftwareRenderer.LimitThreads();
            Assert.Equal(Math.Min(SoftwareRenderer.THREADS, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Threads());

            // The last argument lets setenv replace the value that the first half of the test left
            // behind.
            _ = SetEnv("LP_NUM_THREADS", "7", 1);
            SoftwareRenderer.LimitThreads();
            Assert.Equal("7", Threads());
        }
        finally
        {
            if (before == null) _ = UnsetEnv("LP_NUM_THREADS");
            else _ = SetEnv("LP_NUM_THREADS", before, 1);
        }
    }

    [Fact]
    public void The_window_is_given_an_empty_compose_table_unless_the_user_named_one()
    {
        var before = Variable("XCOMPOSEFILE");
        try
        {
            _ = UnsetEnv("XCOMPOSEFILE");
            ComposeTable.LeaveEmpty();
            Assert.Equal("/dev/null", Variable("XCOMPOSEFILE"));

            _ = SetEnv("XCOMPOSEFILE", "/home/player/.XCompose", 1);
            ComposeTable.LeaveEmpty();
            Assert.Equal("/home/player/.XCompose", Variable("XCOMPOSEFILE"));
        }
        finally
        {
            // Null means the variable did not exist, so it is removed; setting it to an empty
            // string would leave it defined.
            if (before == null) _ = UnsetEnv("XCOMPOSEFILE");
            else _ = SetEnv("XCOMPOSEFILE", before, 1);
        }
    }
}
