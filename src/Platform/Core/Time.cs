/*
 * Forwards reads, and writes of TimeScale, to the clock of whichever host is current at that
 * moment; nothing is stored here, so a change of current host shows at the next access.
 */
namespace Platform;

/// <summary>The running host's clock, for game code (see <see cref="Clock"/>).</summary>
public static class Time
{
    private static Clock Clock => Host.RequireCurrent().Clock;

    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static double GameTime => Clock.GameTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
}
