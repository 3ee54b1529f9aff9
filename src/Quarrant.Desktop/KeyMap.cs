/*
 * Translates raylib's physical keys into the engine's keys through one table built at type
 * initialisation, which KeyTracker reads through ToKey on each press and release; several physical
 * keys may share a game key.
 */
using Raylib_cs;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>Which keyboard keys the game hears, and as what. Keypad digits and keypad Enter count as their main-keyboard twins.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Raylib, Key Key)> Pairs = Build();

    /// <summary>
    /// Static fields initialise in the order written, so this must stay below Pairs or it would
    /// read null. ToDictionary throws on a physical key listed twice, which would make the whole
    /// type unusable.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> Lookup = Pairs.ToDictionary(p => p.Raylib, p => p.Key);

    public static Key ToKey(KeyboardKey key) => Lookup.TryGetValue(key, out var k) ? k : Key.None;

    private static List<(KeyboardKey, Key)> Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.F3, Key.F3),
        };
        // Relies on both enums numbering their digits consecutively: d = 3 pairs Zero + 3 and Kp0
        // + 3 with D0 + 3. The letters below need the same, from A.
        for (var d = 0; d <= 9; d++)
        {
            list.Add((KeyboardKey.Zero + d, Key.D0 + d));
            list.Add((KeyboardKey.Kp0 + d, Key.D0 + d));
        }
        for (var c = 0; c < 26; c++)
            list.Add((KeyboardKey.A + c, Key.A + c));
        return list;
    }
}
