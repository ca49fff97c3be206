using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>The running host's input this frame, for game code. Pointer positions are window pixels, origin top-left.</summary>
public static class Input
{
    private static InputState State => Host.RequireCurrent().Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>The primary pointer (left mouse button or first touch) went down this frame.</summary>
    public static bool PointerPressed => State.PointerPressed;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => State.PointerReleased;

    /// <summary>The primary pointer is down.</summary>
    public static bool PointerDown => State.PointerDown;

    /// <summary>The secondary button (the mouse's right) went down this frame.</summary>
    public static bool SecondaryPressed => State.SecondaryPressed;


    public static bool KeyPressed(Key key) => State.KeysPressed.Contains(key);
    public static bool KeyDown(Key key) => State.KeysDown.Contains(key);
    public static bool AnyKeyPressed => State.KeysPressed.Count > 0;

    /// <summary>The keys pressed this frame, in order.</summary>
    public static IReadOnlyList<Key> KeysPressed => State.KeysPressed;

    /// <summary>Takes a key pressed this frame for the caller: components updated after it no longer see it.</summary>
    public static void Consume(Key key) => State.KeysPressed.Remove(key);

    public static bool Control => KeyDown(Key.LeftControl) || KeyDown(Key.RightControl);

    public static bool Shift => KeyDown(Key.LeftShift) || KeyDown(Key.RightShift);

    /// <summary>The mouse wheel's turn this frame, in notches (positive: away from the user).</summary>
    public static float WheelDelta => State.WheelDelta;
}
