using System.ComponentModel;
using System.Diagnostics;

namespace Chess.Stockfish.Glue.Process;

/// <summary>
/// The engine as a child process: started without a shell, one reader thread for its output,
/// ended (and reaped) on dispose.
/// </summary>
internal sealed class EngineProcess : IDisposable
{
    private readonly System.Diagnostics.Process process;
    private readonly Thread reader;
    private readonly Action<string> onLine;
    private readonly Action onExit;
    private readonly object writeGate = new();
    private int disposed;

    private EngineProcess(System.Diagnostics.Process process, Action<string> onLine, Action<string> onErrorLine, Action onExit)
    {
        this.process = process;
        this.onLine = onLine;
        this.onExit = onExit;
        Id = process.Id;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                onErrorLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        EngineProcesses.Add(this);
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "Engine reader " + Id };
        reader.Start();
    }

    public int Id { get; }

    public bool HasExited
    {
        get
        {
            try
            {
                return process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <exception cref="EngineFailureException">the program could not be started</exception>
    public static EngineProcess Start(EngineStart start, Action<string> onLine, Action<string> onErrorLine, Action onExit)
    {
        // No shell: the path names the program, each argument is one argument.
        var info = new ProcessStartInfo(start.Path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in start.Arguments)
        {
            info.ArgumentList.Add(argument);
        }
        try
        {
            var process = System.Diagnostics.Process.Start(info)
                ?? throw new EngineFailureException("the program did not start");
            process.StandardInput.AutoFlush = true;
            process.StandardInput.NewLine = "\n";
            return new EngineProcess(process, onLine, onErrorLine, onExit);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // The system's own word (e.g. "Permission denied"), not the runtime's sentence around it.
            var reason = e is Win32Exception system ? new Win32Exception(system.NativeErrorCode).Message : e.Message;
            throw new EngineFailureException("it cannot be run (" + reason + ")");
        }
    }

    /// <exception cref="EngineFailureException">the engine no longer reads its input</exception>
    public void WriteLine(string line)
    {
        lock (writeGate)
        {
            try
            {
                process.StandardInput.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                throw new EngineFailureException("the engine no longer reads commands (" + e.Message + ")");
            }
        }
    }

    /// <summary>Asks the engine to quit, gives it a moment, then kills it; always waits for the exit so no zombie is left.</summary>
    public void Shutdown(TimeSpan grace)
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }
        try
        {
            if (!HasExited)
            {
                // A stopped engine reads no "quit": it is continued first. One that cannot be
                // continued is not waited for.
                if (!ProcessSignals.Continue(Id))
                {
                    grace = TimeSpan.Zero;
                }
                try
                {
                    WriteLine("quit");
                }
                catch (EngineFailureException)
                {
                    // Already gone; the kill below makes sure.
                }
                if (!process.WaitForExit(grace))
                {
                    KillNow();
                }
            }
            // Also after a kill that found the process already gone: it is reaped before this returns.
            process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or SystemException)
        {
            // The process is gone already; nothing is left to end.
        }
        finally
        {
            EngineProcesses.Remove(this);
            process.Dispose();
        }
    }

    /// <summary>
    /// The program is ending: the engine is killed now, even while another thread is still giving
    /// it its grace to quit.
    /// </summary>
    public void KillNow()
    {
        try
        {
            // Killed whether or not it could be continued.
            _ = ProcessSignals.Continue(Id);
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or SystemException)
        {
            // Already ended and reaped.
        }
    }

    /// <summary>Ends the engine at once (it hangs or is about to be replaced).</summary>
    public void Kill() => Shutdown(TimeSpan.Zero);

    public void Dispose() => Shutdown(TimeSpan.FromSeconds(1));

    private void ReadLoop()
    {
        try
        {
            var output = process.StandardOutput;
            while (output.ReadLine() is { } line)
            {
                onLine(line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The pipe closed under us: the same as the end of the output.
        }
        onExit();
    }
}
