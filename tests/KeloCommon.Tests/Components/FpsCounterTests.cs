/*
 * Checks that FpsCounter shows the right rate and colour, keeps counting while game time stands
 * still, and outlives a scene load. Each test picks a fixed frame time, so the expected rate is
 * simply its inverse, and runs long enough for the label to be refreshed.
 */
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Components;

public class FpsCounterTests
{
    /// <summary>
    /// The rows pin the bands from both sides: 100 is good, 60 already caution, 45 still caution
    /// and 30 already critical.
    /// </summary>
    public static TheoryData<float, string, string> Rates => new()
    {
        { 1f / 100, "100", "good" },
        { 1f / 60, "60", "caution" },
        { 1f / 45, "45", "caution" },
        { 1f / 30, "30", "critical" },
        { 1f / 20, "20", "critical" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void ShowsTheRateInTheColourOfItsBand(float frameTime, string text, string band)
    {
        using var game = new HeadlessGame(frameTime: frameTime);
        FpsCounter? counter = null;
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Fps", canvas.Transform);
            obj.AddComponent<RectTransform>();
            counter = obj.AddComponent<FpsCounter>();
            counter.txtFps = obj.AddComponent<Label>();
            // Only the critical colour is set here; the other two expected colours are read back
            // from the component.
            counter.m_criticalFpsColor = new Color(1, 0, 0);
        });
        game.RunSeconds(1.5);
        Assert.Equal(text, counter!.txtFps!.Text);
        var expected = band switch
        {
            "good" => counter.m_goodFpsColor,
            "caution" => counter.m_cautionFpsColor,
            _ => counter.m_criticalFpsColor,
        };
        Assert.Equal(expected, counter.txtFps.Color);
    }

    [Fact]
    public void CountsRealTimeAndSurvivesSceneLoads()
    {
        using var game = new HeadlessGame(frameTime: 1f / 100);
        FpsCounter? counter = null;
        game.Register("Other", () => { });
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Fps", canvas.Transform);
            obj.AddComponent<RectTransform>();
            counter = obj.AddComponent<FpsCounter>();
            counter.txtFps = obj.AddComponent<Label>();
        });
        // With game time stopped, a counter fed by scaled time could not arrive at 100.
        Time.TimeScale = 0f;
        Scenes.Load("Other");
        // One second at 1/100 s a frame gives about 100 frames, all of them after the load was
        // requested.
        game.RunSeconds(1);
        Assert.False(counter!.GameObject.IsDestroyed);
        Assert.Equal("100", counter.txtFps!.Text);

        int clicks = 0;
        counter.OnClickEvent += () => clicks++;
        counter.OnClicked();
        Assert.Equal(1, clicks);
    }
}
