namespace Chess.Stockfish.Glue;

public enum EngineLogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The bridge's own log sink. It writes to the console until the game points it at its debug log;
/// the bridge must not depend on the game's platform layer.
/// </summary>
public static class EngineLog
{
    private static Action<EngineLogLevel, string> sink = WriteToConsole;

    public static Action<EngineLogLevel, string> Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value ?? WriteToConsole);
    }

    public static void Info(string message) => Write(EngineLogLevel.Info, message);

    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);

    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    public static void Write(EngineLogLevel level, string message)
    {
        try
        {
            Sink(level, message);
        }
        catch (Exception)
        {
            // A broken log sink must never take the engine down with it.
        }
    }

    private static void WriteToConsole(EngineLogLevel level, string message)
    {
        if (level == EngineLogLevel.Debug)
        {
            return;
        }
        var writer = level >= EngineLogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(message);
    }
}
