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

    /// <summary>The five rows of a daily challenge: the day, the points and moves, the score, the day's best before it, the total.</summary>
    public static string[] DailyRows(string day, float points, int moves, float score, float? bestBefore) =>
    [
        "Daily Challenge\n" + day,
        "You have scored\n" + F(points) + " points\nand " + I(moves) + " moves!\n",
        "Your Score is: " + F(score),
        bestBefore is { } best ? (score > best ? "New best of the day!" : "Best of the day: " + F(best)) : "First run of the day!",
        "Total Score: " + F(score),
    ];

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
