namespace Chess.Stockfish.Glue;

/// <summary>
/// The glue's entry points under their native names, over the one engine of the process.
/// </summary>
public static class NativeGlue
{
    private static EngineGlueSettings settings = new();
    private static readonly Lazy<EngineGlue> instance = new(() => new EngineGlue(settings));

    public static EngineGlue Instance => instance.Value;

    /// <summary>The settings the engine runs (or will run) with; a second engine of the game takes the same program.</summary>
    public static EngineGlueSettings Settings => settings;

    /// <summary>The settings the engine starts with (the game's --engine); before the engine is first used.</summary>
    public static void Configure(EngineGlueSettings engineSettings)
    {
        if (instance.IsValueCreated) throw new InvalidOperationException("The engine is already running with its settings.");
        settings = engineSettings;
    }

    public static void registerMerelCallback(Action<string>? handler) => Instance.RegisterMerelCallback(handler);

    public static string engineInfo() => Instance.EngineInfo();

    public static void startEngine() => Instance.StartEngine();

    public static void newGame(string startFen) => Instance.NewGame(startFen);

    public static void uci_engine_command(string command) => Instance.UciEngineCommand(command);

    public static void uci_game_command(string command) => Instance.UciGameCommand(command);

    public static void stopEngine() => Instance.StopEngine();
}
