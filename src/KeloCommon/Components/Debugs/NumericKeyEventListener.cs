/*
 * Polls the keyboard in each Update and hands every key with its event to Raise, so keys pressed
 * in the same frame raise their events in the order listed there.
 */
using Platform;
using Platform.Backend;

namespace KeloCommon;

/// <summary>Raises one notification per number-row key, minus and equals pressed this frame (debug shortcuts).</summary>
public class NumericKeyEventListener : Component
{
    public event Action? OnNum1, OnNum2, OnNum3, OnNum4, OnNum5, OnNum6, OnNum7, OnNum8, OnNum9, OnNum0, OnMinus, OnEqual;

    protected override void Update()
    {
        // Skips the twelve key checks in a frame without a key press.
        if (!Input.AnyKeyPressed) return;
        Raise(Key.D1, OnNum1);
        Raise(Key.D2, OnNum2);
        Raise(Key.D3, OnNum3);
        Raise(Key.D4, OnNum4);
        Raise(Key.D5, OnNum5);
        Raise(Key.D6, OnNum6);
        Raise(Key.D7, OnNum7);
        Raise(Key.D8, OnNum8);
        Raise(Key.D9, OnNum9);
        Raise(Key.D0, OnNum0);
        Raise(Key.Minus, OnMinus);
        Raise(Key.Equal, OnEqual);
    }

    private static void Raise(Key key, Action? notification)
    {
        if (Input.KeyPressed(key)) notification?.Invoke();
    }
}
