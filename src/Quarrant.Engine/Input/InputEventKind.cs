namespace Quarrant.Engine.Input;

/// <summary>What a host handed to the world between two frames (see <see cref="InputEvent"/>).</summary>
public enum InputEventKind : byte
{
    /// <summary>A finger went down, moved, went up or was cancelled (<see cref="InputEvent.Pointer"/>).</summary>
    Pointer,
    KeyDown,
    KeyUp,
    /// <summary>A key pressed and released within one frame.</summary>
    KeyTap,
    /// <summary>Characters typed.</summary>
    Text,
    /// <summary>Mouse-wheel notches.</summary>
    Scroll,
    PadDown,
    PadUp,
    /// <summary>A gamepad button pressed and released within one frame.</summary>
    PadTap,
    /// <summary>Where the left stick stands.</summary>
    Stick,
    /// <summary>Every gamepad button let go and the stick centred.</summary>
    PadReleaseAll,
    /// <summary>The window gained or lost the player's attention.</summary>
    Focus,
    /// <summary>How the machine reaches the internet changed.</summary>
    Network,
    /// <summary>The logical screen took another size.</summary>
    Screen,
}
