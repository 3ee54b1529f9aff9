namespace Quarrant.Game.Platform;

/// <summary>How a sign-in may involve the player.</summary>
public enum SignInInteractivity
{
    /// <summary>Never shows anything; fails when the player would have to act.</summary>
    NoPrompt,
    /// <summary>May ask the player once in a while.</summary>
    CanPromptOnce,
    /// <summary>Always asks the player.</summary>
    CanPromptAlways,
}

/// <summary>The outcome of a sign-in with an interactivity mode.</summary>
public enum SignInStatus
{
    Success,
    /// <summary>The player would have had to act, and the mode did not allow it.</summary>
    UiSignInRequired,
    /// <summary>The player (or the service) turned the sign-in down.</summary>
    Canceled,
    /// <summary>The service was not set up before the request.</summary>
    NotInitialized,
}

/// <summary>The client configuration a game service is initialised with.</summary>
public sealed record GameServiceConfiguration
{
    /// <summary>The configuration every client starts from.</summary>
    public static GameServiceConfiguration Default { get; } = new();

    /// <summary>Whether the service may ask for the player's e-mail address (we never do).</summary>
    public bool RequestEmail { get; init; }
}

/// <summary>
/// An online game service with a signed-in player, leaderboards and achievements. Every answer arrives
/// later, through its callback, on the main loop within a frame; never from inside the call.
/// </summary>
public interface IGameService
{
    /// <summary>Sets the service up; done before it is activated.</summary>
    void Initialize(GameServiceConfiguration configuration);

    /// <summary>When set, the service writes what it does to the run's log.</summary>
    bool DebugLogEnabled { get; set; }

    /// <summary>Makes this service the game's social platform.</summary>
    void Activate();

    /// <summary>True once a sign-in succeeded.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's name; empty while signed out.</summary>
    string PlayerName { get; }

    /// <summary>Signs the player in; the callback says whether it worked.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Signs the player in with a given interactivity; the callback carries the outcome.</summary>
    void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback);

    /// <summary>Draws the service's own screen of a leaderboard over the game.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    /// <summary>Draws the service's own screen of the achievements over the game.</summary>
    void ShowAchievementsUI();

    /// <summary>Posts a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Adds steps to an incremental achievement; it unlocks when its steps are reached.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);

    /// <summary>Reports an achievement's progress in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);
}
