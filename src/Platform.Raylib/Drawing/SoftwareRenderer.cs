namespace Platform.Raylib.Drawing;

/// <summary>
/// Where OpenGL is drawn on the CPU (Mesa's llvmpipe, as on machines without a GPU driver), the renderer
/// starts a thread per core and wakes every one of them for each frame. A window of this size is drawn
/// as fast by a few, and a still screen's once-a-second redraw costs a quarter of the CPU. Set before the
/// window opens; a value the user set stays, and GPU drivers do not read it.
/// </summary>
internal static class SoftwareRenderer
{
    public const int THREADS = 4;
    private const string THREADS_VARIABLE = "LP_NUM_THREADS";

    public static void LimitThreads() =>
        NativeEnvironment.Default(THREADS_VARIABLE, Math.Min(THREADS, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
