using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The engine the computer plays with: the one --engine names for this run, else the one chosen in the
// settings (kept in the preferences with the name it gave), else Stockfish as the glue finds it.
public static class OpponentEngine
{
    public const string ENGINE_KEY = "Engine";
    public const string ENGINE_NAME_KEY = "EngineName";
    public const string DEFAULT_NAME = "Stockfish";

    // --engine of this run; it wins over the settings' choice.
    public static EngineStart? FromCommandLine { get; set; }

    // The engine of this run's matches; null: Stockfish, wherever the glue finds it.
    public static EngineStart? Chosen =>
        FromCommandLine ?? (Preferences.GetString(ENGINE_KEY) is { Length: > 0 } line ? EngineStart.Parse(line) : null);

    // The engine this match's computer plays with (the current engine context's); null: Stockfish as found.
    public static EngineStart? Playing =>
        NativeGlue.Settings is { EnginePath: { } path } settings ? new EngineStart(path, settings.EngineArguments) : null;

    // The computer player's name: the running engine's own, else the one it gave when chosen.
    public static string Name
    {
        get
        {
            if (NativeGlue.Instance.Profile is { } profile) return profile.Name;
            if (FromCommandLine is { } named) return System.IO.Path.GetFileName(named.Path);
            return Chosen is null ? DEFAULT_NAME : Preferences.GetString(ENGINE_NAME_KEY, DEFAULT_NAME);
        }
    }

    // Whether a game against the engine at this level changes the rating: its strength is measured.
    public static bool Rated(Data.ComputerStrength level) => MeasuredElo(ComputerLevel.Of(level)) != null;

    public static bool Rated(ComputerLevel level) => MeasuredElo(level) != null;

    // The level's strength as the ladder measured it for the engine playing; null: unrated.
    public static int? MeasuredElo(ComputerLevel level) => EngineLevels.MeasuredElo(NativeGlue.Instance.Profile, level);

    // The glue's settings for an engine (null: the default search for Stockfish).
    public static EngineGlueSettings Settings(EngineStart? engine) =>
        new() { EnginePath = engine?.Path, EngineArguments = engine?.Arguments ?? [] };

    // Points the game's engine at the chosen one; a different one running is ended first.
    public static void Apply()
    {
        GameEngines.Install();
        var chosen = Chosen;
        EngineContext.Current.Switch(chosen?.Path, chosen?.Arguments ?? []);
    }

    // Whether the engine a saved game was played with can no longer be run (Stockfish as found never is).
    public static bool IsGone(SavedMatch saved) =>
        saved.Engine.Length > 0 && (EngineStart.Parse(saved.Engine) is not { } engine || EngineCandidate.Unusable(engine.Path) != null);

    // A saved game goes on with the engine it was played with. When that one is gone the current one
    // plays (the player chose so, or the returned line says so; null: nothing to say).
    public static string? ContinueWith(SavedMatch saved)
    {
        var engine = saved.Engine.Length == 0 ? null : EngineStart.Parse(saved.Engine);
        if ((engine?.ToString() ?? "") == (Playing?.ToString() ?? "")) return null;
        if (IsGone(saved))
        {
            saved.EngineReplaced = true;
            if (saved.EngineChoiceAsked)
            {
                Log.Info("The saved game goes on with " + Name + ", as the player chose: " + saved.EngineName + " is gone (" + saved.Engine + ")");
                return null;
            }
            var gone = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("engine_gone"), saved.EngineName, Name);
            Log.Warning(gone + " (" + saved.Engine + ")");
            return gone;
        }
        Log.Info("The saved game goes on with " + saved.EngineName + " (" + (engine?.ToString() ?? DEFAULT_NAME) + ")");
        EngineContext.Current.Switch(engine?.Path, engine?.Arguments ?? []);
        // The new engine's messages go to the match's engine component too.
        StockfishNative.RegisterCallback(StockfishNative.IUciEngineCallback);
        return null;
    }

    // The player's choice in the settings, with the engine's name; null goes back to Stockfish.
    public static void Choose(EngineStart? engine, string? name)
    {
        Preferences.SetString(ENGINE_KEY, engine?.ToString() ?? "");
        Preferences.SetString(ENGINE_NAME_KEY, name ?? "");
        Preferences.Save();
        Log.Info("Opponent engine chosen: " + (engine?.ToString() ?? DEFAULT_NAME) + (name is null ? "" : " (" + name + ")"));
        if (FromCommandLine == null) Apply();
    }
}
