using Quarrant.Engine;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Progress;

/// <summary>
/// The game service's ids of our leaderboard and achievements, by the game's own names. The ids belong to
/// the release (its settings file); a name the settings leave out keeps the name itself as its id.
/// </summary>
public sealed class GPGSIds
{
    public const string LeaderboardHighScore = "leaderboard_high_score";

    /// <summary>The achievements that count played levels, in the order they are stepped.</summary>
    public static readonly IReadOnlyList<string> IncrementalAchievements = new[]
    {
        "achievement_novice", "achievement_rookie", "achievement_beginner", "achievement_talented",
        "achievement_intermediate", "achievement_advanced", "achievement_expert",
    };

    /// <summary>The achievements one level's total unlocks, lowest threshold first.</summary>
    public static readonly IReadOnlyList<(int Threshold, string Name)> PointAchievements =
        new[] { 1000, 2500, 4000, 6000, 8500, 10000, 12500, 15000, 18000, 21000, 25000 }
            .Select(t => (t, "achievement_" + t.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_points"))
            .ToArray();

    /// <summary>Declared with the service; nothing in the game reports it.</summary>
    public const string NoviceGamer = "achievement_novice_gamer";

    /// <summary>Every achievement name, in the order the service lists them.</summary>
    public static readonly IReadOnlyList<string> AchievementNames =
        IncrementalAchievements.Concat(PointAchievements.Select(p => p.Name)).Append(NoviceGamer).ToArray();

    private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    private GPGSIds() { }

    public string leaderboard_high_score => Id(LeaderboardHighScore);
    public string achievement_novice => Id("achievement_novice");
    public string achievement_rookie => Id("achievement_rookie");
    public string achievement_beginner => Id("achievement_beginner");
    public string achievement_talented => Id("achievement_talented");
    public string achievement_intermediate => Id("achievement_intermediate");
    public string achievement_advanced => Id("achievement_advanced");
    public string achievement_expert => Id("achievement_expert");
    public string achievement_1000_points => Id("achievement_1000_points");
    public string achievement_2500_points => Id("achievement_2500_points");
    public string achievement_4000_points => Id("achievement_4000_points");
    public string achievement_6000_points => Id("achievement_6000_points");
    public string achievement_8500_points => Id("achievement_8500_points");
    public string achievement_10000_points => Id("achievement_10000_points");
    public string achievement_12500_points => Id("achievement_12500_points");
    public string achievement_15000_points => Id("achievement_15000_points");
    public string achievement_18000_points => Id("achievement_18000_points");
    public string achievement_21000_points => Id("achievement_21000_points");
    public string achievement_25000_points => Id("achievement_25000_points");
    public string achievement_novice_gamer => Id(NoviceGamer);

    /// <summary>The id of a leaderboard or achievement name; a name we don't know is its own id.</summary>
    public string Id(string name) => _ids.TryGetValue(name, out var id) ? id : name;

    /// <summary>The game's name of an id, or null for an id that is none of ours.</summary>
    public string? NameOf(string id) => id != null && _names.TryGetValue(id, out var name) ? name : null;

    /// <summary>The ids of a release. Mistakes in them are reported in the log, never thrown.</summary>
    public static GPGSIds From(ReleaseSettings? settings, ILog? log = null)
    {
        settings ??= ReleaseSettings.Defaults;
        var ids = new GPGSIds();
        var configured = settings.AchievementIds ?? new Dictionary<string, string>();
        foreach (var unknown in configured.Keys.Where(k => !AchievementNames.Contains(k)).OrderBy(k => k, StringComparer.Ordinal))
            log?.Line($"Game service: '{unknown}' is none of the game's achievements; its id is ignored.");

        ids.Add(LeaderboardHighScore, settings.LeaderboardHighScoreId, log);
        foreach (var name in AchievementNames)
            ids.Add(name, configured.TryGetValue(name, out var id) ? id : null, log);
        return ids;
    }

    /// <summary>The run's ids: the registered ones, else those of the run's release settings.</summary>
    public static GPGSIds Of(World world) =>
        world.Services.Get<GPGSIds>() ?? From(world.Services.Get<ReleaseSettings>());

    private void Add(string name, string? configured, ILog? log)
    {
        var id = string.IsNullOrWhiteSpace(configured) ? name : configured.Trim();
        if (_names.TryGetValue(id, out var taken))
        {
            // Two names on one id could never be told apart by the service: the later one gets an id of its own.
            var own = name;
            for (var n = 2; _names.ContainsKey(own); n++) own = name + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            log?.Line($"Game service: '{name}' has the id '{id}' of '{taken}'; it uses '{own}' instead.");
            id = own;
        }
        _ids[name] = id;
        _names[id] = name;
    }
}
