using Chess.Core.Model;
using Data;

/// <summary>
/// One rated game: the opponent (a level's name, or <see cref="PlayerRating.CUSTOM"/>), the strength it
/// was measured or chosen at, the player's score, and the player's rating and its deviation after it.
/// </summary>
public sealed record RatedGame(string Opponent, double OpponentRating, double Score, double Rating = 0, double Deviation = 0);

/// <summary>
/// The player's rating, estimated from the games against the computer by the Glicko formula against
/// each opponent's measured strength: the rating and its deviation (one standard deviation of the
/// estimate), which starts wide and narrows with every game, so the first games move the rating most.
/// The levels' games are replayed against their measured strengths of today: a new measurement
/// corrects the whole history.
/// </summary>
public sealed class PlayerRating
{
    public const double START = 1200;
    public const double START_DEVIATION = 350;
    // The estimate never counts as more certain than this, so it keeps following the player.
    public const double MIN_DEVIATION = 60;
    // While this few games are played the rating is shown with its uncertainty.
    public const int PROVISIONAL_GAMES = 20;
    public const string CUSTOM = "Custom";

    private static readonly double q = Math.Log(10) / 400;

    private readonly List<RatedGame> history = new();

    public PlayerRating(IEnumerable<RatedGame>? games = null)
    {
        foreach (var game in games ?? []) Add(game.Opponent, game.OpponentRating, game.Score);
    }

    public double Rating => history.Count == 0 ? START : history[^1].Rating;

    public double Deviation => history.Count == 0 ? START_DEVIATION : history[^1].Deviation;

    public int Games => history.Count;

    public bool Provisional => Games < PROVISIONAL_GAMES;

    public IReadOnlyList<RatedGame> History => history;

    /// <summary>The name a game against the level is kept under: the level's, or "Custom" with the rating chosen.</summary>
    public static string OpponentName(ComputerLevel level) => level.CustomRating is null ? level.Strength.ToString() : CUSTOM;

    /// <summary>
    /// Adds a game against the level with the player's score (1 win, 0.5 draw, 0 loss). Another engine's
    /// level has a measured strength of its own: it is kept as that rating, not as Stockfish's level.
    /// </summary>
    public RatedGame Add(ComputerLevel level, double score, int? measuredElo = null) =>
        measuredElo is { } own && own != level.MeasuredElo ? Add(CUSTOM, own, score) : Add(OpponentName(level), level.MeasuredElo, score);

    /// <summary>
    /// Adds a game; a level's name stands for its measured strength of today, whatever strength is given.
    /// </summary>
    public RatedGame Add(string opponent, double opponentRating, double score)
    {
        if (Enum.TryParse<ComputerStrength>(opponent, out var strength) && Enum.IsDefined(strength))
            opponentRating = ComputerLevel.Of(strength).MeasuredElo;
        // Glicko for one game against an opponent whose strength is taken as known.
        var expected = EloMath.ExpectedScore(Rating - opponentRating);
        var information = q * q * expected * (1 - expected);
        var precision = 1 / (Deviation * Deviation) + information;
        var rating = Rating + q / precision * (score - expected);
        var deviation = Math.Max(MIN_DEVIATION, Math.Sqrt(1 / precision));
        var game = new RatedGame(opponent, opponentRating, score, rating, deviation);
        history.Add(game);
        return game;
    }

    /// <summary>The rating an opponent set to "match my rating" plays at: this one, on the custom ratings' steps.</summary>
    public int MatchingOpponent() => MatchingOpponent(Rating);

    public static int MatchingOpponent(double rating) =>
        Math.Clamp((int)Math.Round(rating / ComputerLevel.CUSTOM_STEP) * ComputerLevel.CUSTOM_STEP, ComputerLevel.CUSTOM_MIN, ComputerLevel.CUSTOM_MAX);

    /// <summary>The player's score in a game that ended so: the end's side loses a game with a winner.</summary>
    public static double ScoreOf(EndGameType end, PieceColor endedSide, PieceColor player) =>
        !end.HasWinner() ? 0.5 : endedSide == player ? 0 : 1;
}
