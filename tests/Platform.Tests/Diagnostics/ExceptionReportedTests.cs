/*
 * Checks what the host does with exceptions it catches from game code: it passes them to its
 * events and keeps running. A component that throws in Update supplies one exception per frame.
 * The games are built with rethrowing off, since the exception would otherwise leave RunFrames.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Diagnostics;

public class ExceptionReportedTests
{
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void A_caught_exception_of_game_code_reaches_the_listeners_and_the_game_goes_on()
    {
        using var game = new HeadlessGame(rethrowExceptions: false);
        var seen = new List<(string Message, string Where)>();
        game.Host.ExceptionReported += (e, where) => seen.Add((e.Message, where));
        // Subscribed after the recording listener; its own failure must be logged and must not
        // disturb later frames.
        game.Host.ExceptionReported += (_, _) => throw new Exception("a listener that fails");
        game.StartWith(() => new GameObject("Thing").AddComponent<Faulty>());
        game.RunFrames(2);
        // Two frames give two reports, so the throwing component is still updated after its first
        // failure.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Equal("broken update", s.Message));
        Assert.Contains("Thing.Faulty.Update", seen[0].Where);
        Assert.True(game.LogContains("Exception in an exception listener", LogLevel.Error));
    }

    [Fact]
    public void The_game_hears_of_a_caught_exception_before_the_reporters()
    {
        using var game = new HeadlessGame(rethrowExceptions: false);
        var order = new List<string>();
        // The reporter subscribes first, as the crash reporter does at the menu's start.
        game.Host.ExceptionReported += (_, _) => order.Add("reported");
        game.Host.ExceptionCaught += (_, _) => order.Add("caught");
        game.StartWith(() => new GameObject("Thing").AddComponent<Faulty>());
        game.RunFrames(1);
        // The handlers were attached in the opposite order, so order of subscription alone could
        // not produce this result.
        Assert.Equal(new[] { "caught", "reported" }, order);
    }
}
