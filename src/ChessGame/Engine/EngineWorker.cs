using System.Collections.Concurrent;
using Chess.Stockfish.Glue;

// The door onto the thread that talks to the current game's engine glue. Every glue call may wait
// for the engine (its start, a position's reply, a restart), so the frame loop only posts calls
// here, in order, and never waits; the replies come back through the engine component's mailbox.
public static class EngineWorker
{
    public static void Post(Action call) => GameEngines.Current.Calls.Post(call);

    /// <summary>Waits until every call posted so far has run, at most for the given time; false on time-out.</summary>
    public static bool WaitIdle(TimeSpan timeout) => GameEngines.Current.Calls.WaitIdle(timeout);
}

// One game's engine calls, run in order on a thread of their own that serves that game's engine only.
public sealed class EngineCalls : IDisposable
{
    private readonly BlockingCollection<Action> calls = new();
    private readonly EngineContext context;
    private readonly Lazy<Thread> thread;
    private int pending;
    private volatile bool ended;

    public EngineCalls(EngineContext context)
    {
        this.context = context;
        thread = new Lazy<Thread>(() =>
        {
            var t = new Thread(Run) { IsBackground = true, Name = "Engine calls" };
            t.Start();
            return t;
        });
    }

    public void Post(Action call)
    {
        Interlocked.Increment(ref pending);
        try
        {
            calls.Add(call);
        }
        catch (InvalidOperationException)
        {
            // The game has ended: its engine takes no more calls.
            Interlocked.Decrement(ref pending);
            return;
        }
        _ = thread.Value;
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref pending) > 0)
        {
            if (Environment.TickCount64 >= deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void Run()
    {
        context.EnterOnThisThread();
        foreach (var call in calls.GetConsumingEnumerable())
        {
            try
            {
                // The game has ended and its engine with it: what was still queued has nothing to talk to.
                if (!ended) call();
            }
            catch (Exception e)
            {
                // The glue throws nothing by design; a fault here must not end the engine's only thread.
                EngineLog.Error("Engine call failed: " + e);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    /// <summary>Takes no more calls and drops those still queued.</summary>
    public void Dispose()
    {
        ended = true;
        calls.CompleteAdding();
    }
}
