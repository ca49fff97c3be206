using System.Numerics;

namespace Platform;

/// <summary>
/// A change of one value over time. It keeps its absolute start time (on the game clock, or the real
/// clock with SetRealTime) and sets the value for a given time, so it can be checked or finished
/// exactly. The start value is read when the tween begins (after its delay). A tween plays as soon
/// as it is made; a new one on the same property of the same object kills the old one.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private bool begun;
    private float delay;

    internal TweenRunner? Runner { get; set; }

    /// <summary>What it changes and which property, for replacing; none for free value tweens.</summary>
    internal object? Target { get; init; }
    internal string? Property { get; init; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public GameObject? Owner { get; init; }

    public float Duration { get; protected set; }

    /// <summary>Seconds between being played (or its place in a sequence) and the start.</summary>
    public float Delay => delay;
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool RealTime { get; private set; }

    /// <summary>Clock time at which the tween begins (after its delay); set when it is played.</summary>
    public double StartTime { get; private set; }
    public double EndTime => StartTime + Duration;

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>True while it belongs to a sequence, which drives it instead of the runner.</summary>
    public bool InSequence { get; internal set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0f, seconds);
        Rebase();
        return this;
    }

    /// <summary>Runs on real time: unaffected by the time scale (a frozen game still sees it move).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        Rebase();
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Stops it where it is; with complete, jumps to the end value and raises the completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsKilled = true;
        OnKilled();
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (IsActive) Finish();
    }

    internal void Play(Clock clock)
    {
        baseClock = clock;
        Rebase();
    }

    private Clock? baseClock;

    private void Rebase()
    {
        if (baseClock == null || InSequence) return;
        var now = RealTime ? baseClock.RealtimeSinceStartup : baseClock.GameTime;
        StartTime = now + delay;
    }

    /// <summary>Applies the value for this clock reading (the runner's step).</summary>
    internal void EvaluateAt(Clock clock)
    {
        var now = RealTime ? clock.RealtimeSinceStartup : clock.GameTime;
        EvaluateLocal(now - StartTime);
    }

    /// <summary>Applies the value for a time since the tween's start.</summary>
    internal virtual void EvaluateLocal(double elapsed)
    {
        if (!IsActive || elapsed < 0) return;
        float p = Duration <= 0f ? 1f : (float)Math.Min(1.0, elapsed / Duration + 1e-7);
        if (p >= 1f)
        {
            Finish();
            return;
        }
        Begin();
        Apply(Easing.Evaluate(Ease, p));
        onUpdate?.Invoke();
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
        Capture();
    }

    private void Finish()
    {
        BeforeFinish();
        Begin();
        Apply(1f);
        onUpdate?.Invoke();
        IsComplete = true;
        onComplete?.Invoke();
        OnKilled();
    }

    private protected virtual void OnKilled() => Runner?.Forget(this);

    /// <summary>Lets a sequence run its remaining steps when it is finished early.</summary>
    private protected virtual void BeforeFinish() { }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Capture();

    /// <summary>Sets the value for an eased progress (1 is the end value; may overshoot for back curves).</summary>
    private protected abstract void Apply(float eased);
}

/// <summary>A tween of a value read and written through delegates.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly Func<T, T, float, T> lerp;
    private readonly T to;
    private readonly bool hasFrom;
    private T from;

    internal Tween(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float duration, bool hasFrom = false, T from = default!)
    {
        this.get = get;
        this.set = set;
        this.lerp = lerp;
        this.to = to;
        this.hasFrom = hasFrom;
        this.from = from;
        Duration = Math.Max(0f, duration);
    }

    public T EndValue => to;

    private protected override void Capture()
    {
        if (!hasFrom) from = get();
    }

    private protected override void Apply(float eased) => set(lerp(from, to, eased));
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = (a, b, t) => a + (b - a) * t;
}
