/*
 * Turns linear progress into eased progress without keeping state: Evaluate clamps its input, then
 * applies the formula the Ease value selects.
 */
namespace Platform;

/// <summary>Easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    /// <summary>Overshoots a little past 1 before settling (popups).</summary>
    OutBack,
    InBack,
}

public static class Easing
{
    /// <summary>
    /// Sets the overshoot depth: OutBack peaks near 1.1 at t = 0.58, and InBack dips to about -0.1
    /// at t = 0.42, so results can leave 0..1.
    /// </summary>
    private const float BACK = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves meet at 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;
            case Ease.OutBack: return 1f + (BACK + 1f) * Pow(t - 1f, 3) + BACK * Pow(t - 1f, 2);
            case Ease.InBack: return (BACK + 1f) * t * t * t - BACK * t * t;
            // Linear lands here, as does any undefined value.
            default: return t;
        }
    }

    /// <summary>
    /// Handles only squares and cubes: any n other than 2 cubes x.
    /// </summary>
    private static float Pow(float x, int n) => n == 2 ? x * x : x * x * x;
}
