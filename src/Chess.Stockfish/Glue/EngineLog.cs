namespace Chess.Stockfish.Glue;

public enum EngineLogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The bridge's own log, a door onto the current engine context's sink. It writes to the console
/// until the game points it at its debug log; the bridge must not depend on the game's platform layer.
/// </summary>
public static class EngineLog
{
    /// <summary>The door itself as a sink: what a glue writes to when no log of its own was given.</summary>
    public static readonly Action<EngineLogLevel, string> Door = Write;

    public static Action<EngineLogLevel, string> Sink
    {
        get => EngineContext.Current.LogSink;
        set => EngineContext.Current.LogSink = value;
    }

    public static void Info(string message) => Write(EngineLogLevel.Info, message);

    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);

    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    public static void Write(EngineLogLevel level, string message) => EngineContext.Current.Write(level, message);

    internal static void WriteToConsole(EngineLogLevel level, string message)
    {
        if (level == EngineLogLevel.Debug)
        {
            return;
        }
        var writer = level >= EngineLogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(message);
    }
}
