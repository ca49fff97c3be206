using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// How busy another process is, from the kernel's process table (/proc/PID/stat): its CPU time
/// between two samples over the real time between them, 100 % for one core kept busy.
/// </summary>
public sealed class ProcessCpuMeter
{
    private const int SC_CLK_TCK = 2;
    private static readonly Lazy<double> ticksPerSecond = new(() =>
    {
        long ticks = OperatingSystem.IsLinux() ? sysconf(SC_CLK_TCK) : -1;
        return ticks > 0 ? ticks : 100;
    });

    // Samples closer than this give the last share again: a few ticks over a short time say little.
    private const long LEAST_MILLISECONDS = 250;

    private int pid = -1;
    private long lastTicks;
    private long lastTime;
    private double? lastShare;

    /// <summary>
    /// The process's share since the last sample of the same process, in percent of one core; null for a
    /// first sample, a process that is gone, or a system without /proc.
    /// </summary>
    public double? Sample(int processId)
    {
        long now = Environment.TickCount64;
        if (CpuTicks(processId) is not { } ticks)
        {
            pid = -1;
            return null;
        }
        if (processId == pid && now - lastTime < LEAST_MILLISECONDS) return lastShare;
        double? share = null;
        if (processId == pid)
            share = Math.Max(0, (ticks - lastTicks) / ticksPerSecond.Value / ((now - lastTime) / 1000.0) * 100);
        pid = processId;
        lastTicks = ticks;
        lastTime = now;
        lastShare = share;
        return share;
    }

    /// <summary>User and system time of the process so far, in clock ticks; null when it cannot be read.</summary>
    public static long? CpuTicks(int processId)
    {
        try
        {
            var text = File.ReadAllText("/proc/" + processId.ToString(CultureInfo.InvariantCulture) + "/stat");
            // The fields after the command's name, which may hold blanks and brackets: state, ppid, ...
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    [DllImport("libc")]
    private static extern long sysconf(int name);
}
