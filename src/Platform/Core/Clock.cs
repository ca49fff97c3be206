namespace Platform;

/// <summary>
/// The host's clock: game time (scaled), unscaled time, real time and the frame count. The host owns
/// one and advances it once per frame; everything that counts time reads it.
/// </summary>
public sealed class Clock
{
    /// <summary>A stall (a dragged window, a debugger) never advances game time by more than this at once.</summary>
    public const float MAX_DELTA_TIME = 1f / 3f;

    private float timeScale = 1f;
    private readonly HashSet<object> holds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Factor from unscaled to game time; 0 freezes game time (waits, tweens and animators stand still).
    /// It reads 0 while anything holds game time (<see cref="Hold"/>), whatever was set.</summary>
    public float TimeScale
    {
        get => holds.Count > 0 ? 0f : timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>True while anything holds game time still.</summary>
    public bool IsHeld => holds.Count > 0;

    /// <summary>Holds game time still until the same holder lets go (or a scene load lets go of every hold):
    /// time stopped for one reason cannot be restarted by the end of another.</summary>
    public void Hold(object holder) => holds.Add(holder);

    public void Release(object holder) => holds.Remove(holder);

    /// <summary>Lets go of every hold: a new scene starts with its time flowing, whatever held the last one.</summary>
    public void ReleaseAll() => holds.Clear();

    /// <summary>Game seconds of this frame (unscaled delta times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start; stands still at time scale 0.</summary>
    public double GameTime { get; private set; }

    /// <summary>Frame seconds since start, whatever the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since the host started. Headless it is the sum of the frame times, so it is repeatable.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Starts a frame of the given length; realTime is the host's real time now. `slept` of
    /// the length the loop slept on purpose (nothing was due): that part is no stall and is not cut.</summary>
    internal void Advance(float unscaledDelta, double realTime, double slept = 0)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        var asleep = (float)Math.Clamp(slept, 0, unscaledDelta);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = (Math.Min(unscaledDelta - asleep, MAX_DELTA_TIME) + asleep) * TimeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
        RealtimeSinceStartup = Math.Max(RealtimeSinceStartup, realTime);
        FrameCount++;
    }
}
