namespace Platform;

/// <summary>
/// Yield it from a routine to wait that many seconds of game time (standing still at time scale 0).
/// It holds only the length, so one instance can be shared by any number of routines.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield it to wait that many seconds of real time, whatever the time scale. Shareable.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield it to wait until the condition holds; checked once per frame, from the next frame on.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
