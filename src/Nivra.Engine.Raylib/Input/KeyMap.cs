/*
 * Holds one table of engine and raylib key pairs, built once when the class is initialised.
 * RaylibInput walks Pairs each frame to find the held keys, while ToNative searches the same table
 * for a single key.
 */
using Nivra.Engine.Input;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Input;

/// <summary>Raylib's key codes for the engine's keys.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Native)[] _pairs = Build();

    /// <summary>
    /// A key may appear in more than one pair, as Enter does, so a reader should treat it as held
    /// when any of its native keys is down.
    /// </summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Native)> Pairs => _pairs;

    /// <summary>
    /// Scans in table order and returns the first match, so Enter gives the main Enter key, not the
    /// keypad's. A key without a pair gives KeyboardKey.Null.
    /// </summary>
    public static KeyboardKey ToNative(Key key)
    {
        foreach (var (k, native) in _pairs)
        {
            if (k == key)
                return native;
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // The three loops rely on both enums numbering these keys consecutively: A + 2 must be C
        // on either side, and Digit0 + 7 must pair with Zero + 7.
        for (int i = 0; i < 26; i++)
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Keep the main Enter ahead of the keypad's, since ToNative stops at the first.
        pairs.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Insert, KeyboardKey.Insert), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            // The keypad's Enter counts as Enter.
            (Key.Enter, KeyboardKey.KpEnter),
        });
        return pairs.ToArray();
    }
}
