namespace Chess.Stockfish.Glue.Parsing;

public enum EngineLineKind
{
    Other,
    UciOk,
    ReadyOk,
    BestMove,
    IdName,
    IdAuthor,
    Info,
    Option,
    /// <summary>xboard: "feature ... done=1" ends the features.</summary>
    FeaturesDone,
    /// <summary>xboard: "pong N".</summary>
    Pong,
}

/// <summary>One line of engine output, classified; <see cref="Value"/> is the part the glue needs.</summary>
public readonly record struct EngineLine(EngineLineKind Kind, string Value);
