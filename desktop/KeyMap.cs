/*
 * Builds one table that pairs engine keys with Raylib key codes and answers from it in both
 * directions: callers walk Pairs to go from engine key to native code, or call TryGetKey for the
 * way back. Build fills the array once, during static initialisation, and BuildLookup turns that
 * array into a dictionary. A key added in Build therefore shows up in both views, and neither is
 * changed afterwards.
 */
using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>Engine keys and the window library's key codes.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Native)[] s_pairs = Build();
    /// <summary>
    /// Must stay below s_pairs: static initialisers run from top to bottom, and BuildLookup would
    /// find a null array if it ran first.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> s_byNative = BuildLookup();

    public static ReadOnlySpan<(Key Key, KeyboardKey Native)> Pairs => s_pairs;

    /// <summary>The engine key of a window library key code; false for keys the engine does not know.</summary>
    public static bool TryGetKey(KeyboardKey native, out Key key) => s_byNative.TryGetValue(native, out key);

    private static Dictionary<KeyboardKey, Key> BuildLookup()
    {
        var lookup = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, native) in s_pairs)
        {
            // The indexer lets a later pair replace an earlier one with the same native code,
            // where Add would throw.
            lookup[native] = key;
        }

        return lookup;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Counts up from A in both enums, so it holds only while each numbers its letters in a
            // row: i = 2 pairs C with C. The digit and function key loops below lean on the same
            // rule.
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        pairs.AddRange(new[]
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash),
            (Key.Backquote, KeyboardKey.Grave),
        });
        return pairs.ToArray();
    }
}
