/*
 * Drives a countdown clock through a headless game and checks its text, its remaining time, its
 * time-out event and its warning sound. Each test builds a ClockScene, which puts a camera and the
 * clock into a scene, counts time-outs and initialises the clock. The test then calls Play, Pause
 * or Stop and lets game time pass with RunSeconds. Run lengths fall a little short of or past a
 * whole second, so that an assertion does not sit on the edge of a beat.
 */
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Components;

// The chess clock on its own, beat by beat in game time.
public class TimeCounterTests
{
    /// <summary>
    /// Clock and Tick are filled in by the StartWith callback, and the constructor uses Clock
    /// straight after it. Disposing the scene disposes its game.
    /// </summary>
    private sealed class ClockScene : IDisposable
    {
        public readonly HeadlessGame Game = new(540, 960, 0.05f);
        public TimeCounter Clock = null!;
        public AudioSource Tick = null!;
        public int TimeOuts;

        /// <summary>
        /// Without a control, the seconds are the limit itself. With one, the control sets the
        /// rules and the seconds are the time left on the clock.
        /// </summary>
        public ClockScene(int seconds, Data.TimeControl? control = null)
        {
            Game.StartWith(() =>
            {
                new GameObject("Camera").AddComponent<Camera>();
                var o = new GameObject("Clock");
                Tick = o.AddComponent<AudioSource>();
                Tick.Clip = SceneArt.Shared.Sounds.WarningTick;
                Clock = o.AddComponent<TimeCounter>();
                Clock.txtTime = new GameObject("ClockText", o.Transform).AddComponent<TextRenderer>();
                Clock.FrameHighlight = new GameObject("ClockFrame", o.Transform).AddComponent<SpriteRenderer>();
            });
            Clock.OnTimeOut += () => TimeOuts++;
            Clock.Init(control ?? new Data.TimeControl(seconds));
            Clock.Reset();
            // This comes after Init and Reset, so that the time under test replaces the control's
            // full time.
            if (control != null) Clock.SetTime(seconds);
        }

