using Quarrant.Game.Progress;

namespace Quarrant.Game.Storage;

/// <summary>
/// One level run that reached the results screen, as the screen judged it: when, what kind of run and which
/// level (or day), how it ended, its figures and what it counted, and the replay kept of it (0 when none).
/// </summary>
public sealed record FinishedRunRecord
{
    public long Id { get; init; }
    public DateTime PlayedUtc { get; init; }
    public RunKind Kind { get; init; }
    public int Level { get; init; }
    /// <summary>The day of a daily challenge, "yyyy-MM-dd"; empty otherwise.</summary>
    public string Day { get; init; } = "";
    public ResultOutcome Outcome { get; init; }
    public bool Abandoned { get; init; }
    public float Score { get; init; }
    public float Points { get; init; }
    public int Target { get; init; }
    public float Bonus { get; init; }
    /// <summary>Score plus bonus, as the results screen showed it.</summary>
    public float Total { get; init; }
    /// <summary>Stars of a won level (1 to 3), else 0.</summary>
    public int Stars { get; init; }
    public RunFigures Figures { get; init; }
    public long ReplayId { get; init; }

    public bool Won => Outcome == ResultOutcome.Won;
    public bool Lost => Outcome == ResultOutcome.Lost;
}
