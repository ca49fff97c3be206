namespace Chess.Stockfish.Glue;

/// <summary>What went wrong with the engine's answers, beyond whether a process runs.</summary>
public enum EngineTrouble
{
    None,
    /// <summary>A command failed; it is tried again after a pause that grows with each failure.</summary>
    Retrying,
    /// <summary>The engine reported the same illegal best move twice; it is restarted and asked again.</summary>
    IllegalMove,
    /// <summary>A command kept failing; it waits for <see cref="EngineGlue.Retry"/>.</summary>
    GaveUp,
}

/// <summary>
/// The engine's state as the game shows it: read without a lock, so a frame never waits for it.
/// <paramref name="Detail"/> names the failed command's reason, or the illegal move.
/// <paramref name="Silence"/> is how long an answer due from the engine is overdue.
/// </summary>
public sealed record EngineHealth(EngineStatus Status, string Message, EngineTrouble Trouble, string Detail, TimeSpan Silence);
