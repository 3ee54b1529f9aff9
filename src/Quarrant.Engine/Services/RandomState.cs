namespace Quarrant.Engine.Services;

/// <summary>Where a random source stands in its sequence: restored, it draws the same numbers from there on.</summary>
public readonly record struct RandomState(ulong S0, ulong S1, int Draws);
