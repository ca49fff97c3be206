using System.Runtime.InteropServices;

namespace Platform.Raylib.Drawing;

/// <summary>
/// Gives memory back to the system after a batch of pictures was made: the rasteriser's float canvases
/// and masks (tens of megabytes for a scene) are garbage once uploaded, but the collector and the C
/// heap would otherwise keep the pages they used for the rest of the game.
/// </summary>
internal static class FreedMemory
{
    private static bool noTrim;

    public static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (noTrim || !OperatingSystem.IsLinux()) return;
        try
        {
            // glibc keeps freed blocks of the C heap (the GL driver's temporary copies) mapped.
            _ = malloc_trim(0); // 1 when it gave memory back, 0 when there was none to give
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            noTrim = true; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
