using System.Runtime.InteropServices;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Tests.Support;

/// <summary>A glue of its own over a real engine, with its messages and log recorded.</summary>
public sealed class EngineFixture : IDisposable
{
    public const string START_FEN = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    /// <summary>
    /// The adjust function receives settings already wired to the log and may replace them. The
    /// callback is registered here, before any start, so the start message is recorded too.
    /// </summary>
    public EngineFixture(Func<EngineGlueSettings, EngineGlueSettings>? adjust = null)
    {
        var settings = new EngineGlueSettings { Log = Log.Write, LogTraffic = true };
        Glue = new EngineGlue(adjust is null ? settings : adjust(settings));
        Glue.RegisterMerelCallback(Messages.Handle);
    }

    public MessageRecorder Messages { get; } = new();

    public LogRecorder Log { get; } = new();

    public EngineGlue Glue { get; }

    /// <summary>The tests need the real engine; without one they fail with the install command.</summary>
    public static void RequireEngine()
    {
        Assert.True(EngineLocator.Locate(null).Found, "Stockfish is not installed: " + EngineGlue.INSTALL_COMMAND);
    }

    public static EngineFixture Started(Func<EngineGlueSettings, EngineGlueSettings>? adjust = null)
    {
        RequireEngine();
        var fixture = new EngineFixture(adjust);
        fixture.Glue.StartEngine();
        // The start must deliver exactly this one message; it is then cleared so that a test sees
        // only what it causes itself.
        Assert.Equal([EngineGlue.ENGINE_STARTED], fixture.Messages.Texts);
        fixture.Messages.Clear();
        return fixture;
    }

    /// <summary>The FEN the engine replied with to one position command.</summary>
    public string Position(string command)
    {
        Messages.Clear();
        Glue.UciGameCommand(command);
        // Read without waiting: the reply must have been delivered by the time UciGameCommand
        // returns.
        var reply = Assert.Single(Messages.Texts);
        Assert.StartsWith(EngineGlue.FEN_REPLY, reply);
        return reply[EngineGlue.FEN_REPLY.Length..];
    }

    public void Dispose() => Glue.Dispose();

    // Still there: running, or ended but not yet reaped by its parent (a zombie keeps its /proc entry).
    public static bool IsRunning(int pid) => Directory.Exists("/proc/" + pid);

    public static void WaitUntilGone(int pid)
    {
        var deadline = DateTime.UtcNow + MessageRecorder.WAIT;
        while (IsRunning(pid))
        {
            Assert.True(DateTime.UtcNow < deadline, "process " + pid + " is still there");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// A process cannot catch or ignore SIGSTOP, so it stays alive but stops answering. kill
    /// returns 0 on success.
    /// </summary>
    public static void Suspend(int pid) => Assert.Equal(0, kill(pid, SIGSTOP));

    /// <summary>
    /// The Linux number on x86 and ARM; signal numbers differ between platforms.
    /// </summary>
    private const int SIGSTOP = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
