namespace Chess.Stockfish.Glue;

/// <summary>The engine died, could not be started, or did not answer in time. Never leaves the glue.</summary>
internal sealed class EngineFailureException(string message) : Exception(message);
