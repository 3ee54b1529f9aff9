/*
 * Pairs raylib's gamepad buttons with the engine's in one fixed list, matching the face buttons by
 * position, so the bottom one is A and the right one B whatever is printed on them.
 */
using Raylib_cs;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>Raylib's gamepad buttons (by their place on a standard pad) and the game's buttons they are.</summary>
internal static class PadMap
{
    /// <summary>
    /// Built once by the initialiser, so each read returns the same list. A button without a row,
    /// such as LeftTrigger2, has no game button here.
    /// </summary>
    public static IReadOnlyList<(GamepadButton Raylib, PadButton Button)> Pairs { get; } = new[]
    {
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };
}
