namespace Quarrant.Engine.Input;

/// <summary>A held direction's repeat: whether it is held, and how long until its next press.</summary>
public readonly record struct RepeatState(bool Held, float UntilNext);
