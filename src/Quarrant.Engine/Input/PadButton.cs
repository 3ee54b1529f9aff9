namespace Quarrant.Engine.Input;

/// <summary>
/// The buttons of a gamepad the game may read, named by where they sit on a standard pad (A is the lower
/// face button, B the right one, X the left one, Y the upper one). Hosts map their own button codes onto these.
/// </summary>
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
