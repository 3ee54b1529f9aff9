namespace Quarrant.Engine.Input;

/// <summary>
/// What the gamepad's buttons stand for on the keyboard, so every screen that is played with keys is played
/// with the pad too: the D-pad (and left stick) are the arrow keys, A is Enter, B and Back are Escape (the back
/// button), Y is Tab and X is held as Shift (X with a direction is Shift with an arrow; X with Y is Shift+Tab),
/// and the shoulder buttons are Page Up and Page Down. Start has no key: a screen reads it from the pad itself.
/// </summary>
public static class PadKeys
{
    public static IReadOnlyList<(PadButton Button, Key Key)> Pairs { get; } = new[]
    {
        (PadButton.DpadUp, Key.Up),
        (PadButton.DpadDown, Key.Down),
        (PadButton.DpadLeft, Key.Left),
        (PadButton.DpadRight, Key.Right),
        (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape),
        (PadButton.Back, Key.Escape),
        (PadButton.Y, Key.Tab),
        (PadButton.X, Key.LeftShift),
        (PadButton.LeftShoulder, Key.PageUp),
        (PadButton.RightShoulder, Key.PageDown),
    };

    /// <summary>The key a button stands for, or <see cref="Key.None"/>.</summary>
    public static Key For(PadButton button)
    {
        var pairs = Pairs;
        for (var i = 0; i < pairs.Count; i++)
            if (pairs[i].Button == button) return pairs[i].Key;
        return Key.None;
    }
}
