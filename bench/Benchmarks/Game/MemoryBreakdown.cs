using System.Globalization;

namespace Benchmarks.Game;

/// <summary>
/// Where this process's resident memory sits, from /proc/self/smaps: the largest mappings by resident
/// size (files by name, anonymous memory as one sum), for the console of a window benchmark.
/// </summary>
internal static class MemoryBreakdown
{
    public static string Describe(string path = "/proc/self/smaps", int top = 8)
    {
        if (!File.Exists(path)) return "(no /proc/self/smaps here)";
        var bySource = new Dictionary<string, long>();
        string source = "?";
        foreach (var line in File.ReadLines(path))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            if (fields[0].Contains('-') && !fields[0].EndsWith(':'))
            {
                // A mapping's header: address range, perms, offset, device, inode, then the name (if any).
                source = fields.Length >= 6 ? Path.GetFileName(fields[5]) : "[anonymous]";
                if (source.StartsWith("memfd:", StringComparison.Ordinal) || source.Length == 0) source = "[anonymous]";
                continue;
            }
            if (fields[0] == "Rss:" && fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                bySource[source] = bySource.GetValueOrDefault(source) + kb;
        }
        var total = bySource.Values.Sum();
        var largest = bySource.OrderByDescending(kv => kv.Value).Take(top)
            .Select(kv => $"{kv.Key} {kv.Value / 1024.0:F1}");
        return $"resident {total / 1024.0:F1} MB: " + string.Join(", ", largest);
    }
}
