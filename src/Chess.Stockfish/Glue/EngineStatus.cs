namespace Chess.Stockfish.Glue;

public enum EngineStatus
{
    /// <summary>startEngine has not run yet.</summary>
    NotStarted,
    Running,
    /// <summary>No engine program was found; the status message tells how to install one.</summary>
    NotFound,
    /// <summary>The program was found but did not start or answer, even after a restart.</summary>
    Failed,
    /// <summary>stopEngine ended it.</summary>
    Stopped,
    /// <summary>Ended after a while unused; the next command starts it again.</summary>
    Resting,
}
