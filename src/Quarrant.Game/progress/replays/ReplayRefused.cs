namespace Quarrant.Game.Progress;

/// <summary>A replay that cannot be played here: not a replay at all, damaged, or made by another version of the game.</summary>
public sealed class ReplayRefused(string message) : Exception(message);
