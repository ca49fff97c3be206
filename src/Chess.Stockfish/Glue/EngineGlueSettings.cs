namespace Chess.Stockfish.Glue;

/// <summary>Where the engine is and how long the glue waits for it.</summary>
public sealed record EngineGlueSettings
{
    /// <summary>An engine program named by the user (the game's --engine); null to search for one.</summary>
    public string? EnginePath { get; init; }

    /// <summary>What the named program is started with ("--uci"); each one argument, no shell.</summary>
    public IReadOnlyList<string> EngineArguments { get; init; } = [];

    /// <summary>An engine unused this long is ended, and started again when next asked; null keeps it.</summary>
    public TimeSpan? IdleTimeout { get; init; }

    /// <summary>From start until "uciok".</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>For "readyok", the FEN reply and the best move after "stop".</summary>
    public TimeSpan ReplyTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Added to a search's own time limit before the engine counts as hung.</summary>
    public TimeSpan SearchMargin { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The first pause before a failed command is tried again; it doubles with each failure.</summary>
    public TimeSpan RetryPause { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>A search is tried this often before it waits for the player's Retry.</summary>
    public int SearchAttempts { get; init; } = 5;

    /// <summary>How long "quit" may take before the process is killed.</summary>
    public TimeSpan QuitGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>After a failed start, other calls wait this long before trying again, so they stay quick.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    public Action<EngineLogLevel, string> Log { get; init; } = EngineLog.Door;

    /// <summary>Finds the program from <see cref="EnginePath"/>; tests give a machine without one.</summary>
    public Func<string?, Process.EngineLocation> Locate { get; init; } = Process.EngineLocator.Locate;

    /// <summary>Also log every line to and from the engine, at debug level.</summary>
    public bool LogTraffic { get; init; }
}
