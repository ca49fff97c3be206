namespace Chess.Stockfish.Glue;

/// <summary>
/// The glue's entry points under their native names: a door onto the current game's engine
/// (<see cref="EngineContext.Current"/>).
/// </summary>
public static class NativeGlue
{
    public static EngineGlue Instance => EngineContext.Current.Glue;

    /// <summary>The settings the engine runs (or will run) with; a second engine of the game takes the same program.</summary>
    public static EngineGlueSettings Settings => EngineContext.Current.Settings;

    /// <summary>The settings the process's engines start with (the game's --engine); before the engine is first used.</summary>
    public static void Configure(EngineGlueSettings engineSettings) => EngineContext.ConfigureDefaults(engineSettings);

    public static void registerMerelCallback(Action<string>? handler) => Instance.RegisterMerelCallback(handler);

    public static string engineInfo() => Instance.EngineInfo();

    public static void startEngine() => Instance.StartEngine();

    public static void newGame(string startFen) => Instance.NewGame(startFen);

    public static void uci_engine_command(string command) => Instance.UciEngineCommand(command);

    public static void uci_game_command(string command) => Instance.UciGameCommand(command);

    public static void stopEngine() => Instance.StopEngine();
}
