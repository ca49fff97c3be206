using Chess.Core.Model;
using Data;

/// <summary>One rated game: the rating after it, the level played and the player's score.</summary>
public sealed record RatedGame(double Rating, ComputerStrength Level, double Score);

/// <summary>
/// The player's rating, estimated from the games against the computer: the Elo formula against each
/// level's measured strength, K = 40 for the first 20 games and 20 after.
/// </summary>
public sealed class PlayerRating
{
    public const double START = 1200;
    public const int PROVISIONAL_GAMES = 20;
    public const double K_PROVISIONAL = 40;
    public const double K_ESTABLISHED = 20;

    private readonly List<RatedGame> history = new();

    public PlayerRating(IEnumerable<RatedGame>? games = null)
    {
        if (games != null) history.AddRange(games);
    }

    public double Rating => history.Count == 0 ? START : history[^1].Rating;

    public int Games => history.Count;

    public IReadOnlyList<RatedGame> History => history;

    /// <summary>The weight of the next game: large while the estimate rests on few games.</summary>
    public double NextK => history.Count < PROVISIONAL_GAMES ? K_PROVISIONAL : K_ESTABLISHED;

    /// <summary>
    /// Adds a game against the level with the player's score (1 win, 0.5 draw, 0 loss); the level's
    /// strength is Stockfish's unless the engine played has its own measured one.
    /// </summary>
    public RatedGame Add(ComputerStrength level, double score, int? measuredElo = null)
    {
        var game = new RatedGame(EloMath.Update(Rating, measuredElo ?? ComputerLevel.Of(level).MeasuredElo, score, NextK), level, score);
        history.Add(game);
        return game;
    }

    /// <summary>The player's score in a game that ended so: the end's side loses a game with a winner.</summary>
    public static double ScoreOf(EndGameType end, PieceColor endedSide, PieceColor player) =>
        !end.HasWinner() ? 0.5 : endedSide == player ? 0 : 1;
}
