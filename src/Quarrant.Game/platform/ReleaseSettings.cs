namespace Quarrant.Game.Platform;

/// <summary>
/// The configuration values of a release: the identifiers of the outside services and a few switches of
/// our local stand-ins for them. They come from the settings file at start-up, never from the game's code;
/// every default works offline and sends nothing anywhere. The setters are for the reader of the file (its
/// compiled-in reader leaves a setting the file does not name at its default only with plain setters); the
/// game never changes a setting once read.
/// </summary>
public sealed record ReleaseSettings
{
    // Before Defaults: static fields are set in the order they are written.
    private static readonly IReadOnlyDictionary<string, int> NoShopCredits = new Dictionary<string, int>();

    /// <summary>The timed rewards of a release that names none.</summary>
    public static readonly IReadOnlyList<TimedRewardSetting> DefaultTimedRewards = new[]
    {
        new TimedRewardSetting("Coins", 100),
        new TimedRewardSetting("Bombs", 1),
        new TimedRewardSetting("ExtraTime 15 secs", 1),
        new TimedRewardSetting("Coins", 250),
        new TimedRewardSetting("ExtraTime 30 secs", 1),
        new TimedRewardSetting("Bombs", 2),
    };

    /// <summary>The values used when there is no settings file, or it can't be read.</summary>
    public static readonly ReleaseSettings Defaults = new();

    /// <summary>Ad service game id of the Android store build.</summary>
    public string AdPlayStoreId { get; set; } = "";
    /// <summary>Ad service game id of the other store build.</summary>
    public string AdAppStoreId { get; set; } = "";
    /// <summary>True picks <see cref="AdPlayStoreId"/>, false <see cref="AdAppStoreId"/>.</summary>
    public bool AdTargetPlayStore { get; set; } = true;
    /// <summary>Handed to the ad service as its test-mode flag; the local videos then carry a "Test ad" mark.</summary>
    public bool AdTestMode { get; set; } = true;
    /// <summary>How long a local video lasts, in real seconds.</summary>
    public float AdVideoSeconds { get; set; } = 5f;
    /// <summary>When set, no ad placement ever becomes ready (a build without ads, or trying out that case).</summary>
    public bool AdPlacementsNeverReady { get; set; }

    /// <summary>The web tracker's account id.</summary>
    public string TrackerAccountId { get; set; } = "";
    /// <summary>The host name the tracker reports; empty: the host of <see cref="StudioWebAddress"/> (with neither, the tracker sends nothing).</summary>
    public string TrackerHostName { get; set; } = "";
    /// <summary>The http(s) address tracker requests go to; empty: nothing is sent.</summary>
    public string TrackerEndpoint { get; set; } = "";

    /// <summary>The studio's web site, opened from the game's screens.</summary>
    public string StudioWebAddress { get; set; } = "";
    public string StudioDomain { get; set; } = "";

    /// <summary>The online game service's application id.</summary>
    public string GameServiceAppId { get; set; } = "";
    /// <summary>The game service id of the high-score leaderboard; empty: "leaderboard_high_score".</summary>
    public string LeaderboardHighScoreId { get; set; } = "";
    /// <summary>Game service achievement ids by the game's own achievement names; a name left out keeps its name as id.</summary>
    public IReadOnlyDictionary<string, string> AchievementIds { get; set; } = new Dictionary<string, string>();
    /// <summary>
    /// Steps each incremental achievement needs, by the game's own achievement names; set in the game
    /// service, so the game never reads them. A name left out keeps the service's default.
    /// </summary>
    public IReadOnlyDictionary<string, int> AchievementSteps { get; set; } = new Dictionary<string, int>();
    /// <summary>When set, our local game service turns every sign-in down (to try the signed-out paths).</summary>
    public bool GameServiceRefusesSignIn { get; set; }

    /// <summary>
    /// What one purchase of a shop product gives, by product id ("zk.coins_01": coins, "zk.bombs": bombs...);
    /// a product not named here gives its usual amount (1000, 2500, 4000 and 7000 coins, 5 bombs, 3 extra times).
    /// </summary>
    public IReadOnlyDictionary<string, int> ShopCredits { get; set; } = NoShopCredits;
    /// <summary>When set, the local test store declines every purchase with its error text (to try out that case).</summary>
    public bool ShopPurchasesFail { get; set; }

    /// <summary>Seconds the player waits between two timed rewards.</summary>
    public int TimedRewardsWaitSeconds { get; set; } = 4 * 60 * 60;
    /// <summary>The timed rewards, given in turn, one a wait.</summary>
    public IReadOnlyList<TimedRewardSetting> TimedRewards { get; set; } = DefaultTimedRewards;
}
