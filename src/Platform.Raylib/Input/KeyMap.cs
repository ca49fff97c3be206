/*
 * Builds one array of key pairs when the class is first used and derives a dictionary from it:
 * pressed codes are looked up there, while held keys are found by walking the array.
 */
using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>The window's key codes for the layer's keys, both ways.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above fromRaylib: static initialisers run in textual order, and that one reads
    /// this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] pairs = Build();
    /// <summary>
    /// ToDictionary throws on a repeated code, so a window code may stand in one pair only.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> fromRaylib = pairs.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>Every pair; an array, so walking it each frame allocates nothing.</summary>
    public static (Key Key, KeyboardKey Raylib)[] All => pairs;

    /// <summary>
    /// A code without a pair gives Key.None, which InputCollector.Collect skips.
    /// </summary>
    public static Key FromRaylib(KeyboardKey key) => fromRaylib.GetValueOrDefault(key, Key.None);

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Delete, KeyboardKey.Delete),
        };
        // The offsets need both enums to number these runs consecutively: i = 3 pairs Key.D0 + 3
        // with KeyboardKey.Three.
        for (int i = 0; i <= 9; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        // The last i, 11, reaches KeyboardKey.F12.
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
