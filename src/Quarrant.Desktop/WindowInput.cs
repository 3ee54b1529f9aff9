using System.Numerics;
using Raylib_cs;
using Quarrant.Engine;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keyboard, typing and focus once a frame and hands them to the world:
/// the mouse as one touch in logical screen pixels, the wheel in notches, keys as the game's keys, and the
/// gamepads as the game's pad.
/// </summary>
internal sealed class WindowInput
{
    private readonly PointerTracker _pointer = new();
    private readonly KeyTracker _keys = new();
    private readonly GamepadReader _pads = new();
    private readonly List<PointerEvent> _events = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _pressedNow = new();
    private bool _focused = true;

    // Keys that repeat while held, for editing text.
    private static readonly KeyboardKey[] Repeating = { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    public void Read(World world, Letterbox box)
    {
        var input = world.Input;

        var focused = Raylib.IsWindowFocused();
        if (!focused && _focused) ReleaseKeys(world);
        _focused = focused;
        world.SetFocus(focused);
        if (focused) _pads.Read(input.Pad);

        var mouse = box.WindowToLogical(Raylib.GetMousePosition());
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _events.Clear();
        _pointer.Update(pressed, held, released, mouse, _events);
        foreach (var e in _events) input.QueuePointer(e);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueScroll(wheel);

        // Presses come from raylib's queue, which also keeps a tap that went down and up within one frame.
        _pressedNow.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var physical = (KeyboardKey)k;
            _pressedNow.Add(physical);
            var down = _keys.Press(physical);
            if (down != Key.None) input.QueueKeyDown(down);
        }
        // By index: a foreach over the read-only list would allocate its enumerator every frame.
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var physical = pairs[i].Raylib;
            if (Raylib.IsKeyReleased(physical) || (_pressedNow.Contains(physical) && !Raylib.IsKeyDown(physical)))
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
        _pads.ReleaseAll(world.Input.Pad);
    }
}
