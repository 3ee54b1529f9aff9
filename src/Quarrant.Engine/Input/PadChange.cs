namespace Quarrant.Engine.Input;

/// <summary>A gamepad button going down or up, queued for the next frame.</summary>
public readonly record struct PadChange(PadButton Button, bool Down);
