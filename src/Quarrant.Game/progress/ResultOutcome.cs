namespace Quarrant.Game.Progress;

/// <summary>How the results screen judged the last level.</summary>
public enum ResultOutcome
{
    /// <summary>Not judged yet.</summary>
    None,
    /// <summary>An endless run that the player stopped.</summary>
    EndlessStop,
    /// <summary>The points reached the target.</summary>
    Won,
    /// <summary>The points fell short of the target.</summary>
    Lost,
    /// <summary>A daily challenge whose two minutes ran out (or that the player left).</summary>
    DailyStop,
}
