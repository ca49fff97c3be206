/*
 * Plays named animator states in a headless game, frame by frame, and compares scale, alpha and
 * position with values worked out by hand. The fixed frame time makes this exact: four frames of
 * 0.05 s are 0.2 s of a state. Popup builds a scene that several tests share, and its journal
 * takes a line for each state end, with the frame number where an end event writes it. Play comes
 * after StartWith, because the states are added inside that callback.
 */
using System.Numerics;
using Platform;
using Platform.Headless;
using static Platform.Tests.Interface.InterfaceTests;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Returns a started game resting in Idle, a state without tracks; the caller owns the game and
    /// disposes it. The animator and group are set inside the StartWith callback and returned
    /// straight after it, so the callback has to run before StartWith returns.
    /// </summary>
    private static (HeadlessGame, Animator, CanvasGroup, List<string>) Popup()
    {
        var game = new HeadlessGame(1080, 1920, frameTime: 0.05f);
        var journal = new List<string>();
        Animator animator = null!;
        CanvasGroup group = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var popup = Element("Popup", canvas.Transform, new Vector2(800, 600));
            popup.AddComponent<Image>();
            group = popup.AddComponent<CanvasGroup>();
            animator = popup.AddComponent<Animator>();
            animator.AddState("Idle");
            // At 0.05 s a frame this state takes five frames and the 0.2 s PopupHide four.
            // EndEvent writes its line before the OnStateEnded handler does, an order the tests
            // compare.
            animator.AddState("PopupShow",
                AnimationTrack.Scale(0.85f, 1f, 0.25f, Ease.OutBack),
                AnimationTrack.Alpha(0f, 1f, 0.25f)).EndEvent = () => journal.Add($"shown@{Time.FrameCount}");
            animator.AddState("PopupHide",
                AnimationTrack.Scale(1f, 0.9f, 0.2f),
                AnimationTrack.Alpha(1f, 0f, 0.2f)).EndEvent = () => journal.Add($"hidden@{Time.FrameCount}");
            // Two scale tracks follow one another: down to 0.92 by 0.1 s, then back to 1 by 0.2 s.
            // The end event only sets a trigger; the transition added below turns that into a move
            // to Idle.
            animator.AddState("Press",
                AnimationTrack.Scale(1f, 0.92f, 0.1f),
                AnimationTrack.Scale(0.92f, 1f, 0.1f, start: 0.1f)).EndEvent = () => animator.SetTrigger("ToNormal");
            animator.AddTransition("Press", "ToNormal", "Idle");
            animator.OnStateEnded += s => journal.Add($"ended {s}");
            animator.DefaultState = "Idle";
        });
        return (game, animator, group, journal);
    }

    [Fact]
    public void A_state_animates_its_tracks_and_raises_its_end_event_once_at_its_end()
    {
        var (game, animator, group, journal) = Popup();
        using var _ = game;
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Play("PopupShow");
        Assert.Equal(0f, group.Alpha); // applied at once
        Assert.Equal(0.85f, animator.Transform.LocalScale.X);

        game.RunFrames(2); // 0.1 s of 0.25
        Assert.Equal(0.4f, group.Alpha, 4);
        // A straight line would stand at 0.85 + 0.15 × 0.4 = 0.91 here.
        Assert.True(animator.Transform.LocalScale.X > 0.85f + 0.15f * 0.4f); // out-back runs ahead early
        game.RunFrames(3);
        Assert.Equal(new[] { "shown@5", "ended PopupShow" }, journal);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 5);
        // An ended state stays the current one but does not report again, however long it stays.
        game.RunFrames(10);
        Assert.Equal(2, journal.Count);
        Assert.True(animator.IsInState("PopupShow"));
        group.Alpha = 0.5f; // an ended state no longer writes: the change stays
        game.RunFrames(2);
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void A_state_played_seconds_into_it_shows_that_moment_at_once_and_ends_that_much_sooner()
    {
        var (game, animator, group, journal) = Popup();
        using var _ = game;
        animator.Play("PopupShow", 0.05f);
        Assert.Equal(0.2f, group.Alpha, 4); // applied at once, 0.05 s of 0.25 in
        game.RunFrames(1);
        Assert.Equal(0.4f, group.Alpha, 4);
        // The 0.05 s skipped and four frames of 0.05 s make 0.25 s, so the end falls in frame 4,
        // not 5.
        game.RunFrames(3);
        Assert.Equal(new[] { "shown@4", "ended PopupShow" }, journal);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_later_play_cuts_the_running_state_short_and_only_the_one_that_ends_reports()
    {
        var (game, animator, group, journal) = Popup();
        using var _ = game;
        animator.Play("PopupShow");
        game.RunFrames(2);
        animator.Play("PopupHide");
        game.RunFrames(10);
        // PopupShow was cut after frame 2 and leaves no line; PopupHide needs four frames from
        // there, 2 + 4 = 6.
        Assert.Equal(new[] { "hidden@6", "ended PopupHide" }, journal);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_trigger_set_at_the_end_of_a_state_moves_to_the_next_state()
    {
        var (game, animator, _, journal) = Popup();
        using var __ = game;
        animator.Play("Press");
        game.RunFrames(2);
        Assert.Equal(0.92f, animator.Transform.LocalScale.X, 4);
        game.RunFrames(2);
        // The trigger acts in the frame that ends Press, the fourth; no further frame is needed.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 4);
        Assert.Contains("ended Press", journal);
    }

    [Fact]
    public void A_disabled_animator_and_a_frozen_game_stand_still()
    {
        var (game, animator, group, journal) = Popup();
        using var _ = game;
        animator.Enabled = false;
        animator.Play("PopupShow");
        game.RunFrames(20);
        Assert.Empty(journal);
        Assert.Equal(1f, group.Alpha); // nothing written, not even the state's start
        Assert.Equal(1f, animator.Transform.LocalScale.X);

        // Enabled again it carries on with the state's own time: it has long passed the end.
        animator.Enabled = true;
        animator.Play("PopupShow");
        Time.TimeScale = 0;
        game.RunFrames(20);
        Assert.Empty(journal);
        Time.TimeScale = 1;
        game.RunFrames(5);
        // FrameCount also counts the disabled and the frozen frames: 20 + 20 + 5 = 45. The last
        // five are a full run of the state, so the second Play began it from zero.
        Assert.Equal("shown@45", journal[0]);
    }

    [Fact]
    public void Position_tracks_slide_an_element_by_an_offset_from_where_it_rests()
    {
        using var game = new HeadlessGame(1080, 1920, frameTime: 0.1f);
        Animator animator = null!;
        RectTransform rect = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var panel = Element("Panel", canvas.Transform, new Vector2(800, 600), position: new Vector2(0, 100));
            rect = panel.GetComponent<RectTransform>()!;
            panel.AddComponent<Label>().Text = "Choose";
            animator = panel.AddComponent<Animator>();
            animator.AddState("FadeIn", AnimationTrack.Alpha(0, 1, 0.3f), AnimationTrack.Position(new Vector2(0, -40), Vector2.Zero, 0.3f));
            animator.AddState("FadeOut", AnimationTrack.Alpha(1, 0, 0.3f), AnimationTrack.Position(Vector2.Zero, new Vector2(0, -40), 0.3f));
        });
        animator.Play("FadeIn");
        // Track values are added to the resting position: (0, 100) + (0, -40) = (0, 60), written
        // by Play itself. The rest position must not follow the moving panel, or the fade-in would
        // not end at (0, 100).
        Assert.Equal(new Vector2(0, 60), rect.AnchoredPosition);
        game.RunFrames(3);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        Assert.Equal(1f, game.LastFrame.TextOf("Panel")!.Opacity);
        animator.Play("FadeOut");
        game.RunFrames(3);
        Assert.Equal(new Vector2(0, 60), rect.AnchoredPosition);
        // A text faded to zero is left out of the frame, so it has no opacity to read.
        Assert.Null(game.LastFrame.TextOf("Panel"));
    }
}

