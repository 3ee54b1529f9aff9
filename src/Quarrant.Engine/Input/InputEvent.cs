using System.Numerics;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Input;

/// <summary>
/// One thing a host handed to the world between two frames: a pointer event, a key, typed text, the wheel, a
/// gamepad button or the stick, a change of focus, of network or of the screen's size. A run's input is
/// these, frame by frame; fed again in the same frames they play the run again (<see cref="Replay.InputTape"/>).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Value = default, int Code = 0, string? Text = null)
{
    public static InputEvent Of(PointerEvent e) => new(InputEventKind.Pointer, e.Position, ((int)e.Action & 0xF) | (e.FingerId << 4));
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, Code: (int)key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Code: (int)key);
    public static InputEvent KeyTap(Key key) => new(InputEventKind.KeyTap, Code: (int)key);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Scroll(Vector2 notches) => new(InputEventKind.Scroll, notches);
    public static InputEvent PadDown(PadButton button) => new(InputEventKind.PadDown, Code: (int)button);
    public static InputEvent PadUp(PadButton button) => new(InputEventKind.PadUp, Code: (int)button);
    public static InputEvent PadTap(PadButton button) => new(InputEventKind.PadTap, Code: (int)button);
    public static InputEvent Stick(Vector2 position) => new(InputEventKind.Stick, position);
    public static InputEvent PadReleaseAll() => new(InputEventKind.PadReleaseAll);
    public static InputEvent Focus(bool focused) => new(InputEventKind.Focus, Code: focused ? 1 : 0);
    public static InputEvent Network(NetworkReachability reachability) => new(InputEventKind.Network, Code: (int)reachability);
    public static InputEvent Screen(Vector2 size) => new(InputEventKind.Screen, size);

    /// <summary>The pointer event of a <see cref="InputEventKind.Pointer"/> event.</summary>
    public PointerEvent Pointer => new((PointerAction)(Code & 0xF), Value, Code >> 4);
    public Key Key => (Key)Code;
    public PadButton Button => (PadButton)Code;
}
