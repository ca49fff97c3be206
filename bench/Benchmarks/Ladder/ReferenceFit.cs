namespace Benchmarks.Ladder;

/// <summary>
/// A player's rating on the references' scale, fitted from its games against references of known
/// Elo by maximum likelihood (a game's score as a share of a point, so a draw is half a win), with its
/// 95 % interval where the likelihood falls by no more than 1.92 (the likelihood-ratio interval).
/// Half a draw against each reference is added, so a score of nothing or all stays finite.
/// </summary>
public sealed record ReferenceFit(double Rating, double Low, double High, int Games)
{
    private const double PRIOR_GAMES = 0.5;
    private const double INTERVAL_DROP = 1.92;
    private const double LOWEST = -2000;
    private const double HIGHEST = 6000;

    /// <summary>Games as (the reference's Elo, the player's score 0, 0.5 or 1).</summary>
    public static ReferenceFit Of(IReadOnlyList<(int ReferenceElo, double Score)> games)
    {
        if (games.Count == 0)
        {
            return new ReferenceFit(double.NaN, double.NaN, double.NaN, 0);
        }
        var references = games.Select(g => g.ReferenceElo).Distinct().ToArray();
        double LogLikelihood(double rating) =>
            games.Sum(g => Term(rating - g.ReferenceElo, g.Score)) + references.Sum(r => PRIOR_GAMES * Term(rating - r, 0.5));
        var rating = Fit(games);
        var floor = LogLikelihood(rating) - INTERVAL_DROP;
        // The log-likelihood rises to the rating and falls after it: each end is found by halving.
        var low = Halve(LOWEST, rating, r => LogLikelihood(r) < floor);
        var high = Halve(rating, HIGHEST, r => LogLikelihood(r) >= floor);
        return new ReferenceFit(rating, low, high, games.Count);
    }

    /// <summary>The rating that makes the games most likely: where the expected score equals the score.</summary>
    public static double Fit(IReadOnlyList<(int ReferenceElo, double Score)> games)
    {
        var references = games.Select(g => g.ReferenceElo).Distinct().ToArray();
        double Slope(double rating) =>
            games.Sum(g => g.Score - EloMath.ExpectedScore(rating - g.ReferenceElo))
            + references.Sum(r => PRIOR_GAMES * (0.5 - EloMath.ExpectedScore(rating - r)));
        return Halve(LOWEST, HIGHEST, r => Slope(r) > 0);
    }

    private static double Term(double difference, double score)
    {
        var p = EloMath.ExpectedScore(difference);
        return score * Math.Log(p) + (1 - score) * Math.Log(1 - p);
    }

    // The point between low and high where `below` turns from true to false.
    private static double Halve(double low, double high, Func<double, bool> below)
    {
        for (var i = 0; i < 60; i++)
        {
            var middle = (low + high) / 2;
            if (below(middle))
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        return (low + high) / 2;
    }
}
