/*
 * Checks that NumericKeyEventListener turns key presses into its twelve notifications. Each
 * handler adds its key's character to one list, so the list shows both which notifications were
 * raised and in what order.
 */
using KeloCommon;
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace KeloCommon.Tests.Components;

public class NumericKeyEventListenerTests
{
    [Fact]
    public void EachKeyPressedThisFrameRaisesItsNotificationInKeyOrder()
    {
        using var game = new HeadlessGame();
        NumericKeyEventListener? listener = null;
        game.StartWith(() => listener = new GameObject("Keys").AddComponent<NumericKeyEventListener>());
        game.RunFrames(1);
        var raised = new List<string>();
        var l = listener!;
        l.OnNum1 += () => raised.Add("1"); l.OnNum2 += () => raised.Add("2"); l.OnNum3 += () => raised.Add("3");
        l.OnNum4 += () => raised.Add("4"); l.OnNum5 += () => raised.Add("5"); l.OnNum6 += () => raised.Add("6");
        l.OnNum7 += () => raised.Add("7"); l.OnNum8 += () => raised.Add("8"); l.OnNum9 += () => raised.Add("9");
        l.OnNum0 += () => raised.Add("0"); l.OnMinus += () => raised.Add("-"); l.OnEqual += () => raised.Add("=");

        // Pressed out of order and all before one frame, so the result 1, 9, 0, -, = can only come
        // from the listener's own order. Key.A has no notification and must add nothing.
        foreach (var key in new[] { Key.Equal, Key.D0, Key.Minus, Key.D9, Key.D1, Key.A })
            game.Backend.PressKey(key);
        game.RunFrames(1);
        Assert.Equal(new[] { "1", "9", "0", "-", "=" }, raised);

        raised.Clear();
        // Covers the keys the first round left out.
        foreach (var key in new[] { Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8 }) game.PressKey(key);
        game.RunFrames(2);
        Assert.Equal(new[] { "2", "3", "4", "5", "6", "7", "8" }, raised);
    }
}
