/*
 * Checks the long, multiple and single tap handlers, first by calling their pointer methods
 * directly and then through real presses on an element. Time advances in frames of 0.1 s, so hold
 * times and pauses are set by how long the game runs between calls. Handlers count their triggers
 * through OnTapTriggered, and several tests also read the log to see the steps in between.
 */
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Components;

public sealed class TapHandlerTests : IDisposable
{
    private readonly HeadlessGame game = new(frameTime: 0.1f);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs one frame after creating the handler, so that its start-up is over before the test
    /// sends it input.
    /// </summary>
    private T Make<T>() where T : Component, new()
    {
        T? made = null;
        game.StartWith(() => made = new GameObject("Tap").AddComponent<T>());
        game.RunFrames(1);
        return made!;
    }

    private int Lines(string text) => game.Log.Count(l => l.Message == text);

    /// <summary>
    /// The rows lie just below and just above a hold time of 2 s, and the 6 s row shows that
    /// holding on does not trigger again.
    /// </summary>
    [Theory]
    [InlineData(1.9, 0)]
    [InlineData(2.05, 1)]
    [InlineData(6.0, 1)]
    public void LongPressFiresOnceWhileHeld(double heldSeconds, int expected)
    {
        var handler = Make<LongTapHandler>();
        int fired = 0;
        handler.OnTapTriggered += () => fired++;

        handler.OnPointerDown();
        game.RunSeconds(heldSeconds);
        Assert.Equal(expected, fired);
        Assert.Equal(expected, Lines("LongTapHandler: OnTapTriggered."));

        handler.OnPointerUp();
        // Neither the release nor the time after it may trigger anything more.
        game.RunSeconds(3);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void LongPressReleasedEarlyStartsAgainFromZero()
    {
        var handler = Make<LongTapHandler>();
        int fired = 0;
        handler.OnTapTriggered += () => fired++;

        handler.OnPointerDown();
        game.RunSeconds(1.5);
        handler.OnPointerUp();
        handler.OnPointerDown();
        game.RunSeconds(1.5);
        // The two holds add up to 3 s, so a handler that kept the first 1.5 s would have fired by
        // now.
        Assert.Equal(0, fired);
        // Brings the second hold alone to 2.05 s.
        game.RunSeconds(0.55);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void LongPressWaitsWhileTimeIsFrozen()
    {
        var handler = Make<LongTapHandler>();
        int fired = 0;
        handler.OnTapTriggered += () => fired++;
        handler.OnPointerDown();
        TimeUtils.FreezeTime(true);
        // Five seconds of frames pass while frozen, and none of them may count towards the hold.
        game.RunSeconds(5);
        Assert.Equal(0, fired);
        TimeUtils.FreezeTime(false);
        // The full hold time is still needed after the thaw.
        game.RunSeconds(2.05);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ThreeQuickClicksFireOnceInTheNextFrame()
    {
        var handler = Make<MultipleTapHandler>();
        int fired = 0;
        handler.OnTapTriggered += () => fired++;

        // The clicks come at 0, 1 and 2 s. Each gap is shorter than the break, though the whole
        // series is longer than it, so the break has to be measured from the latest click.
        handler.OnPointerClick();
        game.RunSeconds(1.0);
        handler.OnPointerClick();
        game.RunSeconds(1.0);
        handler.OnPointerClick();
        // The third click only raises the count; the trigger comes from the next frame's update.
        Assert.Equal(0, fired);
        game.RunFrames(1);
        Assert.Equal(1, fired);
        Assert.Equal(new[] { "tapCount 1", "tapCount 2", "tapCount 3", "OnTapTriggered." },
            game.Log.Where(l => l.Message.StartsWith("MultipleTapHandler: ", StringComparison.Ordinal)).Select(l => l.Message["MultipleTapHandler: ".Length..]));

        // The count starts over after a trigger.
        handler.OnPointerClick();
        handler.OnPointerClick();
        game.RunFrames(1);
        // Two clicks after the trigger reach a count of 2, not 3, so nothing fires.
        Assert.Equal(1, fired);
    }

    [Fact]
    public void PauseOfBreakDurationResetsTheCount()
    {
        var handler = Make<MultipleTapHandler>();
        int fired = 0;
        handler.OnTapTriggered += () => fired++;

        handler.OnPointerClick();
        handler.OnPointerClick();
        // Long enough to exceed the break, which sets the count back to 0 and logs it. The next
        // click is therefore number 1 rather than the third.
        game.RunSeconds(1.55);
        handler.OnPointerClick();
        game.RunSeconds(0.5);

        Assert.Equal(0, fired);
        Assert.Equal(new[] { "tapCount 1", "tapCount 2", "tapCount 0", "tapCount 1" },
            game.Log.Where(l => l.Message.StartsWith("MultipleTapHandler: tapCount", StringComparison.Ordinal)).Select(l => l.Message["MultipleTapHandler: ".Length..]));
    }

    [Fact]
    public void SingleTapRaisesThenLogs()
    {
        var handler = Make<SingleTapHandler>();
        var order = new List<string>();
        // Looks for the log line at the moment of the event. The first click finds none, so the
        // event comes before the log; the second finds the line left by the first.
        handler.OnTapTriggered += () => order.Add(game.LogContains("SingleTapHandler: OnTapTriggered.") ? "after log" : "before log");
        handler.OnPointerClick();
        handler.OnPointerClick();
        Assert.Equal(new[] { "before log", "after log" }, order);
        Assert.Equal(2, Lines("SingleTapHandler: OnTapTriggered."));
    }
}

/// <summary>
/// Sends presses through the pointer system instead of calling the handlers, to show that both
/// receive clicks when they share one element.
/// </summary>
public class TapHandlerPointerTests
{
    [Fact]
    public void RealClicksOnTheElementReachTheHandlers()
    {
        using var game = new HeadlessGame(frameTime: 0.1f);
        SingleTapHandler? single = null;
        MultipleTapHandler? multiple = null;
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Area", canvas.Transform);
            // The stretched rectangle and the image give the element an area that the presses can
            // hit.
            obj.AddComponent<RectTransform>().Stretch();
            obj.AddComponent<Image>();
            single = obj.AddComponent<SingleTapHandler>();
            multiple = obj.AddComponent<MultipleTapHandler>();
        });
        int singles = 0, multiples = 0;
        single!.OnTapTriggered += () => singles++;
        multiple!.OnTapTriggered += () => multiples++;
        game.RunFrames(1);

        var point = new System.Numerics.Vector2(270, 480);
        game.Press(point);
        game.Press(point);
        game.Press(point);
        game.RunFrames(1);
        Assert.Equal(3, singles);
        // The same three presses count as three single taps and as one multiple tap.
        Assert.Equal(1, multiples);
    }
}
