using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Routing;
using Chess.Stockfish.Glue.Supervision;

namespace Chess.Stockfish.Glue;

/// <summary>
/// The seven entry points over a Stockfish child process. Every message except the best move is
/// delivered on the caller's thread before the call returns; the best move comes from the reader
/// thread. The router decides what each command does and checks every reply; the supervisor keeps
/// a live engine, restarted with its options and last confirmed position after a failure. Nothing
/// here throws into the game.
/// </summary>
public sealed class EngineGlue : IDisposable
{
    public const string INSTALL_COMMAND = "sudo apt-get install stockfish";
    public const string ENGINE_STARTED = EngineMessage.ENGINE_STARTED;
    public const string ENGINE_STOPPED = EngineMessage.ENGINE_STOPPED;
    public const string NEW_GAME = EngineMessage.NEW_GAME;
    public const string READY_OK = EngineMessage.READY_OK;
    public const string FEN_REPLY = EngineMessage.FEN;
    public const string BEST_MOVE = EngineMessage.BEST_MOVE;

    private readonly EngineSupervisor supervisor;
    private readonly EngineRouter router;
    private readonly Action<EngineLogLevel, string> log;
    private Action<EngineMessage>? handler;

    public EngineGlue(EngineGlueSettings? settings = null)
    {
        settings ??= new EngineGlueSettings();
        log = settings.Log;
        EngineRouter? routerOf = null;
        supervisor = new EngineSupervisor(settings, (s, move) => routerOf!.OnBestMove(s, move), s => routerOf!.OnSessionExit(s));
        router = routerOf = new EngineRouter(settings, supervisor, Deliver);
    }

    public EngineStatus Status => supervisor.Status;

    /// <summary>What the game can show about the engine; names the install command only when none was found.</summary>
    public string StatusMessage => supervisor.StatusMessage;

    /// <summary>Everything the game shows about the engine, read without waiting for it.</summary>
    public EngineHealth Health => new(supervisor.Status, supervisor.StatusMessage, router.Trouble, router.TroubleDetail, supervisor.Silence);

    /// <summary>What the engine said of itself when it last started (name, protocol, options); null before.</summary>
    public Protocol.EngineProfile? Profile => supervisor.Profile;

    /// <summary>The engine's name, as it gives it once started; the program's before.</summary>
    public string EngineName => supervisor.Name;

    /// <summary>The running engine's process id, or null.</summary>
    public int? ProcessId => supervisor.ProcessId;

    /// <summary>How often a failed engine was replaced.</summary>
    public int Restarts => supervisor.Restarts;

    /// <summary>The last value sent for an option, as the glue would replay it.</summary>
    public string? OptionCommand(string name) => supervisor.OptionCommand(name);

    /// <summary>The receiver of the messages as text, as the entry points define them.</summary>
    public void RegisterMerelCallback(Action<string>? messageHandler) =>
        RegisterMessageHandler(messageHandler is null ? null : message => messageHandler(message.Text));

    /// <summary>The receiver of the messages as the glue made them: nothing is parsed again on the way.</summary>
    public void RegisterMessageHandler(Action<EngineMessage>? messageHandler) => Volatile.Write(ref handler, messageHandler);

    /// <summary>Receives the running search's "info" lines (scores, depths), on the engine's reader thread.</summary>
    public void RegisterInfoHandler(Action<string>? infoLineHandler) => supervisor.RegisterInfoHandler(infoLineHandler);

    public string EngineInfo() => router.EngineInfo();

    public void StartEngine() => Deliver(router.StartEngine());

    public void NewGame(string startFen) => Deliver(router.NewGame(CommandText.SingleLine(startFen)));

    public void UciEngineCommand(string command) => Deliver(router.UciEngineCommand(CommandText.SingleLine(command)));

    public void UciGameCommand(string command) => Deliver(router.UciGameCommand(CommandText.SingleLine(command)));

    public void StopEngine()
    {
        router.StopEngine();
        Deliver(EngineMessage.Stopped);
    }

    /// <summary>Tries the command the glue gave up on once more (the player's Retry).</summary>
    public void Retry() => router.Retry();

    public void Dispose() => router.Dispose();

    private void Deliver(EngineMessage? message)
    {
        var receiver = Volatile.Read(ref handler);
        if (message is null || receiver is null)
        {
            return;
        }
        try
        {
            receiver(message);
        }
        catch (Exception e)
        {
            // The game's handler failing must not kill the reader thread or the caller's flow.
            log(EngineLogLevel.Error, "Engine message handler failed on \"" + message.Text + "\": " + e);
        }
    }
}
