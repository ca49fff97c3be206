using System.Collections;

namespace Platform;

/// <summary>
/// A running routine: an IEnumerator stepped on the frame loop, resuming when what it yielded is over.
/// The handle of <see cref="Component.StartCoroutine"/>.
/// </summary>
public sealed class Routine
{
    /// <summary>Waits are given in float seconds; a wait is over when this close to its end.</summary>
    internal const double TIME_EPSILON = 1e-6;

    private enum WaitKind { NextFrame, GameTime, RealTime, Condition, Routine }

    private readonly RoutineRunner runner;
    private readonly IEnumerator body;
    private WaitKind waitKind;
    private int yieldFrame;
    private double resumeAt;
    private Func<bool>? condition;
    private Routine? waitingOn;
    /// <summary>Set from any thread: the current wait is over.</summary>
    private volatile bool woken;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        this.runner = runner;
        Owner = owner;
        this.body = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has ended by itself or was stopped.</summary>
    public bool IsDone { get; private set; }
    public bool WasStopped { get; private set; }

    /// <summary>The routine this one waits on, if any.</summary>
    public Routine? WaitingOn => waitingOn;

    /// <summary>Stops this routine and, down the chain, the routines it is waiting on.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
        var inner = waitingOn;
        waitingOn = null;
        inner?.Stop();
    }

    private void Finish()
    {
        IsDone = true;
        condition = null;
        try { (body as IDisposable)?.Dispose(); }
        catch (Exception e) { runner.Host.ReportException(e, $"{Owner} routine cleanup"); }
    }

    /// <summary>Ends the current wait, from any thread: the routine resumes in the next frame (a wait on
    /// game time, once game time runs).</summary>
    internal void EndWait() => woken = true;

    /// <summary>When the current timed wait ends, in the clock's real time; infinity when the wait is not
    /// on time or game time stands still.</summary>
    internal double TimedResume(Clock clock)
    {
        if (IsDone) return double.PositiveInfinity;
        switch (waitKind)
        {
            case WaitKind.RealTime: return resumeAt;
            case WaitKind.GameTime:
                if (clock.TimeScale <= 0f) return double.PositiveInfinity;
                return clock.RealtimeSinceStartup + Math.Max(0, resumeAt - clock.GameTime) / clock.TimeScale;
            default: return double.PositiveInfinity;
        }
    }

    internal bool IsReady(Clock clock)
    {
        if (IsDone || clock.FrameCount <= yieldFrame) return false;
        // A wait on game time that stands still stays, woken or not: the game is paused.
        if (woken && (waitKind != WaitKind.GameTime || clock.TimeScale > 0f))
        {
            woken = false;
            return true;
        }
        switch (waitKind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameTime: return clock.GameTime >= resumeAt - TIME_EPSILON;
            case WaitKind.RealTime: return clock.RealtimeSinceStartup >= resumeAt - TIME_EPSILON;
            case WaitKind.Routine: return waitingOn == null || waitingOn.IsDone;
            case WaitKind.Condition:
                try { return condition!(); }
                catch (Exception e) { runner.Host.ReportException(e, $"{Owner} routine condition"); Stop(); return false; }
            default: return true;
        }
    }

    /// <summary>Runs the body up to its next yield (or its end).</summary>
    internal void Step()
    {
        var clock = runner.Host.Clock;
        while (!IsDone)
        {
            waitingOn = null;
            bool more;
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                Finish();
                runner.Host.ReportException(e, $"{Owner} routine");
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!more) { Finish(); return; }

            yieldFrame = clock.FrameCount;
            switch (body.Current)
            {
                case null:
                    waitKind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    waitKind = WaitKind.GameTime;
                    resumeAt = clock.GameTime + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    waitKind = WaitKind.RealTime;
                    resumeAt = clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    waitKind = WaitKind.Condition;
                    condition = w.Condition;
                    return;
                case Routine r:
                    if (r.IsDone) continue;
                    waitKind = WaitKind.Routine;
                    waitingOn = r;
                    return;
                case IEnumerator nested:
                    var child = runner.Start(Owner, nested);
                    if (child.IsDone) continue;
                    waitKind = WaitKind.Routine;
                    waitingOn = child;
                    return;
                default:
                    waitKind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
