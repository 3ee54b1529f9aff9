using System.Numerics;
using Raylib_cs;
using Quarrant.Engine;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>
/// Reads the window's mouse, keyboard, typing and focus once a frame and hands them to the world:
/// the mouse as one touch in logical screen pixels, keys as the game's keys.
/// </summary>
internal sealed class WindowInput
{
    private readonly PointerTracker _pointer = new();
    private readonly KeyTracker _keys = new();
    private readonly List<PointerEvent> _events = new();
    private readonly System.Text.StringBuilder _typed = new();
    private bool _focused = true;

    // Keys that repeat while held, for editing text.
    private static readonly KeyboardKey[] Repeating = { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    /// <summary>True when F11 went down this frame: the host switches full screen.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Read(World world, Letterbox box)
    {
        var input = world.Input;

        var focused = Raylib.IsWindowFocused();
        if (!focused && _focused) ReleaseKeys(world);
        _focused = focused;
        world.SetFocus(focused);

        var mouse = box.WindowToLogical(Raylib.GetMousePosition()); if (Raylib.GetTime() % 0.5 < 0.03) Console.Error.WriteLine($"DBG mouse {Raylib.GetMousePosition()} down={Raylib.IsMouseButtonDown(MouseButton.Left)} focus={focused}");
        _events.Clear();
        _pointer.Update(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), mouse, _events);
        foreach (var e in _events) { input.QueuePointer(e); Console.Error.WriteLine($"DBG {e} focus={focused}"); }

        FullscreenToggleRequested = false;
        foreach (var (physical, _) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(physical))
            {
                var down = _keys.Press(physical);
                if (down != Key.None) input.QueueKeyDown(down);
                if (physical == KeyboardKey.F11) FullscreenToggleRequested = true;
            }
            if (Raylib.IsKeyReleased(physical))
            {
                var up = _keys.Release(physical);
                if (up != Key.None) input.QueueKeyUp(up);
            }
        }
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k)) input.QueueKeyTap(KeyMap.ToKey(k));

        _typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) input.QueueText(_typed.ToString());
    }

    /// <summary>Lets go of every key the game thinks is held (the window lost focus).</summary>
    public void ReleaseKeys(World world)
    {
        foreach (var k in _keys.ReleaseAll()) world.Input.QueueKeyUp(k);
    }
}
