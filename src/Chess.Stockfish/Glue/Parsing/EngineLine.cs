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
}

/// <summary>One line of engine output, classified; <see cref="Value"/> is the part the glue needs.</summary>
public readonly record struct EngineLine(EngineLineKind Kind, string Value);
