using Chess.Stockfish.Glue;
using Data;

/// <summary>
/// The game's binding to the engine glue. Its state lives in the game's engine context for the whole
/// run, so the engine starts once however often the game scene is entered.
/// </summary>
public static class StockfishNative
{
    public const string LOG_TAG = "StockfishNative";

    /// <summary>The receiver of the engine's messages; one reference, replaced whole.</summary>
    public static IUCIEngineCallback? IUciEngineCallback => EngineContext.Current.Callback;

    public static bool EngineStarted => EngineContext.Current.EngineStarted;

    /// <summary>Whether an engine runs, and if not, what the game can tell the player.</summary>
    public static EngineStatus EngineStatus => NativeGlue.Instance.Status;

    public static string EngineStatusMessage => NativeGlue.Instance.StatusMessage;

    /// <summary>The engine's state, its trouble and its silence, read without waiting for the engine.</summary>
    public static EngineHealth EngineHealth => NativeGlue.Instance.Health;

    /// <summary>Tries once more what the engine glue gave up on (the notice's Retry).</summary>
    public static void RetryEngine() => NativeGlue.Instance.Retry();

    public static string PrintEngineInfo() => NativeGlue.engineInfo();

    public static void RegisterCallback(IUCIEngineCallback? uciEngineCallback)
    {
        // The handler keeps its game's context: the best move comes on the engine's own thread.
        var context = EngineContext.Current;
        context.Callback = uciEngineCallback;
        NativeGlue.Instance.RegisterMessageHandler(message => Dispatch(context, message));
    }

    public static void StartEngine()
    {
        if (EngineStarted)
        {
            return;
        }
        // EngineStarted turns true when the glue answers "Engine started." inside this call.
        EngineLog.Info(LOG_TAG + " - StartEngine()");
        NativeGlue.startEngine();
    }

    public static void StopEngine()
    {
        if (!EngineStarted)
        {
            return;
        }
        EngineLog.Info(LOG_TAG + " - Stop engine");
        NativeGlue.stopEngine();
    }

    public static void NewGame(string startFen) => NativeGlue.newGame(startFen);

    /// <summary>Sends the level's options for the engine that runs (<see cref="EngineLevels"/> decides them).</summary>
    public static void SetComputerStrength(ComputerStrength strength) => SetComputerLevel(ComputerLevel.Of(strength));

    public static void SetComputerLevel(ComputerLevel level)
    {
        foreach (var command in EngineLevels.StrengthCommands(NativeGlue.Instance.Profile, level))
        {
            UCICommand(command);
        }
    }

    public static void UCICommand(string command)
    {
        EngineLog.Info("UCI command: " + command);
        if (command.StartsWith("go", StringComparison.Ordinal) || command.StartsWith("position", StringComparison.Ordinal))
        {
            NativeGlue.uci_game_command(command);
        }
        else
        {
            NativeGlue.uci_engine_command(command);
        }
    }

    /// <summary>
    /// The handler for the glue's messages as text (the glue itself hands over typed ones): parsed
    /// here, then dispatched as those are.
    /// </summary>
    internal static void MerelCallbackInvoker(string message)
    {
        var context = EngineContext.Current;
        var parsed = EngineMessage.Parse(message, out var error);
        if (parsed is null)
        {
            context.Write(EngineLogLevel.Error, LOG_TAG + " - dropped a malformed engine message: " + error);
            return;
        }
        Dispatch(context, parsed);
    }

    // On the search thread for the best move, on the caller's thread otherwise.
    private static void Dispatch(EngineContext context, EngineMessage parsed)
    {
        var callback = context.Callback;
        switch (parsed)
        {
            case EngineMessage.BestMove bestMove:
                callback?.OnBestMoveFound(bestMove);
                return;
            case EngineMessage.PositionConfirmed position:
                callback?.OnMoveMade(position);
                return;
            case EngineMessage.State state:
                if (state.Kind == EngineState.Started)
                {
                    context.EngineStarted = true;
                }
                else if (state.Kind == EngineState.Stopped)
                {
                    context.EngineStarted = false;
                    return;
                }
                callback?.OnEngineMessage(state);
                return;
        }
    }
}
