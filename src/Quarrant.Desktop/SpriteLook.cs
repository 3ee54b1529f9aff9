namespace Quarrant.Desktop;

/// <summary>How a sprite inside a control is shaded by the control's state.</summary>
internal enum SpriteLook : byte
{
    Normal,
    /// <summary>Held down: a little darker.</summary>
    Pressed,
    /// <summary>Can't be used: half-way to grey and faded.</summary>
    Dimmed,
}
