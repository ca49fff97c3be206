using System.Globalization;

namespace Benchmarks.Ladder;

/// <summary>The stronger side's score over a match and the Elo difference it shows, with its 95 % interval.</summary>
public sealed record LadderScore(int Games, int Wins, int Draws, int Losses)
{
    public double Score => Games == 0 ? 0 : (Wins + 0.5 * Draws) / Games;

    public static LadderScore Of(IEnumerable<double> strongerScores)
    {
        var scores = strongerScores.ToArray();
        return new LadderScore(scores.Length, scores.Count(s => s == 1), scores.Count(s => s == 0.5), scores.Count(s => s == 0));
    }

    /// <summary>Half-width of the 95 % interval of the score.</summary>
    public double ScoreError
    {
        get
        {
            if (Games < 2)
            {
                return 1;
            }
            var mean = Score;
            var variance = (Wins * Math.Pow(1 - mean, 2) + Draws * Math.Pow(0.5 - mean, 2) + Losses * Math.Pow(mean, 2)) / (Games - 1);
            return 1.96 * Math.Sqrt(variance / Games);
        }
    }

    /// <summary>"+119 ± 47"; a score of all or nothing gives only the bound the interval allows.</summary>
    public string EloText()
    {
        const double edge = 0.5 / 1000;
        var low = Math.Clamp(Score - ScoreError, edge, 1 - edge);
        var high = Math.Clamp(Score + ScoreError, edge, 1 - edge);
        if (Wins == Games)
        {
            // No loss or draw: the interval's lower end is computed as if one draw were among them.
            var bound = EloMath.Difference((Games - 0.5) / Games);
            return string.Create(CultureInfo.InvariantCulture, $"at least {bound:+0;-0}");
        }
        if (Losses == Games)
        {
            var bound = EloMath.Difference(0.5 / Games);
            return string.Create(CultureInfo.InvariantCulture, $"at most {bound:+0;-0}");
        }
        var elo = EloMath.Difference(Score);
        var error = (EloMath.Difference(high) - EloMath.Difference(low)) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{elo:+0;-0;0} ± {error:0}");
    }
}
