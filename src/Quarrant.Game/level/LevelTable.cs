namespace Quarrant.Game.Level;

/// <summary>Board size and per-kind limits of each level.</summary>
public readonly record struct LevelLayout(int Width, int Height, int PlusMax, int MinusMax, int PlusMin, int MinusMin, int? ClockMax, int? ProfessorMax);

/// <summary>The level tables: board layouts, targets and times.</summary>
public static class LevelTable
{
    public const int EndlessLevel = 999;
    public const int EndlessTarget = 9999999;
    public const float EndlessTime = 9999999f;
    public const int StoryLevels = 15;
    /// <summary>The daily challenge's level number: its board is a full one, with clocks and professors.</summary>
    public const int DailyLevel = 998;
    /// <summary>Seconds of a daily challenge.</summary>
    public const float DailyTime = 120f;

    private static readonly int[] Targets = { 0, 25, 40, 60, 90, 120, 135, 150, 165, 180, 200, 215, 230, 245, 260, 275 };
    private static readonly int[] Times = { 0, 60, 60, 60, 60, 65, 65, 65, 70, 70, 80, 80, 80, 90, 90, 90 };

    /// <summary>Fills the level tables: entries 1 to 15, all others stay 0.</summary>
    public static void Fill(int[] arrayTarget, int[] arrayTimeLeft)
    {
        for (var i = 1; i <= StoryLevels && i < arrayTarget.Length && i < arrayTimeLeft.Length; i++)
        {
            arrayTarget[i] = Targets[i];
            arrayTimeLeft[i] = Times[i];
        }
    }

    /// <summary>
    /// The layout of a level. A null clock or professor limit means the level keeps whatever limit it had
    /// (levels outside the table).
    /// </summary>
    public static LevelLayout Layout(int level) => level switch
    {
        1 => new(3, 3, 1, 1, 1, 1, 0, 0),
        2 => new(4, 4, 2, 1, 1, 1, 0, 0),
        3 => new(5, 5, 3, 2, 1, 1, 0, 0),
        4 => new(6, 6, 3, 3, 2, 1, 3, 0),
        5 => new(6, 7, 3, 3, 2, 1, 3, 0),
        6 => new(6, 8, 4, 3, 2, 1, 6, 3),
        >= 7 and <= 10 => new(6, 9, 4, 4, 2, 2, 6, 3),
        11 or 12 => new(6, 9, 4, 4, 2, 2, 6, 4),
        >= 13 and <= 99 => new(6, 9, 4, 4, 2, 2, 9, 4),
        EndlessLevel => new(6, 9, 4, 4, 2, 2, 0, 2),
        DailyLevel => new(6, 9, 4, 4, 2, 2, 6, 3),
        _ => new(6, 9, 4, 4, 2, 2, null, null),
    };
}
