using System.Numerics;

namespace Platform.Raylib.Input;

/// <summary>What one frame gets of the pointer's presses and releases; no place when it got neither.</summary>
internal readonly record struct PointerFrame(bool Pressed, bool Released, Vector2? At);

/// <summary>
/// The pointer's presses and releases in the order they came, each where it happened, handed to the
/// frames one press at a time: two clicks that come between two frames are two clicks in two frames,
/// each at its own place, and a drag's release is where the button went up. A press and its release
/// that reach the same frame make a click at the press's place.
/// </summary>
internal sealed class PointerQueue
{
    private readonly Queue<(bool Press, Vector2 At)> waiting = new();

    /// <summary>The button as the queued presses and releases leave it.</summary>
    public bool QueuedDown { get; private set; }

    /// <summary>The button as the frames have been told so far.</summary>
    public bool Down { get; private set; }

    /// <summary>True while a press or release waits for a frame.</summary>
    public bool HasNews => waiting.Count > 0;

    /// <summary>A press; the button cannot go down twice, so one while it is down is dropped.</summary>
    public void Press(Vector2 at)
    {
        if (QueuedDown) return;
        QueuedDown = true;
        waiting.Enqueue((true, at));
    }

    /// <summary>A release; only one that ends a queued press counts (a press elsewhere is not ours).</summary>
    public void Release(Vector2 at)
    {
        if (!QueuedDown) return;
        QueuedDown = false;
        waiting.Enqueue((false, at));
    }

    /// <summary>The next frame's share: a release, a press, or a press with its release.</summary>
    public PointerFrame Take()
    {
        if (!waiting.TryDequeue(out var first)) return new PointerFrame(false, false, null);
        if (!first.Press)
        {
            Down = false;
            return new PointerFrame(false, true, first.At);
        }
        if (waiting.TryPeek(out var next) && !next.Press)
        {
            waiting.Dequeue();
            Down = false;
            return new PointerFrame(true, true, first.At);
        }
        Down = true;
        return new PointerFrame(true, false, first.At);
    }
}
