namespace Quarrant.Engine;

/// <summary>
/// Where a world's clocks stand: game, real and fixed time, the part of a fixed step not yet run, the frame
/// count, the frame's steps and the time settings. A world started with another's clocks
/// (<see cref="World.RestoreClocks"/>) times everything exactly as that one did from there on.
/// </summary>
public readonly record struct WorldClocks(
    double Time, double Realtime, double FixedTime, double FixedAccumulator, int FrameCount,
    float DeltaTime, float UnscaledDeltaTime, float TimeScale, float FixedDeltaTime, float MaximumDeltaTime);
