using System.Numerics;
using Platform.Raylib.Input;

namespace Platform.Raylib.Tests;

public class PointerQueueTests
{
    private static readonly Vector2 A = new(10, 20), B = new(300, 40), C = new(150, 500);

    /// <summary>Presses and releases as they came ("press A", "release B"), with "frame" where a frame
    /// took its share, then frames until nothing is queued; what the frames got: "click", "press" or
    /// "release", its place, and the button as the frame was told.</summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a click within one frame (the pointer moved before the release)", ["press A", "release B"], ["click A up"] },
        { "two clicks within one frame", ["press A", "release A", "press B", "release B"], ["click A up", "click B up"] },
        { "a click, then a press still held", ["press A", "release A", "press B"], ["click A up", "press B down"] },
        { "a drop, then a click, within one frame", ["press A", "frame", "release B", "press C", "release C"], ["press A down", "release B up", "click C up"] },
        { "a release of a press made elsewhere", ["release A", "press B", "release B"], ["click B up"] },
        { "a second press while down (another device)", ["press A", "press B", "release B"], ["click A up"] },
        { "nothing came", ["frame"], ["none none up"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_press_gets_a_frame_of_its_own_at_its_own_place(string name, string[] script, string[] frames)
    {
        var queue = new PointerQueue();
        var got = new List<string>();
        foreach (var step in script)
        {
            var parts = step.Split(' ');
            if (parts[0] == "frame") got.Add(Frame(queue));
            else if (parts[0] == "press") queue.Press(Place(parts[1]));
            else queue.Release(Place(parts[1]));
        }
        while (queue.HasNews) got.Add(Frame(queue));
        Assert.True(frames.SequenceEqual(got), $"{name}: got {string.Join(", ", got)}");
        // With nothing queued a frame gets no press, no release and no place (the pointer's own then).
        Assert.Equal(new PointerFrame(false, false, null), queue.Take());
    }

    private static string Frame(PointerQueue queue)
    {
        var f = queue.Take();
        var kind = (f.Pressed, f.Released) switch { (true, true) => "click", (true, false) => "press", (false, true) => "release", _ => "none" };
        return $"{kind} {Name(f.At)} {(queue.Down ? "down" : "up")}";
    }

    [Fact]
    public void A_drag_is_pressed_held_and_released_where_it_ends()
    {
        var queue = new PointerQueue();
        queue.Press(A);
        Assert.Equal(new PointerFrame(true, false, A), queue.Take());
        Assert.True(queue.Down);
        // Frames while the pointer moves with the button down get nothing queued: they read the pointer.
        Assert.Equal(new PointerFrame(false, false, null), queue.Take());
        Assert.True(queue.Down);
        queue.Release(C);
        Assert.True(queue.HasNews);
        Assert.True(queue.Down);
        Assert.Equal(new PointerFrame(false, true, C), queue.Take());
        Assert.False(queue.Down);
        Assert.False(queue.HasNews);
    }

    [Fact]
    public void The_queued_state_runs_ahead_of_what_the_frames_were_told()
    {
        var queue = new PointerQueue();
        queue.Press(A);
        queue.Release(A);
        queue.Press(B);
        Assert.True(queue.QueuedDown);
        Assert.False(queue.Down);
        queue.Take();
        Assert.False(queue.Down);
        queue.Take();
        Assert.True(queue.Down);
    }

    private static Vector2 Place(string name) => name switch { "A" => A, "B" => B, _ => C };

    private static string Name(Vector2? at) => at == A ? "A" : at == B ? "B" : at == C ? "C" : "none";
}
