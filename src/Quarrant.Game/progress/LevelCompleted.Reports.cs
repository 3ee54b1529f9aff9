using Quarrant.Game.Platform;

namespace Quarrant.Game.Progress;

public sealed partial class LevelCompleted
{
    public const string LevelEvent = "level";
    public const string LevelCompletedParameter = "level_completed";
    public const string LevelNotCompletedParameter = "level_not_completed";
    public const string EndlessValue = "endless";
    public const string DailyValue = "daily";

    public const string NotAuthenticatedLine = "User not authenticated!";
    public const string ReportedLine = "Reported score successfully";
    public const string ReportFailedLine = "Failed to report score";

    private IGameService? GameService => World.Services.Get<IGameService>();

    /// <summary>
    /// Posts a total to the high-score leaderboard while the player is signed in, then logs the event
    /// service's post-score event. The service's answer only goes to the log.
    /// </summary>
    public void PostScoreToLeaderboard(long newScore)
    {
        var service = GameService;
        if (service is not { IsAuthenticated: true })
        {
            Log.Line(NotAuthenticatedLine);
            return;
        }
        var log = Log;
        service.ReportScore(newScore, GPGSIds.Of(World).leaderboard_high_score, ok => log.Line(ok ? ReportedLine : ReportFailedLine));
        Analytics?.LogPostScore(newScore);
    }

    /// <summary>
    /// While the player is signed in: one step for every level-count achievement unless the level was
    /// abandoned, and every point achievement whose threshold the total reaches (again if already won).
    /// The answers are not read.
    /// </summary>
    private void ReportAchievements(float total, int matchAbandoned)
    {
        var service = GameService;
        if (service is not { IsAuthenticated: true }) return;
        var ids = GPGSIds.Of(World);
        if (matchAbandoned == 0)
            foreach (var name in GPGSIds.IncrementalAchievements)
                service.IncrementAchievement(ids.Id(name), 1, static _ => { });
        foreach (var (threshold, name) in GPGSIds.PointAchievements)
            if (total >= threshold)
                service.ReportProgress(ids.Id(name), 100.0, static _ => { });
    }
}
