using System.Globalization;
using Quarrant.Engine;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Services;

/// <summary>
/// Our own game service: it signs the player in on this machine (or, when the release says so, turns every
/// sign-in down), keeps the leaderboard's best totals and the achievements' steps and unlocks in the
/// player's save, and draws its leaderboard and achievements screens and its unlock notices over the game.
/// One exists per run and outlives scenes. Requests take effect when they are made; their answers are
/// handed out by the loop's frame pass (the same frame, before the Update pass), so nobody hears back from
/// inside a call.
/// </summary>
public sealed class LocalGameService : IGameService, IFrameService
{
    public const string LocalPlayerName = "Player";
    /// <summary>How many lines the debug log keeps.</summary>
    public const int DebugLogLines = 64;

    private readonly World _world;
    private readonly IGameServiceStore _store;
    private readonly Queue<Action> _answers = new();
    private readonly Queue<string> _debugLog = new();
    private AchievementNotice? _notice;
    private GameServiceOverlay? _overlay;

    public LocalGameService(World world, GameServiceCatalog catalog, IGameServiceStore store, bool refusesSignIn = false)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        RefusesSignIn = refusesSignIn;
        world.AddFrameService(this);
    }

    public GameServiceCatalog Catalog { get; }
    public bool RefusesSignIn { get; }
    public bool IsInitialized { get; private set; }
    public bool IsActivated { get; private set; }
    /// <summary>
    /// When set, the service notes what it does in its own log (<see cref="DebugLog"/>, shown in the dump),
    /// not in the run's: a player's console stays quiet.
    /// </summary>
    public bool DebugLogEnabled { get; set; }
    /// <summary>The latest lines of the debug log, oldest first.</summary>
    public IReadOnlyCollection<string> DebugLog => _debugLog;
    public bool IsAuthenticated { get; private set; }
    public string PlayerName => IsAuthenticated ? LocalPlayerName : "";
    /// <summary>How many sign-ins were asked for in this run.</summary>
    public int SignInRequests { get; private set; }
    /// <summary>The service's screen now open over the game, if any.</summary>
    public GameServiceOverlay? OpenOverlay => _overlay.Exists() && !_overlay!.GameObject.IsDestroyRequested ? _overlay : null;

    public IReadOnlyList<ScoreRecord> Scores(string leaderboardId) => _store.Scores(leaderboardId);
    public AchievementRecord Progress(string achievementId) => _store.GetAchievement(achievementId);

    public void Initialize(GameServiceConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        IsInitialized = true;
        Debug("initialised");
    }

    public void Activate()
    {
        IsActivated = true;
        Debug("activated as the social platform");
    }

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var status = SignIn();
        Answer(() =>
        {
            if (status == SignInStatus.Success) IsAuthenticated = true;
            callback(status == SignInStatus.Success);
        });
    }

    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var status = SignIn();
        Answer(() =>
        {
            if (status == SignInStatus.Success) IsAuthenticated = true;
            callback(status);
        });
    }

    private SignInStatus SignIn()
    {
        SignInRequests++;
        var status = !IsInitialized || !IsActivated ? SignInStatus.NotInitialized
            : RefusesSignIn ? SignInStatus.Canceled
            : SignInStatus.Success;
        Debug(status == SignInStatus.Success ? "signed in as " + LocalPlayerName : "sign-in failed: " + status);
        return status;
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!IsAuthenticated)
        {
            Debug("the leaderboard needs a signed-in player");
            return;
        }
        Open(LeaderboardOverlay.Create(_world, this, Catalog.LeaderboardById(leaderboardId), leaderboardId ?? ""));
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated)
        {
            Debug("the achievements need a signed-in player");
            return;
        }
        Open(AchievementsOverlay.Create(_world, this));
    }

    private void Open(GameServiceOverlay overlay)
    {
        // One screen of the service at a time: a new one takes the place of the open one.
        if (OpenOverlay is { } open) _world.Destroy(open.GameObject);
        _overlay = overlay;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ok = IsAuthenticated && Catalog.LeaderboardById(leaderboardId) != null;
        if (ok) _store.AddScore(leaderboardId, new ScoreRecord(score, _world.Clock.UtcNow));
        Debug(ok ? $"score {TextFormat.I(score)} posted to '{leaderboardId}'" : $"score {TextFormat.I(score)} not posted to '{leaderboardId}'");
        Answer(() => callback(ok));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var def = Catalog.Achievement(achievementId);
        var ok = IsAuthenticated && def is { IsIncremental: true } && steps > 0;
        if (ok)
        {
            var record = _store.GetAchievement(def!.Id);
            if (!record.Unlocked)
            {
                var made = (int)Math.Min((long)record.Steps + steps, def.TotalSteps);
                Store(def, record with { Steps = made, Revealed = true }, made >= def.TotalSteps);
            }
        }
        Debug(ok ? $"'{achievementId}' stepped by {TextFormat.I(steps)}" : $"'{achievementId}' could not be stepped");
        Answer(() => callback(ok));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var def = Catalog.Achievement(achievementId);
        var ok = IsAuthenticated && def != null && double.IsFinite(progress);
        if (ok)
        {
            var record = _store.GetAchievement(def!.Id);
            if (!record.Unlocked)
            {
                var unlock = progress >= 100.0;
                var made = record.Steps;
                if (def.IsIncremental)
                    made = unlock ? def.TotalSteps : Math.Max(made, (int)Math.Floor(Math.Clamp(progress, 0, 100) / 100.0 * def.TotalSteps));
                Store(def, record with { Steps = made, Revealed = true }, unlock);
            }
        }
        Debug(ok ? $"'{achievementId}' at {progress.ToString(CultureInfo.InvariantCulture)}%" : $"'{achievementId}' could not be reported");
        Answer(() => callback(ok));
    }

    private void Store(AchievementDefinition def, AchievementRecord record, bool unlock)
    {
        if (unlock) record = record with { Unlocked = true, UnlockedUtc = _world.Clock.UtcNow, Revealed = true };
        _store.PutAchievement(record);
        if (!unlock) return;
        Debug($"'{def.Id}' unlocked");
        if (!_notice.Exists() || _notice!.GameObject.IsDestroyRequested) _notice = AchievementNotice.Create(_world);
        _notice.Add(def.Title);
    }

    private void Answer(Action answer) => _answers.Enqueue(answer);

    void IFrameService.OnFrame(World world)
    {
        if (_answers.Count > 0) Deliver();
    }

    /// <summary>Hands out the answers waiting now; answers they cause wait for the next frame.</summary>
    private void Deliver()
    {
        for (var n = _answers.Count; n > 0 && _answers.Count > 0; n--)
        {
            var answer = _answers.Dequeue();
            try
            {
                answer();
            }
            catch (Exception e)
            {
                _world.Log.Error($"A game service answer failed: {e}");
            }
        }
    }

    private void Debug(string text)
    {
        if (!DebugLogEnabled) return;
        if (_debugLog.Count == DebugLogLines) _debugLog.Dequeue();
        _debugLog.Enqueue(text);
    }
}
