using System.Numerics;

namespace Platform;

/// <summary>Something with an opacity a tween or an animator can change (sprites, texts, images, groups).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>
/// Makes tweens on the running host; each plays at once on game time (SetRealTime for real time).
/// Example: <c>Tweens.Move(piece.Transform, target, 0.5f).SetEase(Ease.InOutQuad).OnComplete(Land)</c>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => Host.RequireCurrent().Tweens;

    /// <summary>World position.</summary>
    public static Tween<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Runner.Play(new Tween<Vector3>(() => t.Position, v => t.Position = v, Lerps.Vector3, to, duration)
        { Target = t, Property = "position", Owner = t.GameObject });

    public static Tween<Vector3> MoveLocal(Transform t, Vector3 to, float duration) =>
        Runner.Play(new Tween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, Lerps.Vector3, to, duration)
        { Target = t, Property = "position", Owner = t.GameObject });

    /// <summary>An interface element's anchored position, in reference pixels.</summary>
    public static Tween<Vector2> MoveAnchored(RectTransform r, Vector2 to, float duration) =>
        Runner.Play(new Tween<Vector2>(() => r.AnchoredPosition, v => r.AnchoredPosition = v, Lerps.Vector2, to, duration)
        { Target = r, Property = "anchored", Owner = r.GameObject });

    public static Tween<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Runner.Play(new Tween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, Lerps.Vector3, to, duration)
        { Target = t, Property = "scale", Owner = t.GameObject });

    /// <summary>Opacity of a sprite, text, image or group.</summary>
    public static Tween<float> Fade(IFadable target, float to, float duration) =>
        Runner.Play(new Tween<float>(() => target.Alpha, v => target.Alpha = v, Lerps.Float, to, duration)
        { Target = target, Property = "alpha", Owner = (target as Component)?.GameObject });

    /// <summary>A free value from one number to another, handed to onValue on every step.</summary>
    public static Tween<float> Value(float from, float to, float duration, Action<float> onValue, GameObject? owner = null)
    {
        float current = from;
        return Runner.Play(new Tween<float>(() => current, v => { current = v; onValue(v); }, Lerps.Float, to, duration, true, from)
        { Owner = owner });
    }

    /// <summary>An empty sequence, playing from now; add steps to it in this frame.</summary>
    public static Sequence Sequence(GameObject? owner = null) => Runner.Play(new Sequence { Owner = owner });

    /// <summary>Kills the tweens on a target (a transform, a fadable, or the owner object).</summary>
    public static int Kill(object target) => Runner.KillOn(target);
}

/// <summary>The same tweens as extension methods, for a fluent read.</summary>
public static class TweenExtensions
{
    public static Tween<Vector3> TweenMove(this Transform t, Vector3 to, float duration) => Tweens.Move(t, to, duration);
    public static Tween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) => Tweens.Scale(t, to, duration);
    public static Tween<float> TweenFade(this IFadable f, float to, float duration) => Tweens.Fade(f, to, duration);
}
