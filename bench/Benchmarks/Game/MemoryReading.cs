using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Benchmarks.Game;

/// <summary>
/// The process's memory at a quiet point: its resident size and the objects alive after full collections
/// in which the collector gave back the room it keeps for new objects (up to some 25 MB here, changing by
/// whole 4 MB regions from one reading to the next whatever was played: shown apart, as the room it held
/// after an ordinary full collection), and how many methods the runtime has compiled (it compiles hot
/// methods again, optimised, a while after they got hot: code that a soak sees as growth early on).
/// </summary>
internal readonly record struct MemoryReading(double ResidentMB, double ManagedMB, double RoomMB, long Methods)
{
    public const string HEADER = "resident-MB  managed-MB  room-MB  methods";

    /// <summary>From this reading on the runtime has compiled what the games use.</summary>
    private const int WARMED_UP = 10;

    public static MemoryReading Take()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var held = GC.GetGCMemoryInfo();
        var room = held.TotalCommittedBytes - held.HeapSizeBytes;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var managed = GC.GetTotalMemory(forceFullCollection: false);
        using var self = Process.GetCurrentProcess();
        return new MemoryReading(self.WorkingSet64 / 1048576.0, managed / 1048576.0, room / 1048576.0, JitInfo.GetCompiledMethodCount());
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
        "growth {0}: resident {1:+0.0;-0.0} MB, managed {2:+0.0;-0.0} MB, {3:+0;-0} methods compiled",
        label, to.ResidentMB - from.ResidentMB, to.ManagedMB - from.ManagedMB, to.Methods - from.Methods);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0,11:F1}  {1,10:F1}  {2,7:F1}  {3,7}",
        ResidentMB, ManagedMB, RoomMB, Methods);
}

/// <summary>The log's files at the end of a soak: the log and the rotated ones beside it, with their sizes,
/// and the lines kept in memory.</summary>
internal static class LogFiles
{
    public static string Describe(global::Platform.DebugLog log)
    {
        if (log.FilePath is not { } path) return "log: no file";
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*").Order(StringComparer.Ordinal)
            .Select(f => string.Format(CultureInfo.InvariantCulture, "{0} {1:F1} MB", Path.GetFileName(f), new FileInfo(f).Length / 1048576.0));
        return $"log: {string.Join(", ", files)}; {log.Lines.Count} lines in memory";
    }
}
