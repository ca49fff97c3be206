namespace Platform;

/// <summary>The host's playing tweens, advanced once per frame after the routines.</summary>
public sealed class TweenRunner
{
    private readonly Host host;
    private readonly List<Tween> playing = new();
    private readonly Dictionary<(object, string), Tween> byProperty = new();
    private bool anyEnded;

    internal TweenRunner(Host host)
    {
        this.host = host;
    }

    public int Count => playing.Count;

    /// <summary>Starts a tween now (its start time is the current clock reading plus its delay).</summary>
    public T Play<T>(T tween) where T : Tween
    {
        if (tween.Target != null && tween.Property != null)
        {
            var key = (tween.Target, tween.Property);
            if (byProperty.TryGetValue(key, out var old)) old.Kill();
            byProperty[key] = tween;
        }
        tween.Runner = this;
        tween.Play(host.Clock);
        playing.Add(tween);
        return tween;
    }

    /// <summary>True while a tween can move: on real time, or on game time that is not standing still.</summary>
    internal bool NeedFrames(Clock clock)
    {
        foreach (var t in playing)
            if (t.IsActive && (t.RealTime || clock.TimeScale > 0f)) return true;
        return false;
    }

    /// <summary>Kills every tween on the target (without completing them); returns how many.</summary>
    public int KillOn(object target)
    {
        int n = 0;
        foreach (var t in playing.ToArray())
            if (t.IsActive && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target))) { t.Kill(); n++; }
        return n;
    }

    internal void Forget(Tween tween)
    {
        anyEnded = true;
        if (tween.Target != null && tween.Property != null
            && byProperty.TryGetValue((tween.Target, tween.Property), out var t) && t == tween)
            byProperty.Remove((tween.Target, tween.Property));
        tween.Runner = null;
    }

    internal void Step()
    {
        var clock = host.Clock;
        int count = playing.Count;
        for (int i = 0; i < count; i++)
        {
            var t = playing[i];
            if (!t.IsActive || t.Runner != this) continue;
            if (t.Owner is { IsDestroyed: true } || t.Owner is { DestroyPending: true }) { t.Kill(); continue; }
            try { t.EvaluateAt(clock); }
            catch (Exception e)
            {
                t.Kill();
                host.ReportException(e, "tween");
            }
        }
        if (!anyEnded) return;
        anyEnded = false;
        int write = 0;
        for (int read = 0; read < playing.Count; read++)
        {
            var t = playing[read];
            if (t.IsActive && t.Runner == this) playing[write++] = t;
        }
        playing.RemoveRange(write, playing.Count - write);
    }
}
