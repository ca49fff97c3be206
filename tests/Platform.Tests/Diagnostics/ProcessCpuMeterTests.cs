using System.Diagnostics;
using Platform;

namespace Platform.Tests.Diagnostics;

public class ProcessCpuMeterTests
{
    private static Process Run(string script)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        return Process.Start(info)!;
    }

    [Fact]
    public void A_busy_process_reads_as_a_busy_core_and_a_sleeping_one_as_none()
    {
        using var busy = Run("while :; do :; done");
        using var sleeping = Run("sleep 30");
        try
        {
            var busyMeter = new ProcessCpuMeter();
            var sleepingMeter = new ProcessCpuMeter();
            // The first sample only sets the start.
            Assert.Null(busyMeter.Sample(busy.Id));
            Assert.Null(sleepingMeter.Sample(sleeping.Id));
            // Too soon after it, the last share again.
            Assert.Null(busyMeter.Sample(busy.Id));
            Thread.Sleep(1000);
            // One core busy is 100 %; a machine loaded by other work gives the loop less of it.
            Assert.InRange(busyMeter.Sample(busy.Id) ?? -1, 3, 110);
            Assert.InRange(sleepingMeter.Sample(sleeping.Id) ?? -1, 0, 5);
        }
        finally
        {
            busy.Kill();
            sleeping.Kill();
            busy.WaitForExit();
            sleeping.WaitForExit();
        }
        // Gone: nothing to read.
        Assert.Null(new ProcessCpuMeter().Sample(busy.Id));
        Assert.Null(ProcessCpuMeter.CpuTicks(busy.Id));
    }
}
