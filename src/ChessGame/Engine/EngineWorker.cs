using System.Collections.Concurrent;

// The one thread that talks to the engine glue. Every glue call may wait for the engine (its start,
// a position's reply, a restart), so the frame loop only posts calls here, in order, and never waits;
// the replies come back through the engine component's mailbox.
public static class EngineWorker
{
    private static readonly BlockingCollection<Action> calls = new();
    private static readonly Lazy<Thread> thread = new(() =>
    {
        var t = new Thread(Run) { IsBackground = true, Name = "Engine calls" };
        t.Start();
        return t;
    });
    private static int pending;

    public static void Post(Action call)
    {
        Interlocked.Increment(ref pending);
        calls.Add(call);
        _ = thread.Value;
    }

    /// <summary>Waits until every call posted so far has run, at most for the given time; false on time-out.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref pending) > 0)
        {
            if (Environment.TickCount64 >= deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private static void Run()
    {
        foreach (var call in calls.GetConsumingEnumerable())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                // The glue throws nothing by design; a fault here must not end the engine's only thread.
                Chess.Stockfish.Glue.EngineLog.Error("Engine call failed: " + e);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }
}
