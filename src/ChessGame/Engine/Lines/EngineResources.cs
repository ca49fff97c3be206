using System.Globalization;

/// <summary>
/// How much of the machine the analysis engine may use: search threads and hash table. The defaults
/// leave the machine room for the window and other programs: half the cores, at most four, and a
/// hash of a sixteenth of the memory, at most 64 MB (the engine clears its table before the first
/// line: a larger one would delay the lines as the board opens; the settings offer more).
/// </summary>
public readonly record struct EngineResources(int Threads, int HashMegabytes)
{
    public const int MIN_THREADS = 1, MAX_THREADS = 64;
    public const int MIN_HASH = 16, MAX_HASH = 4096;
    private const int DEFAULT_MAX_THREADS = 4, DEFAULT_MAX_HASH = 64;

    public static int Cores => Environment.ProcessorCount;

    /// <summary>The machine's memory in megabytes, as the runtime sees it (a container's limit included).</summary>
    public static long MemoryMegabytes => Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static EngineResources ForMachine() => For(Cores, MemoryMegabytes);

    public static EngineResources For(int cores, long memoryMegabytes) => new(
        Math.Clamp(cores / 2, MIN_THREADS, DEFAULT_MAX_THREADS),
        (int)Math.Clamp(PowerOfTwoAtMost(memoryMegabytes / 16), MIN_HASH, DEFAULT_MAX_HASH));

    /// <summary>The thread counts the settings offer: 1 to 4, then in larger steps up to the cores (a list that fits the window).</summary>
    public static int[] ThreadChoices(int cores)
    {
        int most = Math.Clamp(cores, 1, MAX_THREADS);
        var choices = new[] { 1, 2, 3, 4, 6, 8, 12, 16, 24, 32, 48, 64 }.Where(n => n <= most).ToList();
        if (choices[^1] != most) choices.Add(most);
        return [.. choices];
    }

    /// <summary>The hash sizes the settings offer: powers of two from 16 MB up to a quarter of the memory.</summary>
    public static int[] HashChoices(long memoryMegabytes)
    {
        var choices = new List<int>();
        for (int size = MIN_HASH; size <= MAX_HASH && (size <= memoryMegabytes / 4 || choices.Count == 0); size *= 2) choices.Add(size);
        return [.. choices];
    }

    public string ThreadsCommand => "setoption name Threads value " + Threads.ToString(CultureInfo.InvariantCulture);

    public string HashCommand => "setoption name Hash value " + HashMegabytes.ToString(CultureInfo.InvariantCulture);

    private static long PowerOfTwoAtMost(long value)
    {
        long power = 1;
        while (power * 2 <= value) power *= 2;
        return power;
    }
}
