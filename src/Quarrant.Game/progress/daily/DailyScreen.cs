using System.Globalization;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// The daily challenge's screen: today's day (UTC), the player's best of today and how often it was played,
/// how long until the next board, Play, and the bests of the last seven days as bars. Play starts today's
/// challenge: the level scene in daily mode, on today's board.
/// </summary>
public sealed class DailyScreen : Behaviour
{
    public Label? dayText, bestText, playsText, countdownText;
    /// <summary>The seven days' rows, oldest first: the day, the bar, the best.</summary>
    public Label?[] rowDays = [];
    public Image?[] rowBars = [];
    public Label?[] rowBests = [];
    /// <summary>The longest bar, in pixels (the best of the seven days).</summary>
    public float barWidth = 220f;

    /// <summary>The day shown as today (for the dump and the tests).</summary>
    public string today = "";
    private DateTime _todayDate;
    /// <summary>The minutes the countdown shows; its text is written only when they change, so a screen at rest makes no garbage.</summary>
    private int _countdownMinutes = -1;

    protected override void Start() => Fill(World.Clock.UtcNow);

    protected override void Update()
    {
        var now = World.Clock.UtcNow;
        // A screen left open over midnight (UTC) moves on to the new day.
        if (now.Date != _todayDate) Fill(now);
        var minutes = MinutesToNextBoard(now);
        if (minutes == _countdownMinutes || countdownText == null) return;
        _countdownMinutes = minutes;
        countdownText.text = Countdown(minutes);
    }

    private void Fill(DateTime now)
    {
        today = DailyChallenge.DayOf(now);
        _todayDate = DailyChallenge.Parse(today)!.Value;
        var records = World.Services.Get<IPlayRecords>();
        var best = records?.Daily(today);
        if (dayText != null) dayText.text = LongDay(today);
        if (bestText != null) bestText.text = best is { } b ? "Your best today: " + TextFormat.F(b.Best) : "Not played yet today";
        if (playsText != null) playsText.text = best is { Plays: var n and > 0 } ? (n == 1 ? "Played once" : "Played " + TextFormat.I(n) + " times") : "Two minutes on today's board";
        var days = DailyChallenge.LastDays(today);
        var bests = days.Select(d => records?.Daily(d)).ToArray();
        var top = bests.Where(b => b is { Best: > 0 }).Select(b => b!.Value.Best).DefaultIfEmpty(0f).Max();
        for (var i = 0; i < days.Count; i++)
        {
            if (i < rowDays.Length && rowDays[i] is { } dayLabel)
            {
                // Today's row stands out in the accent colour, its bar too.
                dayLabel.text = days[i] == today ? "Today" : ShortDay(days[i]);
                dayLabel.color = days[i] == today ? Theme.Accent : Theme.Text;
                dayLabel.Bold = days[i] == today;
            }
            if (i < rowBests.Length && rowBests[i] is { } bestLabel)
            {
                // A day not played reads as absent beside the played ones, whatever their figures.
                bestLabel.text = bests[i] is { } b2 ? TextFormat.F(b2.Best) : "-";
                bestLabel.color = bests[i] is null ? Theme.TextDim : Theme.Text;
            }
            if (i < rowBars.Length && rowBars[i] is { } bar)
            {
                var rect = bar.Rect;
                rect.Size = new Vector2(BarLength(bests[i]?.Best, top, barWidth, rect.Size.Y), rect.Size.Y);
                bar.color = days[i] == today ? Theme.Accent : Theme.Button;
            }
        }
        _countdownMinutes = -1;
    }

    /// <summary>The shortest bar of a day with a best over zero, in pixels.</summary>
    public const float ShortestBar = 6f;

    /// <summary>
    /// A day's bar, in pixels: none for a day not played; a dot (as long as the bar is thick) for a day played
    /// with a best of zero or less, so it shows as played; else its share of <paramref name="width"/>, the
    /// week's best <paramref name="top"/> filling it, and never shorter than <see cref="ShortestBar"/>.
    /// </summary>
    public static float BarLength(float? best, float top, float width, float thickness)
    {
        if (best is not { } b) return 0f;
        if (!(b > 0) || !(top > 0)) return thickness;
        return Math.Max(ShortestBar, width * Math.Min(1f, b / top));
    }

    /// <summary>"Sunday 1 March 2026".</summary>
    public static string LongDay(string day) =>
        DailyChallenge.Parse(day)?.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture) ?? day;

    /// <summary>"Sun 03-01".</summary>
    public static string ShortDay(string day) =>
        DailyChallenge.Parse(day)?.ToString("ddd MM-dd", CultureInfo.InvariantCulture) ?? day;

    /// <summary>Whole minutes, rounded up, until the next day's board.</summary>
    private static int MinutesToNextBoard(DateTime now) => (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalMinutes);

    /// <summary>How long until the next day's board: "New board in 5 h 12 min".</summary>
    private static string Countdown(int minutes) =>
        minutes >= 60
            ? "New board in " + TextFormat.I(minutes / 60) + " h " + TextFormat.I(minutes % 60) + " min"
            : "New board in " + TextFormat.I(Math.Max(1, minutes)) + " min";

    /// <summary>Play: today's challenge, on today's board.</summary>
    public void PlayButton()
    {
        var day = DailyChallenge.Today(World.Clock);
        Prefs.Write(p =>
        {
            p.SetInt(PrefKeys.DailyMode, 1);
            p.SetString(PrefKeys.DailyDate, day);
            p.SetInt(PrefKeys.EndlessMode, 0);
            p.SetInt(PrefKeys.TutorialMode, 0);
        });
        SceneController.LoadLevel(World, SceneNames.LevelScene, 0f);
    }

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
