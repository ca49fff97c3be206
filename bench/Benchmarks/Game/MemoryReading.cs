using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Benchmarks.Game;

/// <summary>
/// The process's memory after full collections: its resident size, the objects alive, what the collector
/// holds committed (it keeps room for new objects, one 4 MB region more or less from one reading to the
/// next) and how many methods the runtime has compiled (it compiles hot methods again, optimised, during
/// the first games: code and collector room that a soak sees as growth early on).
/// </summary>
internal readonly record struct MemoryReading(double ResidentMB, double ManagedMB, double CommittedMB, long Methods)
{
    public const string HEADER = "resident-MB  managed-MB  committed-MB  methods";

    /// <summary>From this reading on the runtime has compiled what the games use.</summary>
    private const int WARMED_UP = 10;

    public static MemoryReading Take()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return new MemoryReading(self.WorkingSet64 / 1048576.0, managed / 1048576.0,
            GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, JitInfo.GetCompiledMethodCount());
    }

    /// <summary>The growth from the first reading to the last, and from the tenth (warmed up) to the last.</summary>
    public static string Growth(IReadOnlyList<MemoryReading> readings, string what, double goalMB)
    {
        if (readings.Count < 2) return "growth: fewer than two readings";
        var last = readings[^1];
        var text = Between(readings[0], last, $"after the first of {readings.Count} {what}") +
                   string.Format(CultureInfo.InvariantCulture, " (goal: resident under {0} MB)", goalMB);
        if (readings.Count > WARMED_UP) text += "\n" + Between(readings[WARMED_UP - 1], last, $"after the {WARMED_UP}th");
        return text;
    }

    private static string Between(MemoryReading from, MemoryReading to, string label) => string.Format(CultureInfo.InvariantCulture,
        "growth {0}: resident {1:+0.0;-0.0} MB, managed {2:+0.0;-0.0} MB, committed {3:+0.0;-0.0} MB, {4:+0;-0} methods compiled",
        label, to.ResidentMB - from.ResidentMB, to.ManagedMB - from.ManagedMB, to.CommittedMB - from.CommittedMB, to.Methods - from.Methods);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0,11:F1}  {1,10:F1}  {2,12:F1}  {3,7}",
        ResidentMB, ManagedMB, CommittedMB, Methods);
}
