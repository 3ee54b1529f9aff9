using Quarrant.Game.Progress;

namespace Quarrant.Game.Storage;

/// <summary>
/// A replay kept in the save: what run it shows (kind, level or day, total, length), when it was recorded,
/// the version of the game that recorded it, and its bytes (<see cref="ReplayCodec"/>).
/// </summary>
public sealed record ReplayRecord
{
    public long Id { get; init; }
    public DateTime RecordedUtc { get; init; }
    public RunKind Kind { get; init; }
    public int Level { get; init; }
    public string Day { get; init; } = "";
    public float Total { get; init; }
    public double Seconds { get; init; }
    public string GameVersion { get; init; } = "";
    public byte[] Body { get; init; } = [];
}
