namespace Quarrant.Game.Progress;

/// <summary>Every saved key of the game. Screens hand data to the next screen through these.</summary>
public static class PrefKeys
{
    /// <summary>text "on" / "off": the sound preference.</summary>
    public const string Audio = "audio";
    /// <summary>text: the screen to return to from help and the tutorial slides.</summary>
    public const string LastScene = "LastScene";
    /// <summary>int 1 endless, 0 story levels.</summary>
    public const string EndlessMode = "endlessMode";
    /// <summary>int 1 tutorial, 0 normal; created as 1 by the level scene when missing.</summary>
    public const string TutorialMode = "tutorialMode";
    /// <summary>int: the level chosen or just played.</summary>
    public const string CurrentLevel = "currentLevel";
    /// <summary>text "on" / "off": whether the level is paused.</summary>
    public const string Pause = "pause";
    /// <summary>int 1 when the level was left with the back button.</summary>
    public const string MatchAbandoned = "matchAbandoned";
    /// <summary>float: the level's score total.</summary>
    public const string Score = "Score";
    /// <summary>float: points reached toward the target.</summary>
    public const string Points = "Points";
    /// <summary>int: the level's points target.</summary>
    public const string Target = "Target";
    /// <summary>int: calculations made in the level.</summary>
    public const string MoveCount = "MoveCount";
    /// <summary>float: end-of-level bonus, 0 when the target was missed.</summary>
    public const string Bonus = "Bonus";
    /// <summary>int 1 won, 0 lost: the last story level's outcome, for the level map.</summary>
    public const string CurrentLevelComplete = "currentLevelComplete";
    /// <summary>int 1 to 3: stars of the last won level.</summary>
    public const string CurrentLevelCompleteStars = "currentLevelCompleteStars";
    /// <summary>float: score plus bonus of the last level.</summary>
    public const string ScoreTotal = "ScoreTotal";
    /// <summary>float: best total of a story level.</summary>
    public const string HiScore = "HiScore";
    /// <summary>float: the best total before the last result.</summary>
    public const string HiScoreOld = "HiScoreOld";
    /// <summary>text: "New Record!" after a new best, else empty.</summary>
    public const string HiScoreText = "HiScoreText";
    /// <summary>int: interstitial cadence counter.</summary>
    public const string AdsCounter = "adsCounter";
    /// <summary>int: coins earned by watching videos (apart from the item store's funds).</summary>
    public const string Coins = "coins";
    /// <summary>int 1 when a fortune-wheel spin is available.</summary>
    public const string FortuneWheel = "fortunewheel";
    /// <summary>float 0 to 1 in tenths, default 1: how loud the music plays of what the "audio" switch lets through.</summary>
    public const string MusicVolume = "musicVolume";
    /// <summary>float 0 to 1 in tenths, default 1: how loud the sound effects play of what the "audio" switch lets through.</summary>
    public const string EffectsVolume = "effectsVolume";
    /// <summary>int 1: decorations hold still (no drifting, bobbing or shaking); the game's own moves stay. Default 0.</summary>
    public const string ReducedMotion = "reducedMotion";
    /// <summary>int 1: the window shows the frame-time readout (F3). Default 0.</summary>
    public const string ShowFrameTime = "showFrameTime";

    /// <summary>int 1: the next level scene is the daily challenge (written by the daily screen, cleared by the menu's ways into a level). Default 0.</summary>
    public const string DailyMode = "dailyMode";
    /// <summary>text "yyyy-MM-dd": the day (UTC) of the daily challenge the daily screen started.</summary>
    public const string DailyDate = "dailyDate";

    public const int HighScoreCount = 10;

    // Made once: the top-ten screen reads all ten keys on every GUI pass.
    private static readonly string[] HighScoreKeys =
        Enumerable.Range(1, HighScoreCount).Select(r => "HighScore" + r.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>"HighScore1" (the best) to "HighScore10": the ten best endless totals.</summary>
    public static string HighScore(int rank)
    {
        if (rank is < 1 or > HighScoreCount) throw new ArgumentOutOfRangeException(nameof(rank), rank, "Ranks run from 1 to 10.");
        return HighScoreKeys[rank - 1];
    }

    private static readonly string[] HighScoreReplayKeys =
        Enumerable.Range(1, HighScoreCount).Select(r => "HighScoreReplay" + r.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// "HighScoreReplay1" to "HighScoreReplay10": the kept replay of the run in each place of the top ten (its id
    /// in the save's replays), 0 when there is none. They move with the places.
    /// </summary>
    public static string HighScoreReplay(int rank)
    {
        if (rank is < 1 or > HighScoreCount) throw new ArgumentOutOfRangeException(nameof(rank), rank, "Ranks run from 1 to 10.");
        return HighScoreReplayKeys[rank - 1];
    }

    /// <summary>The level map's own key for the best stars of a level: "Level.007.StarsCount".</summary>
    public static string LevelStars(int level) =>
        "Level." + level.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + ".StarsCount";

    public const string On = "on";
    public const string Off = "off";
    public const string NewRecord = "New Record!";

    /// <summary>Every fixed key, in the registry's order.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Audio, LastScene, EndlessMode, TutorialMode, CurrentLevel, Pause, MatchAbandoned, Score, Points, Target,
        MoveCount, Bonus, CurrentLevelComplete, CurrentLevelCompleteStars, ScoreTotal, HiScore, HiScoreOld,
        HiScoreText, AdsCounter, Coins, FortuneWheel, MusicVolume, EffectsVolume, ReducedMotion, ShowFrameTime,
        DailyMode, DailyDate,
    }.Concat(HighScoreKeys).Concat(HighScoreReplayKeys).ToArray();
}
