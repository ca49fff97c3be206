namespace Services.Tests;

/// <summary>Drives a runtime's event queue as the frame loop would, 60 frames a second.</summary>
internal sealed class TestClock(ServiceRuntime runtime)
{
    public const double FRAME = 1.0 / 60;
    public double Now { get; private set; }

    public void Frame()
    {
        Now += FRAME;
        runtime.Loop.Pump(Now);
    }

    public void Run(double seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after the given seconds of service time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            Assert.True(Now < end, $"condition not met within {maxSeconds}s");
            Frame();
        }
    }
}

internal static class Runtimes
{
    /// <summary>A runtime with its log lines collected.</summary>
    public static ServiceRuntime New(List<string> log, StandInOptions? options = null, IServiceStore? store = null,
        string? dataFolder = null) =>
        new(options, store, dataFolder) { LogSink = (level, msg) => { lock (log) log.Add($"{level}: {msg}"); } };
}
