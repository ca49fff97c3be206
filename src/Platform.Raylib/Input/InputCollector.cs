using System.Numerics;
using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>
/// Reads the window's input after every event pump and keeps what happened until the frame takes it.
/// The window pumps several times a frame (also while waiting for the next one), and a pump forgets
/// the presses of the one before, so presses and releases are gathered here and none is lost.
/// </summary>
internal sealed class InputCollector
{
    private readonly List<Key> pressed = new();
    private bool pointerDown, pointerPressed, pointerReleased;
    private Vector2 pointer;

    /// <summary>Call right after each event pump.</summary>
    public void Collect()
    {
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)code);
            if (key != Key.None) pressed.Add(key);
        }
        // Touch screens reach X11 windows as the emulated primary pointer, so the mouse covers both.
        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !pointerDown) pointerPressed = true;
        if (!down && pointerDown) pointerReleased = true;
        pointerDown = down;
        pointer = Raylib_cs.Raylib.GetMousePosition();
    }

    /// <summary>Hands over what was gathered since the last frame.</summary>
    public void TakeInto(InputState input)
    {
        input.PointerPosition = pointer;
        input.PointerDown = pointerDown;
        input.PointerPressed |= pointerPressed;
        input.PointerReleased |= pointerReleased;
        input.KeysPressed.AddRange(pressed);
        input.KeysDown.Clear();
        foreach (var (key, code) in KeyMap.All)
            if (Raylib_cs.Raylib.IsKeyDown(code)) input.KeysDown.Add(key);
        pressed.Clear();
        pointerPressed = pointerReleased = false;
    }
}
