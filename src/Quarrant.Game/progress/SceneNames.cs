namespace Quarrant.Game.Progress;

/// <summary>The scenes by which screens switch.</summary>
public static class SceneNames
{
    public const string MainScene = "Main Scene";
    public const string LevelSelection = "Level Selection";
    public const string LevelScene = "Level Scene";
    public const string LevelCompletedScene = "Level Completed Scene";
    public const string HighScoresScene = "High Scores Scene";
    public const string HelpScene = "Help Scene";
    public const string Tutorial = "Tutorial";
    public const string Inventory = "Inventory";
    public const string FortuneWheel = "FortuneWheel";
    public const string ShopScene = "Shop Scene";
    /// <summary>The bonus games: the ball machine and the claw crane.</summary>
    public const string BonusGame = "Bonus Game";
    public const string LoadingScene = "LoadingScene";
    public const string ClassicBoard = "Classic Board";
    /// <summary>The options: volumes, full screen, reduced motion, the frame time, resetting progress.</summary>
    public const string Options = "Options";
    /// <summary>The daily challenge: today's board, its best and the last seven days' bests.</summary>
    public const string DailyScene = "Daily Scene";
    /// <summary>The player's own statistics and plots.</summary>
    public const string StatisticsScene = "Statistics Scene";
    /// <summary>A replay playing behind its bar.</summary>
    public const string ReplayScene = "Replay Scene";

    public static readonly IReadOnlyList<string> All = new[]
    {
        MainScene, LevelSelection, LevelScene, LevelCompletedScene, HighScoresScene, HelpScene, Tutorial,
        Inventory, FortuneWheel, ShopScene, BonusGame, LoadingScene, ClassicBoard, Options, DailyScene, StatisticsScene, ReplayScene,
    };
}
