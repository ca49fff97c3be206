/*
 * Tests the loading bar on a small canvas built by Bar, without the menu around it. Some tests set
 * the progress directly and check the rounding and pacing of the text; the others start a timed
 * loading and check its events, its duration and its curve. Time moves only as the test runs
 * frames of 0.05 seconds, so the expected moments can be worked out exactly.
 */
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Menu;

public class ProgressFilledImageTests
{
    /// <summary>
    /// Returns the game with the bar because the caller has to dispose it; one frame has run, so
    /// the bar is already live.
    /// </summary>
    private static (HeadlessGame game, ProgressFilledImage bar) Bar()
    {
        var game = new HeadlessGame(frameTime: 0.05f);
        ProgressFilledImage? bar = null;
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Progress", canvas.Transform);
            obj.AddComponent<RectTransform>();
            bar = obj.AddComponent<ProgressFilledImage>();
            bar.Image = obj.AddComponent<Image>();
            var text = new GameObject("Percentage", obj.Transform);
            text.AddComponent<RectTransform>();
            bar.txtPercentage = text.AddComponent<Label>();
        });
        game.RunFrames(1);
        return (game, bar!);
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, each to its even neighbour. The fill is not rounded: 2.5
    /// gives 0.025.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2%")]
    [InlineData(3.5f, "4%")]
    [InlineData(0.4f, "0%")]
    [InlineData(99.6f, "100%")]
    [InlineData(50f, "50%")]
    public void PercentageRoundsHalvesToEven(float percentage, string text)
    {
        var (game, bar) = Bar();
        using var _ = game;
        bar.SetProgress(percentage);
        Assert.Equal(text, bar.txtPercentage!.Text);
        Assert.Equal(percentage / 100f, bar.Image!.FillAmount, 5);
    }

    [Fact]
    public void TextWaitsATenthOfASecondWhileTheFillFollowsEveryCall()
    {
        var (game, bar) = Bar();
        using var _ = game;
        bar.SetProgress(10f);
        // One frame is 0.05 seconds, too soon for a new text, so 10% stays; after the second frame
        // the tenth is reached and 30% appears.
        game.RunFrames(1);
        bar.SetProgress(20f);
        Assert.Equal("10%", bar.txtPercentage!.Text);
        Assert.Equal(0.2f, bar.Image!.FillAmount, 5);
        game.RunFrames(1);
        bar.SetProgress(30f);
        Assert.Equal("30%", bar.txtPercentage.Text);
    }

    [Fact]
    public void LoadingCountsRealTimeAndIgnoresTheTimeScaleOnceStarted()
    {
        var (game, bar) = Bar();
        using var _ = game;
        var events = new List<string>();
        bar.OnProgressStart += () => events.Add($"start@{Time.RealtimeSinceStartup:0.00}");
        bar.OnProgressDone += () => events.Add($"done@{Time.RealtimeSinceStartup:0.00}");
        double t0 = Time.RealtimeSinceStartup;
        bar.StartLoadingDelay(2f);
        game.RunSeconds(0.6);
        // After 0.6 seconds only the start event has come, since loading begins about half a
        // second after the call.
        Assert.Single(events);
        Time.TimeScale = 0f; // the fill runs on real time, so a frozen game does not hold it
        game.RunSeconds(2.0);
        Assert.Equal(2, events.Count);
        Assert.True(bar.GameObject.IsDestroyed);
        double done = double.Parse(events[1]["done@".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // Half a second of delay and two of filling make 2.5, with a little room for whole frames.
        Assert.InRange(done - t0, 2.45, 2.6);
    }

    // Cubic ease-in-out: a quarter of the way in the bar shows 4u³ = 6.25 %, at three quarters 93.75 %.
    [Fact]
    public void EaseFollowsTheCubicCurve()
    {
        var (game, bar) = Bar();
        using var _ = game;
        // The bar must outlive its loading, because its fill is read after the end.
        bar.autoDestroyAfterDone = false;
        bar.StartLoadingDelay(4f);
        game.RunSeconds(0.5);
        game.RunUntilOrFail(() => bar.Image!.FillAmount > 0, "the fill");
        // The first fill above zero is seen one frame late, so the start is set back by 0.05
        // seconds.
        double start = Time.RealtimeSinceStartup - 0.05;
        game.RunUntilOrFail(() => Time.RealtimeSinceStartup - start >= 1.0 - 1e-6, "a quarter");
        Assert.InRange(bar.Image!.FillAmount, 0.0625f - 0.02f, 0.0625f + 0.02f);
        // Three of four seconds give u = 0.75, and 1 - 4 × 0.25³ = 0.9375.
        game.RunUntilOrFail(() => Time.RealtimeSinceStartup - start >= 3.0 - 1e-6, "three quarters");
        Assert.InRange(bar.Image.FillAmount, 0.9375f - 0.02f, 0.9375f + 0.02f);
        game.RunSeconds(1.5);
        Assert.Equal(1f, bar.Image.FillAmount);
        Assert.False(bar.GameObject.IsDestroyed);
    }
}
