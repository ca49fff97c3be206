using System.Collections;

namespace Platform;

/// <summary>The host's running routines, resumed once per frame after Update, in the order they started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();

    internal RoutineRunner(Host host) => Host = host;

    internal Host Host { get; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        if (owner.IsDestroyed || owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        running.Add(routine);
        routine.Step();
        return routine;
    }

    internal void StepAll()
    {
        var clock = Host.Clock;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsReady(clock)) r.Step();
        }
        RemoveDone();
    }

    /// <summary>The earliest real time (the clock's) at which a routine's timed wait ends; infinity when
    /// none waits on time. Routines waiting for the next frame or a condition
    /// resume on the next frame that runs, which input, time or a wake-up brings.</summary>
    internal double NextTimedResume(Clock clock)
    {
        double due = double.PositiveInfinity;
        foreach (var r in running)
        {
            var at = r.TimedResume(clock);
            if (at < due) due = at;
        }
        return due;
    }

    internal void StopOwnedBy(Component owner)
    {
        // Index loop: stopping may not add routines, but Dispose runs user finally blocks.
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    private void RemoveDone()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
            if (!running[read].IsDone) running[write++] = running[read];
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }
}
