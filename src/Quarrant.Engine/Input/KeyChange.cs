namespace Quarrant.Engine.Input;

/// <summary>A key going down or up, queued for the next frame.</summary>
public readonly record struct KeyChange(Key Key, bool Down);
