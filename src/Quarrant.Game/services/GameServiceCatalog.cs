using System.Globalization;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Services;

/// <summary>A leaderboard as the game service knows it.</summary>
public sealed record LeaderboardDefinition(string Name, string Id, string Title);

/// <summary>
/// An achievement as the game service knows it. <see cref="TotalSteps"/> above 0 makes it incremental
/// (it unlocks when that many steps are made); a hidden one shows no title until it is reported.
/// </summary>
public sealed record AchievementDefinition(string Name, string Id, string Title, string Description, int TotalSteps, bool Hidden)
{
    public bool IsIncremental => TotalSteps > 0;
}

/// <summary>
/// What our game service has been told about the game, as a real service keeps it in its console: the
/// leaderboard and every achievement with its id, title, description and, for the incremental ones, the
/// steps it needs. Ids and steps come from the release's settings; the game's code never reads the steps.
/// </summary>
public sealed class GameServiceCatalog
{
    /// <summary>Steps of the incremental achievements when the settings give none: they unlock one after another.</summary>
    public static readonly IReadOnlyDictionary<string, int> DefaultSteps = new Dictionary<string, int>
    {
        ["achievement_novice"] = 1,
        ["achievement_rookie"] = 3,
        ["achievement_beginner"] = 5,
        ["achievement_talented"] = 10,
        ["achievement_intermediate"] = 20,
        ["achievement_advanced"] = 35,
        ["achievement_expert"] = 50,
    };

    /// <summary>More steps than this are taken for a mistake in the settings.</summary>
    public const int MaxSteps = 100_000;

    private readonly Dictionary<string, AchievementDefinition> _byId;

    private GameServiceCatalog(LeaderboardDefinition leaderboard, IReadOnlyList<AchievementDefinition> achievements)
    {
        Leaderboard = leaderboard;
        Achievements = achievements;
        _byId = achievements.ToDictionary(a => a.Id, StringComparer.Ordinal);
    }

    public LeaderboardDefinition Leaderboard { get; }

    /// <summary>Every achievement, in the order the service lists them.</summary>
    public IReadOnlyList<AchievementDefinition> Achievements { get; }

    public AchievementDefinition? Achievement(string id) => id != null && _byId.TryGetValue(id, out var a) ? a : null;

    public LeaderboardDefinition? LeaderboardById(string id) => id == Leaderboard.Id ? Leaderboard : null;

    /// <summary>The catalogue of a release. Step counts that can't be used are reported and replaced by the defaults.</summary>
    public static GameServiceCatalog From(ReleaseSettings? settings, GPGSIds ids, ILog? log = null)
    {
        settings ??= ReleaseSettings.Defaults;
        var steps = settings.AchievementSteps ?? new Dictionary<string, int>();
        foreach (var name in steps.Keys.Where(k => !DefaultSteps.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal))
            log?.Line($"Game service: '{name}' is not an incremental achievement; its steps are ignored.");

        var list = new List<AchievementDefinition>();
        foreach (var name in GPGSIds.IncrementalAchievements)
        {
            var n = DefaultSteps[name];
            if (steps.TryGetValue(name, out var configured))
            {
                if (configured is >= 1 and <= MaxSteps) n = configured;
                else log?.Line($"Game service: the steps of '{name}' must be from 1 to {MaxSteps.ToString(CultureInfo.InvariantCulture)}; using {n.ToString(CultureInfo.InvariantCulture)}.");
            }
            var levels = n == 1 ? "1 level" : n.ToString(CultureInfo.InvariantCulture) + " levels";
            list.Add(new AchievementDefinition(name, ids.Id(name), TitleOf(name), "Play " + levels + " to the end", n, false));
        }
        foreach (var (threshold, name) in GPGSIds.PointAchievements)
        {
            var t = threshold.ToString(CultureInfo.InvariantCulture);
            list.Add(new AchievementDefinition(name, ids.Id(name), t + " Points", "Reach a total of " + t + " in one level", 0, false));
        }
        list.Add(new AchievementDefinition(GPGSIds.NoviceGamer, ids.Id(GPGSIds.NoviceGamer), "Novice Gamer", "A secret of the game", 0, true));
        return new GameServiceCatalog(new LeaderboardDefinition(GPGSIds.LeaderboardHighScore, ids.leaderboard_high_score, "High Score"), list);
    }

    /// <summary>"achievement_talented" reads "Talented".</summary>
    private static string TitleOf(string name)
    {
        var word = name.StartsWith("achievement_", StringComparison.Ordinal) ? name["achievement_".Length..] : name;
        return word.Length == 0 ? name : char.ToUpperInvariant(word[0]) + word[1..];
    }
}
