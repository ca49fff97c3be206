/// <summary>Where the analysis engine stands.</summary>
public enum AnalysisState
{
    /// <summary>Nothing asked yet, or stopped before any search.</summary>
    Idle,
    /// <summary>Asked; the engine's process is starting.</summary>
    Starting,
    /// <summary>The engine searches the position; its first lines may still be a few milliseconds away.</summary>
    Searching,
    /// <summary>The search was stopped; the last lines stay.</summary>
    Stopped,
    /// <summary>The position has no legal move (checkmate or stalemate): nothing to search.</summary>
    NoMoves,
    /// <summary>No engine, one that cannot analyse, or it kept failing; <see cref="AnalysisSnapshot.Detail"/> says why.</summary>
    Failed,
    /// <summary>The position given is none a game can reach; <see cref="AnalysisSnapshot.Detail"/> says why.</summary>
    BadPosition,
}

/// <summary>
/// What the analysis shows at one moment, whole and unchanging, so the frame loop reads it while the
/// engine's thread makes the next. <see cref="Version"/> grows with every change; the lines are always
/// those of <see cref="Fen"/>, best first.
/// </summary>
public sealed record AnalysisSnapshot(long Version, AnalysisState State, string Fen, int LineCount, IReadOnlyList<EngineLine> Lines,
    string EngineName, string Detail, int Restarts)
{
    public static AnalysisSnapshot Empty { get; } = new(0, AnalysisState.Idle, "", 1, [], "", "", 0);

    /// <summary>The best line's evaluation, or null while there is none.</summary>
    public EngineLine? Best => Lines.Count > 0 ? Lines[0] : null;
}
