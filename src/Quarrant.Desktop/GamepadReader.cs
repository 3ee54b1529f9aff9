using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>
/// Reads the gamepads raylib knows once a frame and hands the game one pad: a button is held while it is held
/// on any connected pad, and the left stick is the one leaning furthest. Button changes go to the game as downs
/// and ups; a pad that is unplugged lets go of what it held.
/// </summary>
internal sealed class GamepadReader
{
    /// <summary>Raylib numbers pads from 0; four is as many as players plug in.</summary>
    private const int MaxPads = 4;

    private readonly bool[] _held = new bool[PadMap.Pairs.Count];
    private Vector2 _stick;

    public void Read(Gamepad pad)
    {
        var pairs = PadMap.Pairs;
        var stick = Vector2.Zero;
        for (var i = 0; i < pairs.Count; i++)
        {
            var down = false;
            for (var p = 0; p < MaxPads && !down; p++)
                down = Raylib.IsGamepadAvailable(p) && Raylib.IsGamepadButtonDown(p, pairs[i].Raylib);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down) pad.QueueDown(pairs[i].Button);
            else pad.QueueUp(pairs[i].Button);
        }
        for (var p = 0; p < MaxPads; p++)
        {
            if (!Raylib.IsGamepadAvailable(p)) continue;
            // Raylib's y grows downwards; the game's grows up.
            var s = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        if (stick != _stick)
        {
            _stick = stick;
            pad.QueueStick(stick);
        }
    }

    /// <summary>Lets go of everything (the window lost focus): nothing stays held while the player is away.</summary>
    public void ReleaseAll(Gamepad pad)
    {
        Array.Clear(_held);
        _stick = Vector2.Zero;
        pad.ReleaseAll();
    }
}
