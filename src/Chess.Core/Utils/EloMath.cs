/// <summary>The Elo model: expected score from a rating difference, and back.</summary>
public static class EloMath
{
    /// <summary>The score a player rated <paramref name="difference"/> above the opponent expects, 0..1.</summary>
    public static double ExpectedScore(double difference) => 1.0 / (1.0 + Math.Pow(10, -difference / 400.0));

    /// <summary>The rating difference that expects <paramref name="score"/> (0..1, exclusive).</summary>
    public static double Difference(double score) => -400.0 * Math.Log10(1.0 / score - 1.0);

    /// <summary>A rating after one game scoring <paramref name="score"/> (1 win, 0.5 draw, 0 loss) against an opponent.</summary>
    public static double Update(double rating, double opponent, double score, double k) =>
        rating + k * (score - ExpectedScore(rating - opponent));
}