public class AnimatorFromCurrentTests
{
    [Fact]
    public void A_track_from_the_current_value_starts_where_the_property_stands()
    {
        using var game = new HeadlessGame(1080, 1920, frameTime: 0.05f);
        Animator animator = null!;
        CanvasGroup group = null!;
        game.StartWith(() =>
        {
            var canvas = MakeCanvas();
            var panel = Element("Panel", canvas.Transform, new Vector2(800, 600));
            panel.AddComponent<Image>();
            group = panel.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            animator = panel.AddComponent<Animator>();
            // FromCurrentValue puts the value found at Play in place of the track's written start;
            // its end and length stay.
            animator.AddState("FadeIn", AnimationTrack.Alpha(0f, 1f, 0.2f).FromCurrentValue());
            animator.AddState("FadeOut", AnimationTrack.Alpha(1f, 0f, 0.2f).FromCurrentValue(),
                AnimationTrack.Position(Vector2.Zero, new Vector2(0, 40), 0.2f).FromCurrentValue());
        });
        game.RunFrames(1);

        animator.Play("FadeOut"); // already hidden: it stays hidden, no flash
        Assert.Equal(0f, group.Alpha);
        game.RunFrames(2);
        Assert.Equal(0f, group.Alpha);

        animator.Play("FadeIn");
        game.RunFrames(2);
        Assert.Equal(0.5f, group.Alpha, 4);
        animator.Play("FadeOut"); // cut short half way: fades from one half down
        Assert.Equal(0.5f, group.Alpha, 4);
        game.RunFrames(2);
        // The shorter way still takes the full 0.2 s: two of four frames from 0.5 to 0 leave 0.25.
        Assert.Equal(0.25f, group.Alpha, 4);
        game.RunFrames(4);
        Assert.Equal(0f, group.Alpha);
        // The first FadeOut was cut after two of its four frames. The end is still 40 from rest,
        // so a cut slide does not add up with the next one.
        Assert.Equal(new Vector2(0, 40), animator.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
