/// <summary>
/// One message of the engine, parsed once where the glue's text enters the game. <see cref="Text"/>
/// is the glue's own text, for the log.
/// </summary>
public abstract record EngineMessage(string Text)
{
    public const string BEST_MOVE = "bestmove ";
    public const string FEN = "fen ";
    public const string ENGINE_STARTED = "Engine started.";
    public const string ENGINE_STOPPED = "Engine stopped.";
    public const string NEW_GAME = "New game";
    public const string READY_OK = "readyok";

    /// <summary>The engine's move for the side to move, in coordinate notation ("(none)" without a legal move).</summary>
    public sealed record BestMove(string Move) : EngineMessage(BEST_MOVE + Move);

    /// <summary>The engine applied a position command; this is where it now stands.</summary>
    public sealed record PositionConfirmed(ConfirmedPosition Position) : EngineMessage(FEN + Position.Fen);

    public sealed record State(EngineState Kind, string StateText) : EngineMessage(StateText);

    public static State Started { get; } = new(EngineState.Started, ENGINE_STARTED);

    public static State Stopped { get; } = new(EngineState.Stopped, ENGINE_STOPPED);

    public static State NewGameSetUp { get; } = new(EngineState.NewGame, NEW_GAME);

    public static State Ready { get; } = new(EngineState.Ready, READY_OK);

    /// <summary>
    /// The glue's text as a typed message. Null for a position reply whose FEN does not parse and for
    /// a best move without a move: the reason is in <paramref name="error"/>.
    /// </summary>
    public static EngineMessage? Parse(string text, out string error)
    {
        error = string.Empty;
        if (text.StartsWith(BEST_MOVE, StringComparison.Ordinal))
        {
            var move = text[BEST_MOVE.Length..].Trim();
            if (move.Length == 0 || move.Contains(' '))
            {
                error = "a best move without one move: \"" + text + "\"";
                return null;
            }
            return new BestMove(move);
        }
        if (text.StartsWith(FEN, StringComparison.Ordinal))
        {
            return ConfirmedPosition.TryParse(text[FEN.Length..], out var position, out error) ? new PositionConfirmed(position) : null;
        }
        var kind = text switch
        {
            ENGINE_STARTED => EngineState.Started,
            ENGINE_STOPPED => EngineState.Stopped,
            NEW_GAME => EngineState.NewGame,
            READY_OK => EngineState.Ready,
            _ => EngineState.Other,
        };
        return new State(kind, text);
    }
}
