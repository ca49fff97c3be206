/*
 * Shows that a HostLocal keeps a separate value for each host. Creating a game makes it current on
 * its thread, and the same HostLocal object then reads and writes that host's value.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Core;

public class HostLocalTests
{
    [Fact]
    public void Each_host_has_its_own_value()
    {
        var local = new HostLocal<string>();
        string? seenOnOtherThread = null;
        using (var a = new HeadlessGame())
        {
            local.Value = "a";
            var other = new Thread(() =>
            {
                using var b = new HeadlessGame();
                // The value "a" is already set, but belongs to the other host, so null is read
                // here.
                seenOnOtherThread = local.Value ?? "none";
                local.Value = "b";
                Assert.Equal("b", local.Value);
            });
            other.Start();
            other.Join();
            a.Host.MakeCurrent();
            Assert.Equal("a", local.Value);
            // The factory is used only when the value is null, as it is after the reset below.
            Assert.Equal("a", local.GetOrCreate(() => "made"));
            local.Value = null;
            Assert.Equal("made", local.GetOrCreate(() => "made"));
        }
        Assert.Equal("none", seenOnOtherThread);
    }
}
