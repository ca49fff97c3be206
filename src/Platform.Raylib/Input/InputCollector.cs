using System.Numerics;
using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>
/// Reads the window's input after every event pump and keeps what happened until the frame takes it.
/// The window pumps several times a frame (also while waiting for the next one), and a pump forgets
/// the presses of the one before, so presses and releases are gathered here and none is lost.
/// Clicks are counted from the X server's own button events where it offers them, so even a click
/// shorter than a pump (during a long frame) arrives as a press and a release.
/// </summary>
internal sealed class InputCollector : IDisposable
{
    private readonly List<Key> pressed = new();
    // Keys down at any moment since the last frame took its input: a quick chord may let Control go
    // in the same event batch that brings its key, after Control's press went to the frame before.
    private readonly HashSet<Key> heldSinceTake = new();
    private readonly RawButtonWatch? raw = RawButtonWatch.TryStart();
    private bool pointerDown, pointerPressed, pointerReleased;
    /// <summary>A press in the window whose release has not come yet.</summary>
    private bool holding;
    private Vector2 pointer;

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
        if (raw != null)
        {
            var (presses, releases) = raw.Drain();
            // The server reports clicks anywhere: a press is ours when it lands on this window, a
            // release when it ends one of our presses (it may come outside, after a drag).
            if (presses > 0 && !(Raylib_cs.Raylib.IsCursorOnScreen() || down)) presses = 0;
            if (presses > 0) pointerPressed = true;
            if (releases > 0 && (holding || presses > 0)) pointerReleased = true;
            holding = (holding ? 1 : 0) + presses - releases > 0;
            pointerDown = down || holding;
            return;
        }
        if (down && !pointerDown) pointerPressed = true;
        if (!down && pointerDown) pointerReleased = true;
        pointerDown = down;
    }

    /// <summary>True when a press, release or key came since the last frame took them.</summary>
    public bool HasNews => pointerPressed || pointerReleased || pressed.Count > 0;

    /// <summary>Hands over what was gathered since the last frame.</summary>
    public void TakeInto(InputState input)
    {
        input.PointerPosition = pointer;
        input.PointerDown = pointerDown;
        input.PointerPressed |= pointerPressed;
        input.PointerReleased |= pointerReleased;
        input.KeysPressed.AddRange(pressed);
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
        pointerPressed = pointerReleased = false;
    }

    public void Dispose() => raw?.Dispose();
}
