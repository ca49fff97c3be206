using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The X server gone mid-run (it ended, or dropped one of our connections): the X library calls the handler
/// set here, and ends the process with exit code 1 when it returns, on whichever thread noticed. The first
/// notice runs the backend's last words (the game saves, says why); any other waits for the exit.
/// </summary>
internal static unsafe class ConnectionLoss
{
    [DllImport(XLib.LIBRARY)] private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    private static Action? lastWords;
    private static int noticed;

    /// <summary>Sets the handler once per process; <paramref name="words"/> replaces the last words.</summary>
    public static void Watch(Action words)
    {
        if (Interlocked.Exchange(ref lastWords, words) == null) _ = XSetIOErrorHandler(&OnLost);
    }

    public static void Forget(Action words) => Interlocked.CompareExchange(ref lastWords, null, words);

    [UnmanagedCallersOnly]
    private static int OnLost(IntPtr display)
    {
        if (Interlocked.Exchange(ref noticed, 1) == 1)
        {
            // Another thread is saying the last words; the process ends when it is done.
            Thread.Sleep(Timeout.Infinite);
        }
        try { lastWords?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine("After the window was lost: " + e.Message); }
        // Returning lets the X library end the process (exit code 1): the connection cannot be used again.
        return 0;
    }
}
