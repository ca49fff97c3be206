namespace Platform;

/// <summary>
/// Tweens, pauses and callbacks on one timeline. Append puts a step after the previous ones; Join runs
/// a tween alongside the last appended one; Insert places it at a given time. When several steps fall
/// in one frame they run in timeline order (ties in the order they were added). The sequence
/// completes after its last step.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = new();
    private double cursor;
    private double lastStart;
    private int added;

    private sealed class Step
    {
        public double At;
        public int Order;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    // A step's own delay pushes its start along the timeline.

    public Sequence Append(Tween tween)
    {
        Add(tween, cursor + tween.Delay);
        lastStart = cursor;
        cursor += tween.Delay + tween.Duration;
        return this;
    }

    /// <summary>Runs the tween at the same time as the last appended step.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, lastStart + tween.Delay);
        cursor = Math.Max(cursor, lastStart + tween.Delay + tween.Duration);
        return this;
    }

    public Sequence Insert(double at, Tween tween)
    {
        Add(tween, at + tween.Delay);
        cursor = Math.Max(cursor, at + tween.Delay + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        cursor += Math.Max(0f, seconds);
        Duration = (float)Math.Max(Duration, cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        steps.Add(new Step { At = cursor, Order = added++, Callback = callback });
        Sort();
        return this;
    }

    private void Add(Tween tween, double at)
    {
        tween.Runner?.Forget(tween);
        tween.Runner = null;
        tween.InSequence = true;
        steps.Add(new Step { At = at, Order = added++, Tween = tween });
        Duration = (float)Math.Max(Duration, at + tween.Duration);
        Sort();
    }

    private void Sort() => steps.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));

    internal override void EvaluateLocal(double elapsed)
    {
        if (!IsActive || elapsed < 0) return;
        foreach (var s in steps)
        {
            if (s.Done || !IsActive) continue;
            if (elapsed + 1e-7 < s.At) break;
            if (s.Callback != null)
            {
                s.Done = true;
                s.Callback();
            }
            else if (s.Tween != null)
            {
                s.Tween.EvaluateLocal(elapsed - s.At);
                if (!s.Tween.IsActive) s.Done = true;
            }
        }
        if (IsActive && elapsed + 1e-7 >= Duration && steps.TrueForAll(static s => s.Done)) base.EvaluateLocal(elapsed);
    }

    private protected override void BeforeFinish()
    {
        foreach (var s in steps)
        {
            if (s.Done) continue;
            s.Done = true;
            if (s.Callback != null) s.Callback();
            else s.Tween?.Complete();
        }
    }

    private protected override void OnKilled()
    {
        foreach (var s in steps)
            if (!s.Done && s.Tween != null) s.Tween.Kill();
        base.OnKilled();
    }

    private protected override void Capture() { }
    private protected override void Apply(float eased) { }
}
