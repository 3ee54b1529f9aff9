namespace Quarrant.Game.Storage;

/// <summary>
/// A countdown on the wall clock, kept in the save: the moment it runs out and the latest clock reading
/// the game saw while it ran (both UTC ticks), and how many rounds it has run. The reading lets a clock
/// that was set back be told from time that passed.
/// </summary>
public readonly record struct SavedTimer(long DueTicks, long SeenTicks, int Round);
