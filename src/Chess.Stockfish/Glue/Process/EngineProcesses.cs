using System.Runtime.InteropServices;

namespace Chess.Stockfish.Glue.Process;

/// <summary>
/// Every engine process this program started and has not reaped yet. However the program ends
/// (normal exit, SIGTERM, an exception nobody handled) they are ended with it, a stopped one included.
/// </summary>
internal static class EngineProcesses
{
    private static readonly object gate = new();
    private static readonly HashSet<EngineProcess> live = [];
    private static bool hooked;
    // Kept alive for the whole program: the registration ends when it is collected.
    private static PosixSignalRegistration? termination;

    public static void Add(EngineProcess process)
    {
        lock (gate)
        {
            live.Add(process);
            if (hooked)
            {
                return;
            }
            hooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => EndAll();
            // The runtime still ends the program afterwards; this only makes sure the engines go first.
            termination = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => EndAll());
        }
    }

    public static void Remove(EngineProcess process)
    {
        lock (gate)
        {
            live.Remove(process);
        }
    }

    public static int Count
    {
        get
        {
            lock (gate)
            {
                return live.Count;
            }
        }
    }

    /// <summary>Kills every engine at once; no "quit" and no grace, since the program is going.</summary>
    public static void EndAll()
    {
        EngineProcess[] all;
        lock (gate)
        {
            all = [.. live];
        }
        foreach (var process in all)
        {
            process.KillNow();
        }
    }
}

/// <summary>Signals a child process the runtime has no call for.</summary>
internal static class ProcessSignals
{
    private const int SIGCONT = 18;

    /// <summary>Lets a stopped process run again; false when the signal could not be sent (it is gone).</summary>
    public static bool Continue(int pid) => kill(pid, SIGCONT) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
