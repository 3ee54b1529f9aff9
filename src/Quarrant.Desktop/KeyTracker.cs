using Raylib_cs;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>
/// Turns physical key presses into the game's key downs and ups. Two physical keys can be one game key
/// (Enter and keypad Enter): the game key is down while either is held.
/// </summary>
public sealed class KeyTracker
{
    private readonly Dictionary<Key, HashSet<KeyboardKey>> _held = new();

    /// <summary>A physical key went down; returns the game key that just went down, or None.</summary>
    public Key Press(KeyboardKey physical)
    {
        var key = KeyMap.ToKey(physical);
        if (key == Key.None) return Key.None;
        if (!_held.TryGetValue(key, out var set)) _held[key] = set = new HashSet<KeyboardKey>();
        var wasUp = set.Count == 0;
        set.Add(physical);
        return wasUp ? key : Key.None;
    }

    /// <summary>A physical key came up; returns the game key that just came up, or None.</summary>
    public Key Release(KeyboardKey physical)
    {
        var key = KeyMap.ToKey(physical);
        if (key == Key.None || !_held.TryGetValue(key, out var set) || !set.Remove(physical)) return Key.None;
        return set.Count == 0 ? key : Key.None;
    }

    /// <summary>Lets go of everything (the window lost focus); returns the game keys that came up.</summary>
    public List<Key> ReleaseAll()
    {
        var up = _held.Where(kv => kv.Value.Count > 0).Select(kv => kv.Key).ToList();
        _held.Clear();
        return up;
    }
}
