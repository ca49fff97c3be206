namespace Services;

/// <summary>
/// The stand-in services' event queue. Operations post their results with a delay; the frame loop pumps
/// the queue with the current real time, and due callbacks run there, in the order they fell due
/// (posting order on ties). A callback is never run inside the call that posted it: a result posted
/// while the queue is being pumped waits for the next pump. Posting is safe from any thread.
/// </summary>
public sealed class ServiceLoop
{
    private readonly object gate = new();
    private readonly List<Pending> pending = new();
    private long sequence;
    private double now;

    private readonly record struct Pending(double Due, long Sequence, Action Action);

    /// <summary>The time of the last pump, in seconds.</summary>
    public double Now
    {
        get { lock (gate) return now; }
    }

    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>When the earliest waiting callback falls due (in the pumps' time); none when nothing waits.</summary>
    public double? NextDue
    {
        get { lock (gate) return pending.Count > 0 ? pending[0].Due : null; }
    }

    /// <summary>Called after every post, on the posting thread: the frame loop's wake-up, so a sleeping loop pumps.</summary>
    public Action? Posted { get; set; }

    /// <summary>Runs the action on a pump at least delaySeconds after the last pump.</summary>
    public void Post(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (gate)
        {
            var item = new Pending(now + delaySeconds, sequence++, action);
            int at = pending.FindIndex(p => p.Due > item.Due);
            if (at < 0) pending.Add(item);
            else pending.Insert(at, item);
        }
        Posted?.Invoke();
    }

    /// <summary>
    /// Advances to the given time and runs what has fallen due. A callback that throws does not keep the
    /// others from running; the first exception is thrown on afterwards, so the frame loop reports it.
    /// </summary>
    public void Pump(double time)
    {
        Action[] due;
        lock (gate)
        {
            if (time > now) now = time;
            int count = 0;
            while (count < pending.Count && pending[count].Due <= now) count++;
            if (count == 0) return; // most frames: nothing due, nothing allocated
            due = new Action[count];
            for (int i = 0; i < count; i++) due[i] = pending[i].Action;
            pending.RemoveRange(0, count);
        }

        Exception? first = null;
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { first ??= e; }
        }
        if (first != null) throw new ServiceCallbackException(first);
    }

    /// <summary>Drops everything still waiting (a new run in tests).</summary>
    internal void Clear()
    {
        lock (gate) pending.Clear();
    }
}

/// <summary>A callback of game code, run by the stand-in services, threw.</summary>
public sealed class ServiceCallbackException(Exception inner)
    : Exception($"A service callback threw: {inner.Message}", inner);
