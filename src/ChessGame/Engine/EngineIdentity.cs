using Chess.Stockfish.Glue;

/// <summary>The opponent engine's name as it gives it ("Stockfish 15.1"), for the games' PGN; "Stockfish" until it is known.</summary>
public static class EngineIdentity
{
    public const string UNKNOWN = "Stockfish";

    private static string name = UNKNOWN;

    public static string Name => Volatile.Read(ref name);

    /// <summary>Asks the running engine for its name; on the engine worker, where waiting for it costs the frame loop nothing.</summary>
    public static void Read()
    {
        if (StockfishNative.EngineHealth.Status != EngineStatus.Running) return;
        var given = StockfishNative.PrintEngineInfo().Trim();
        if (given.Length > 0 && given.Length <= 60 && !given.Contains('"') && !given.Contains('\\')) Volatile.Write(ref name, given);
    }
}
