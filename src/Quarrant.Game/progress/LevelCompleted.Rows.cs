using static Quarrant.Game.Platform.TextFormat;

namespace Quarrant.Game.Progress;

public sealed partial class LevelCompleted
{
    /// <summary>The five rows after an endless run was stopped.</summary>
    public static string[] EndlessRows(float points, int moves, float score, float bonus, float total) =>
    [
        "Endless Level\nSTOPPED!",
        "You have scored\n" + F(points) + " points\nand " + I(moves) + " moves!\n",
        "Your Score is: " + F(score),
        "Your Bonus: " + F(bonus),
        "Total Score: " + F(total),
    ];

    public const string FirstDailyRun = "First run of the day!";
    public const string NewDailyBest = "New best of the day!";

    /// <summary>The five rows of a daily challenge: the day, the points and moves, the score, what it is against the day's best (<see cref="DayNote"/>), the total.</summary>
    public static string[] DailyRows(string day, float points, int moves, float score, string dayNote) =>
    [
        "Daily Challenge\n" + day,
        "You have scored\n" + F(points) + " points\nand " + I(moves) + " moves!\n",
        "Your Score is: " + F(score),
        dayNote,
        "Total Score: " + F(score),
    ];

    /// <summary>A daily score against the day's best before it: the first run, a new best, or the best it did not beat.</summary>
    public static string DayNote(float score, float? bestBefore) =>
        bestBefore is { } best ? (score > best ? NewDailyBest : "Best of the day: " + F(best)) : FirstDailyRun;

    /// <summary>The five rows of a completed level.</summary>
    public static string[] WonRows(int level, float points, int target, int moves, float score, float bonus, float total) =>
    [
        "Compliments!\nLevel " + I(level) + " completed!",
        "You reach " + F(points) + " points\non Target of " + I(target) + "\nin " + I(moves) + " moves!\n",
        "Excellent!\nYour Score is: " + F(score),
        "Your Bonus: " + F(bonus),
        "Total Score: " + F(total),
    ];

    /// <summary>The five rows of a missed target: the score without its fraction, and no bonus.</summary>
    public static string[] LostRows(float points, int target, int moves, float score) =>
    [
        "Sorry!\nLevel is not Completed\n",
        "You reach only\n" + F(points) + " points\non Target of " + I(target) + "\nin " + I(moves) + " moves!\n",
        "Your Score is: " + I(Truncate(score)),
        "Sorry, no Bonus",
        "Total Score: " + I(Truncate(score)),
    ];
}
