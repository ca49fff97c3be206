/// <summary>What the engine said about itself, other than a position or a move.</summary>
public enum EngineState
{
    /// <summary>"Engine started."</summary>
    Started,
    /// <summary>"New game": the engine has set up the game the game asked for.</summary>
    NewGame,
    /// <summary>"Engine stopped."; reaches no callback.</summary>
    Stopped,
    /// <summary>"readyok"</summary>
    Ready,
    /// <summary>Any other text; logged, used by nobody.</summary>
    Other,
}
