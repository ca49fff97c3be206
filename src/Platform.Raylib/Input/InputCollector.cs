using System.Numerics;
using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>
/// Reads the window's input after every event pump and keeps what happened until the frames take it.
/// The window pumps several times a frame (also while waiting for the next one), and a pump forgets
/// the presses of the one before, so keys are gathered here and presses and releases queued with
/// their places (<see cref="PointerQueue"/>): none is lost, and each frame gets one press.
/// Where the X server reports the button itself (<see cref="RawButtonWatch"/>), presses and releases
/// come from it, so even a click shorter than a pump arrives as a press and a release where it was made.
/// </summary>
internal sealed class InputCollector : IDisposable
{
    private readonly List<Key> pressed = new();
    // Keys down at any moment since the last frame took its input: a quick chord may let Control go
    // in the same event batch that brings its key, after Control's press went to the frame before.
    private readonly HashSet<Key> heldSinceTake = new();
    private readonly PointerQueue clicks = new();
    private readonly RawButtonWatch? raw;
    private readonly List<RawButtonEvent> rawEvents = new();
    private bool pumpedDown;
    private Vector2 pointer;
    private float wheel;

    /// <param name="raw">The X server's button events; null to read the button's state at each pump.</param>
    public InputCollector(RawButtonWatch? raw) => this.raw = raw;

    /// <summary>True when clicks are counted by the X server, so none is lost however rarely events are pumped.</summary>
    public bool KeepsShortClicks => raw != null;

    public void Collect()
    {
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)code);
            if (key == Key.None) continue;
            pressed.Add(key);
            heldSinceTake.Add(key);
        }
        foreach (var (key, code) in KeyMap.All)
            if (Raylib_cs.Raylib.IsKeyDown(code)) heldSinceTake.Add(key);
        // Touch screens reach X11 windows as the emulated primary pointer, so the mouse covers both.
        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        pointer = Raylib_cs.Raylib.GetMousePosition();
        wheel += Raylib_cs.Raylib.GetMouseWheelMove();
        secondary |= Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (raw != null) QueueRaw(down);
        else if (down != pumpedDown)
        {
            if (down) clicks.Press(pointer);
            else clicks.Release(pointer);
        }
        pumpedDown = down;
    }

    private void QueueRaw(bool down)
    {
        raw!.DrainInto(rawEvents);
        foreach (var ev in rawEvents)
        {
            var at = ev.At ?? pointer;
            // The server reports clicks anywhere: a press is ours when it lands on this window, a
            // release when it ends one of our presses (it may come outside, after a drag).
            if (!ev.Press) clicks.Release(at);
            else if (Raylib_cs.Raylib.IsCursorOnScreen() || down) clicks.Press(at);
        }
        rawEvents.Clear();
    }

    /// <summary>True when a press, release or key waits for a frame.</summary>
    public bool HasNews => clicks.HasNews || pressed.Count > 0 || wheel != 0 || secondary;

    private bool secondary;

    /// <summary>Hands the next frame its input: every key since the last frame, and the next press or release.</summary>
    public void TakeInto(InputState input)
    {
        var click = clicks.Take();
        input.PointerPosition = click.At ?? pointer;
        input.PointerDown = clicks.Down;
        input.PointerPressed |= click.Pressed;
        input.PointerReleased |= click.Released;
        input.KeysPressed.AddRange(pressed);
        input.WheelDelta += wheel;
        wheel = 0;
        input.SecondaryPressed |= secondary;
        secondary = false;
        input.KeysDown.Clear();
        input.KeysDown.UnionWith(heldSinceTake);
        heldSinceTake.Clear();
        foreach (var (key, code) in KeyMap.All)
        {
            if (!Raylib_cs.Raylib.IsKeyDown(code)) continue;
            input.KeysDown.Add(key);
            heldSinceTake.Add(key);
        }
        pressed.Clear();
    }

    public void Dispose() => raw?.Dispose();
}
