namespace Quarrant.Game.Progress;

/// <summary>
/// How a recorded level run ended: the figures it saved for the results screen, whether it was left with
/// Back, its board as the run ended and what it counted. A replay that ends with the same outcome played the
/// run exactly. <see cref="Finished"/> is false for a run whose recording stopped before it ended.
/// </summary>
public sealed record ReplayOutcome
{
    public bool Finished { get; init; }
    public RunKind Kind { get; init; }
    /// <summary>The level's number (999 in endless mode, 998 in a daily challenge).</summary>
    public int Level { get; init; }
    /// <summary>The day of a daily challenge, "yyyy-MM-dd"; empty otherwise.</summary>
    public string Day { get; init; } = "";
    public float Score { get; init; }
    public float Points { get; init; }
    public int Target { get; init; }
    public int MoveCount { get; init; }
    public float Bonus { get; init; }
    public bool Abandoned { get; init; }
    /// <summary>The board, top row first, rows parted by "/" and cells by spaces (see <see cref="BoardText"/>).</summary>
    public string Board { get; init; } = "";
    public RunFigures Figures { get; init; }

    /// <summary>The same end: every figure, the board and what the run counted alike.</summary>
    public bool SameEndAs(ReplayOutcome other) =>
        Finished == other.Finished && Kind == other.Kind && Level == other.Level && Day == other.Day &&
        Score.Equals(other.Score) && Points.Equals(other.Points) && Target == other.Target && MoveCount == other.MoveCount &&
        Bonus.Equals(other.Bonus) && Abandoned == other.Abandoned && Board == other.Board && Figures == other.Figures;
}
