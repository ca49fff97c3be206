using System.Numerics;

namespace Platform.Backend;

/// <summary>Named keys the layer reads; backends map their own key codes to these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal,
    Home, End, LeftControl, RightControl,
    LeftShift, RightShift, PageUp, PageDown, Delete,
}

/// <summary>What the devices reported for one frame. The primary pointer is the mouse's left button or the first touch.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>The secondary button (the mouse's right) went down this frame.</summary>
    public bool SecondaryPressed;
    public readonly List<Key> KeysPressed = new();
    /// <summary>Keys held at any moment since the previous frame (a key let go within the frame still counts).</summary>
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>The mouse wheel's turn since the previous frame, in notches (positive: away from the user).</summary>
    public float WheelDelta;

    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        SecondaryPressed = false;
        KeysPressed.Clear();
        WheelDelta = 0;
    }
}
