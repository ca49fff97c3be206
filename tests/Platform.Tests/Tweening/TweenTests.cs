/*
 * Checks the easing curves by themselves, then tweens and sequences as they run frame by frame in
 * a headless game. Scene supplies a game with a fixed frame time and one sprite, so RunFrames(n)
 * advances by n times that step and the expected values can be worked out by hand. Tweens run from
 * their creation without a start call, and all but the real-time one follow game time, which
 * Time.TimeScale can stop.
 */
using System.Numerics;
using Platform;
using Platform.Headless;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// InOutQuad is 2t^2 up to the middle and 1 - (2 - 2t)^2 / 2 after it: 0.25 gives 0.125 and
    /// 0.75 gives 0.875. OutSine at 0.5 is sin(45°) = 0.7071, and InSine is 1 - cos(45°) = 0.2929.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]   // 4u^3
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]   // 1 - (2 - 2u)^3 / 2
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]       // overshoots, then settles
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    public void Curves_give_the_expected_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    /// <summary>
    /// The caller owns the returned game and must dispose it. The tests do so with "using var _ =
    /// game", where the underscore is a real variable and not a discard.
    /// </summary>
    private static (HeadlessGame, SpriteRenderer) Scene(float frameTime = 0.1f)
    {
        var game = new HeadlessGame(frameTime: frameTime);
        SpriteRenderer sprite = null!;
        game.StartWith(() => sprite = new GameObject("piece").AddComponent<SpriteRenderer>());
        return (game, sprite);
    }

    [Fact]
    public void A_move_follows_its_curve_on_game_time_and_completes_exactly_at_its_end()
    {
        var (game, sprite) = Scene();
        using var _ = game;
        bool done = false;
        var tween = Tweens.Move(sprite.Transform, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.InOutQuad).OnComplete(() => done = true);
        Assert.Equal(0.0, tween.StartTime);
        Assert.Equal(0.5, tween.EndTime, 6);

        game.RunFrames(1); // t = 0.1: 2 * 0.2^2 = 0.08
        Assert.Equal(0.32f, sprite.Transform.Position.X, 4);
        // The ten frames that follow add nothing to game time, so the tween must continue from 0.1
        // s afterwards.
        Time.TimeScale = 0;
        game.RunFrames(10);
        Assert.Equal(0.32f, sprite.Transform.Position.X, 4); // frozen
        Time.TimeScale = 1;
        game.RunFrames(3); // t = 0.4: 1 - (0.4)^2 / 2 = 0.92
        Assert.Equal(3.68f, sprite.Transform.Position.X, 4);
        Assert.False(done);
        game.RunFrames(1);
        // Compared without a tolerance: the last step must give the exact target and not a sum of
        // rounded steps.
        Assert.Equal(4f, sprite.Transform.Position.X);
        Assert.True(done && tween.IsComplete);
        Assert.Equal(0, game.Host.Tweens.Count);
    }

    [Fact]
    public void A_real_time_tween_moves_while_the_game_is_frozen()
    {
        var (game, sprite) = Scene();
        using var _ = game;
        Time.TimeScale = 0;
        float seen = -1;
        // Five frames are 0.5 of the 1 second in real time, and InOutCubic is 0.5 at its middle,
        // which gives 50.
        Tweens.Value(0, 100, 1f, v => seen = v).SetEase(Ease.InOutCubic).SetRealTime();
        game.RunFrames(5);
        Assert.Equal(50f, seen, 3);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_and_kill_stops_without_completing()
    {
        var (game, sprite) = Scene();
        using var _ = game;
        var completions = new List<string>();
        var first = Tweens.Fade(sprite, 0f, 1f).OnComplete(() => completions.Add("first"));
        var moving = Tweens.Move(sprite.Transform, Vector3.One, 1f).OnComplete(() => completions.Add("move"));
        game.RunFrames(2);
        var second = Tweens.Fade(sprite, 1f, 0.2f).OnComplete(() => completions.Add("second"));
        // Checked before another frame runs: creating the second fade is enough to kill the first,
        // whose callback then never fires.
        Assert.True(first.IsKilled && moving.IsActive); // another property is left alone

        // Two of ten frames have run, so the sprite has gone 0.2 of the way and stays there. The
        // value also shows that the default ease is linear.
        moving.Kill();
        game.RunFrames(3);
        Assert.Equal(new[] { "second" }, completions);
        Assert.Equal(1f, sprite.Alpha);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), sprite.Transform.Position, new Vector3Tolerance());

        // With complete: true the target is applied at once, without a frame in between.
        Tweens.Move(sprite.Transform, Vector3.Zero, 5f).Kill(complete: true);
        Assert.Equal(Vector3.Zero, sprite.Transform.Position);
    }

    [Fact]
    public void A_tween_dies_with_its_object()
    {
        var (game, sprite) = Scene();
        using var _ = game;
        bool completed = false;
        var t = Tweens.Fade(sprite, 0f, 1f).OnComplete(() => completed = true);
        GameObject.Destroy(sprite.GameObject);
        // Twenty frames are 2 seconds, twice the tween's length, so a tween that outlived its
        // object would have completed.
        game.RunFrames(20);
        Assert.True(t.IsKilled);
        Assert.False(completed);
    }

    [Fact]
    public void A_sequence_runs_its_steps_and_callbacks_in_timeline_order()
    {
        // The end-of-game banner: wait 0.5, fade in 0.5, wait 2, fade out 0.5, callback; destroyed when complete.
        var (game, sprite) = Scene(frameTime: 0.25f);
        using var _ = game;
        sprite.Alpha = 0;
        var journal = new List<string>();
        var seq = Tweens.Sequence(sprite.GameObject);
        // On the timeline the fade-in runs from 0.5 to 1, the wait lasts until 3, the fade-out
        // ends at 3.5, and the callback sits at that end. The sequence's own completion comes
        // after it at the same time.
        seq.AppendInterval(0.5f)
            .Append(Tweens.Fade(sprite, 1f, 0.5f).OnComplete(() => journal.Add($"shown@{Time.GameTime}")))
            .AppendInterval(2f)
            .Append(Tweens.Fade(sprite, 0f, 0.5f))
            .AppendCallback(() => journal.Add($"callback@{Time.GameTime}"));
        seq.OnComplete(() => journal.Add($"complete@{Time.GameTime}"));
        Assert.Equal(3.5f, seq.Duration);

        game.RunFrames(3); // 0.75: halfway through the fade-in
        Assert.Equal(0.5f, sprite.Alpha, 4);
        game.RunFrames(7); // 2.5: shown and waiting
        Assert.Equal(1f, sprite.Alpha);
        game.RunFrames(3); // 3.25: halfway out
        Assert.Equal(0.5f, sprite.Alpha, 4);
        game.RunFrames(1);
        Assert.Equal(0f, sprite.Alpha);
        Assert.Equal(new[] { "shown@1", "callback@3.5", "complete@3.5" }, journal);
    }

    [Fact]
    public void Finishing_a_sequence_early_runs_its_remaining_steps_once()
    {
        var (game, sprite) = Scene();
        using var _ = game;
        var journal = new List<string>();
        var seq = Tweens.Sequence();
        // Join starts its tween together with the move, at 0. Its delay of 0.5 plus 1.5 ends at 2,
        // later than the move at 1, so the duration is 2 and the last callback waits for the
        // longer of the two.
        seq.AppendCallback(() => journal.Add("start"))
            .Append(Tweens.MoveLocal(sprite.Transform, new Vector3(1, 0, 0), 1f))
            .Join(Tweens.Fade(sprite, 0.5f, 1.5f).SetDelay(0.5f))
            .AppendCallback(() => journal.Add("end"));
        // This frame already runs the "start" callback, so Complete must not run it again, and the
        // five frames after it must not repeat "end".
        game.RunFrames(1);
        seq.Complete();
        game.RunFrames(5);
        Assert.Equal(new[] { "start", "end" }, journal);
        Assert.Equal(1f, sprite.Transform.LocalPosition.X);
        Assert.Equal(0.5f, sprite.Alpha);
        Assert.Equal(2f, seq.Duration);
    }

    /// <summary>
    /// Repeated float steps make 0.2 inexact, so vectors closer than 0.0001 count as equal.
    /// </summary>
    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must have equal hash codes; with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
