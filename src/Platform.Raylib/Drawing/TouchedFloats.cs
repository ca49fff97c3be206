namespace Platform.Raylib.Drawing;

/// <summary>
/// Zeroed float arrays whose pages are written before anything reads them. A fresh page read first is
/// mapped to the system's shared zero page, and the first write after that makes the kernel flush the
/// TLB of every core running the process: with pictures made on many threads, those flushes stall
/// them all, and the window opening beside them on the main thread.
/// </summary>
internal static class TouchedFloats
{
    public static float[] Zeroed(int length)
    {
        var values = GC.AllocateUninitializedArray<float>(length);
        values.AsSpan().Clear();
        return values;
    }
}