        public void Beat() => Game.RunSeconds(1);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Without_a_limit_the_clock_shows_dashes_and_never_runs_out()
    {
        // A limit of -1 means no limit; Play then leaves the clock not running.
        using var scene = new ClockScene(-1);
        scene.Clock.Play();
        scene.Game.RunSeconds(5);
        Assert.Equal("--:--", scene.Clock.GetTimeText());
        Assert.Equal("--:--", scene.Clock.txtTime.Text);
        Assert.False(scene.Clock.IsRunning);
        Assert.Equal(0, scene.TimeOuts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clock_at_one_second_shows_zero_for_a_beat_then_runs_out_even_when_paused(bool pauseAtZero)
    {
        using var scene = new ClockScene(1);
        scene.Clock.Play();
        // The extra 0.02 s carries the run just past the first beat: the text is at zero but the
        // time-out has not been raised yet.
        scene.Game.RunSeconds(1.02);
        Assert.Equal("00:00", scene.Clock.txtTime.Text);
        Assert.Equal(0, scene.TimeOuts);
        // A pause at zero does not save the player: the next beat still raises the time-out.
        if (pauseAtZero) scene.Clock.Pause();
        scene.Beat();
        Assert.Equal(1, scene.TimeOuts);
        // Three further seconds show that the time-out is raised once and not on every beat at
        // zero.
        scene.Game.RunSeconds(3);
        Assert.Equal(1, scene.TimeOuts);
    }

    // The warning scales with the control: 20 s at 20 minutes, 5 s in a one-minute game, 16 s at 3+2.
    [Theory]
    [InlineData(20, 0, 20, "00:19", true)]
    [InlineData(20, 0, 21, "00:20", false)]
    [InlineData(1, 0, 6, "00:05", false)]
    [InlineData(1, 0, 5, "00:04", true)]
    [InlineData(3, 2, 17, "00:16", false)]
    [InlineData(3, 2, 16, "00:15", true)]
    public void The_warning_tick_sounds_in_the_controls_last_seconds(int minutes, int increment, int seconds, string shown, bool ticks)
    {
        using var scene = new ClockScene(seconds, Data.TimeControl.Minutes(minutes, increment));
        scene.Clock.Play();
        // Sounds are compared with this count, so one played during the set-up cannot pass for a
        // tick of the beat under test.
        int before = scene.Game.PlayedSounds.Count(p => p.Clip == "warning-tick");
        scene.Game.RunSeconds(1.02);
        Assert.Equal(shown, scene.Clock.txtTime.Text);
        // The time before the beat decides: at 20 minutes, going from 20 to 19 ticks, while going
        // from 21 to 20 stays silent.
        Assert.Equal(ticks, scene.Game.PlayedSounds.Count(p => p.Clip == "warning-tick") > before);
    }

    [Fact]
    public void A_turns_delay_passes_before_the_clock_runs_and_an_increment_adds_to_it()
    {
        using var scene = new ClockScene(300, Data.TimeControl.Minutes(5, 2, delay: 3));
        scene.Clock.BeginTurn();
        scene.Clock.Play();
        scene.Game.RunSeconds(2.9);
        Assert.Equal(300, scene.Clock.GetTimeSeconds());
        // 2.9 + 1.2 = 4.1 s since the turn began: 3 s of delay and one full second off the clock,
        // so 300 becomes 299.
        scene.Game.RunSeconds(1.2);
        Assert.Equal(299, scene.Clock.GetTimeSeconds());
        scene.Clock.Pause();
        // 299 + 2 = 301 s, shown as 05:01 at once although the clock is paused.
        scene.Clock.AddSeconds(2);
        Assert.Equal("05:01", scene.Clock.txtTime.Text);
        // The next turn's delay again; a pause inside it keeps what is left of it.
        scene.Clock.BeginTurn();
        scene.Clock.Play();
        scene.Game.RunSeconds(2);
        scene.Clock.Pause();
        scene.Game.RunSeconds(5);
        scene.Clock.Play();
        // 2 s before the pause and 0.9 s after it make 2.9 s of the 3 s delay, so 301 still
        // stands. Had the pause restarted the delay, the 1.2 s that follow would not reach 300;
        // had the delay run on through the pause, they would go below it.
        scene.Game.RunSeconds(0.9);
        Assert.Equal(301, scene.Clock.GetTimeSeconds());
        scene.Game.RunSeconds(1.2);
        Assert.Equal(300, scene.Clock.GetTimeSeconds());
    }

    [Fact]
    public void A_paused_clock_keeps_its_time_and_game_time_at_scale_zero_stops_it()
    {
        using var scene = new ClockScene(600);
        // Play has not been called yet, so these seconds must not count.
        scene.Game.RunSeconds(3.1);
        Assert.Equal(600, scene.Clock.GetTimeSeconds());
        scene.Clock.Play();
        scene.Game.RunSeconds(3);
        Assert.Equal(597, scene.Clock.GetTimeSeconds());
        Time.TimeScale = 0f;
        scene.Game.RunSeconds(5);
        Assert.Equal(597, scene.Clock.GetTimeSeconds());
        // Stop comes before the time scale returns to 1, so in the last three seconds it is Stop
        // that holds the clock at 597 s, which is 09:57.
        scene.Clock.Stop();
        Time.TimeScale = 1f;
        scene.Game.RunSeconds(3);
        Assert.Equal("09:57", scene.Clock.txtTime.Text);
    }

    [Theory]
    [InlineData(1200, 20.0)]
    [InlineData(15, 0.2)]
    [InlineData(45, 0.8)]
    public void Minutes_are_rounded_to_one_decimal_with_ties_to_even(int seconds, double minutes)
    {
        using var scene = new ClockScene(seconds);
        // 15 s is exactly 0.25 minutes and 45 s exactly 0.75, both ties: to even they give 0.2 and
        // 0.8, where rounding half up would give 0.3 for the first.
        Assert.Equal(minutes, scene.Clock.GetTimeMinutes());
    }
}
