using Chess.Core.Model;

namespace Chess.Stockfish.Glue.Parsing;

/// <summary>
/// The position a "position" command sets up, worked out by the game's own rules: its start and its
/// moves up to the first one that cannot be played. The engine is sent exactly that, start and
/// history, so the glue knows the engine's position without asking it, and the engine knows every
/// position of the game (for repetitions).
/// </summary>
public sealed class PositionSetUp
{
    private static readonly string initialFen = FENUtils.StartPosFen(PieceColor.White);

    private PositionSetUp(GameRecord game, string? refused)
    {
        StartFen = game.StartFen;
        Moves = game.Moves.Select(m => m.Uci).ToArray();
        Position = ConfirmedPosition.Of(game);
        Refused = refused;
    }

    public static PositionSetUp Initial { get; } = new(GameRecord.NewGame(), null);

    public string StartFen { get; }

    /// <summary>The moves played from the start, in coordinate notation.</summary>
    public IReadOnlyList<string> Moves { get; }

    /// <summary>Where the moves lead.</summary>
    public ConfirmedPosition Position { get; }

    public string Fen => Position.Fen;

    /// <summary>The first move that could not be played, with why; null when all were.</summary>
    public string? Refused { get; }

    public bool StartsFromInitialPosition => StartFen == initialFen;

    /// <summary>The UCI command that sets it up: the start position and every move.</summary>
    public string UciCommand => (StartsFromInitialPosition ? "position startpos" : "position fen " + StartFen)
        + (Moves.Count == 0 ? "" : " moves " + string.Join(' ', Moves));

    /// <summary>The game as it stands, with its history.</summary>
    public static PositionSetUp Of(GameRecord game) => new(game, null);

    /// <summary>
    /// The position of "position startpos|fen FEN [moves ...]". Null when the command names neither
    /// (the position then stays as it was) or its FEN names no position a game can reach; the
    /// reason is in <paramref name="error"/>.
    /// </summary>
    public static PositionSetUp? Read(string command, out string error)
    {
        error = string.Empty;
        var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2 || words[0] != "position")
        {
            error = "it names neither \"startpos\" nor \"fen\"";
            return null;
        }
        var movesAt = Array.IndexOf(words, "moves");
        var end = movesAt < 0 ? words.Length : movesAt;
        GameRecord game;
        switch (words[1])
        {
            case "startpos":
                game = GameRecord.NewGame();
                break;
            case "fen":
                if (!GameRecord.TryFromFen(string.Join(' ', words[2..end]), out game, out error))
                {
                    return null;
                }
                break;
            default:
                error = "it names neither \"startpos\" nor \"fen\"";
                return null;
        }
        string? refused = null;
        for (var i = end + 1; movesAt >= 0 && i < words.Length; i++)
        {
            var attempt = game.Apply(words[i]);
            if (!attempt.IsLegal)
            {
                refused = words[i] + " (" + attempt.Refusal + ")";
                break;
            }
        }
        return new PositionSetUp(game, refused);
    }

    /// <summary>A new game from this FEN (the empty text: the initial position), or null when no game can reach it.</summary>
    public static PositionSetUp? NewGame(string fen, out string error)
    {
        error = string.Empty;
        if (fen.Length == 0)
        {
            return Initial;
        }
        return GameRecord.TryFromFen(fen, out var game, out error) ? new PositionSetUp(game, null) : null;
    }
}
