using Quarrant.Engine.Replay;

namespace Quarrant.Game.Progress;

/// <summary>
/// A level run kept to be watched again: where it started, every frame's step and input, and how it ended.
/// It plays only in the version of the game that recorded it (<see cref="GameVersion"/>).
/// </summary>
public sealed class Replay(string gameVersion, ReplayStart start, InputTape tape, ReplayOutcome outcome)
{
    public string GameVersion { get; } = gameVersion;
    public ReplayStart Start { get; } = start;
    public InputTape Tape { get; } = tape;
    public ReplayOutcome Outcome { get; } = outcome;
}
