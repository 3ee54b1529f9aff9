/*
 * Lays out the daily challenge's screen in one pass of Build: camera and music, then the
 * DailyScreen component, then the canvas with its labels, buttons and two cards. The component
 * comes before the widgets because both buttons take its methods as their click handlers. Labels
 * whose text depends on the day are created empty and handed to the component through its fields,
 * so only their place, size and colour are settled here. The week's rows go over as three arrays
 * that share one index.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The daily challenge's screen: its title, a card with today's day, best, plays and the time until the next
/// board, Play, and a card of the last seven days' bests drawn as bars. A centred column, as on every screen.
/// </summary>
public sealed class DailySceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.DailyScene;

    public const string PlayButtonName = "PlayDailyButton";
    /// <summary>
    /// Shared by the title, the subtitle and both cards so that their edges line up; the 440 wide
    /// contents of the cards leave 20 free at each side.
    /// </summary>
    private const float Width = 480f;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        SoundParts.AddMenuMusic(world);
        var screen = world.CreateObject("DailyScreen").AddComponent<DailyScreen>();
        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, "Daily Challenge", Ui.Top, new Vector2(0, -118), new Vector2(Width, 76), Theme.TitleSize - 8, bold: true, color: MenuArt.DailyColor);
        Ui.Label(world, "SceneSubtitle", canvas, "One board a day, the same for everyone", Ui.Top, new Vector2(0, -172), new Vector2(Width, 34), Theme.SmallSize, color: Theme.TextDim);

        var today = Ui.Panel(world, "TodayCard", canvas, Ui.Top, new Vector2(0, -306), new Vector2(Width, 196), Theme.Panel);
        today.GetComponent<Image>()!.Roundness = 0.12f;
        Ui.Label(world, "TodayHeading", today, "Today (UTC)", Ui.Top, new Vector2(0, -24), new Vector2(440, 28), Theme.SmallSize, color: Theme.TextDim);
        screen.dayText = Ui.Label(world, "DailyDay", today, "", Ui.Top, new Vector2(0, -60), new Vector2(440, 40), Theme.BodySize + 4, bold: true);
        screen.bestText = Ui.Label(world, "DailyBest", today, "", Ui.Top, new Vector2(0, -102), new Vector2(440, 34), Theme.BodySize, color: Theme.Accent, bold: true);
        screen.playsText = Ui.Label(world, "DailyPlays", today, "", Ui.Top, new Vector2(0, -138), new Vector2(440, 30), Theme.SmallSize, color: Theme.Text);
        screen.countdownText = Ui.Label(world, "DailyCountdown", today, "", Ui.Top, new Vector2(0, -170), new Vector2(440, 28), Theme.SmallSize, color: Theme.TextDim);

        // Stands between the cards: today's card ends at -306 - 98 = -404, the button covers -422
        // to -510, and the week's card starts at -704 + 170 = -534. A taller card or button means
        // moving what lies below it.
        Ui.Button(world, PlayButtonName, canvas, "Play today's board", Ui.Top, new Vector2(0, -466), new Vector2(400, 88), screen.PlayButton, MenuArt.DailyColor, 36f);

        var week = Ui.Panel(world, "WeekCard", canvas, Ui.Top, new Vector2(0, -704), new Vector2(Width, 340), Theme.Panel);
        week.GetComponent<Image>()!.Roundness = 0.1f;
        Ui.Label(world, "WeekHeading", week, "Your bests of the last seven days", Ui.Top, new Vector2(0, -28), new Vector2(440, 32), Theme.SmallSize + 2, bold: true);
        // The row count follows this value, but the heading's "seven" and the card's height do
        // not. With seven rows the last centre is at -76 - 6 * 38 = -304 and its lower edge at
        // -320, just inside the card's 340.
        var days = DailyChallenge.ShownDays;
        var rowDays = new Label[days];
        var rowBars = new Image[days];
        var rowBests = new Label[days];
        const float top = -76f, step = 38f;
        for (var i = 0; i < days; i++)
        {
            var y = top - i * step;
            var row = Ui.Group(world, "DailyRow" + (i + 1), week, Ui.Top, new Vector2(0, y), new Vector2(440, 32));
            rowDays[i] = Ui.Label(world, "Day", row, "", Ui.Left, new Vector2(82, 0), new Vector2(164, 30), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Text);
            // Despite its name this is the bar itself, with nothing drawn behind it. It starts
            // with zero width, so no bar shows until a width is set.
            var track = Ui.Panel(world, "Track", row, Ui.Left, new Vector2(178, 0), new Vector2(0, 18), Theme.Button, Shape.RoundedRectangle);
            var rect = track.GetComponent<RectTransform>()!;
            // With the pivot on the left edge, a wider bar grows rightwards only, from x 178, and
            // never back over the day label, which ends at 164.
            rect.Pivot = new Vector2(0f, 0.5f);
            var image = track.GetComponent<Image>()!;
            image.RaycastTarget = false;
            image.Roundness = 1f;
            rowBars[i] = image;
            rowBests[i] = Ui.Label(world, "Best", row, "", Ui.Right, new Vector2(-40, 0), new Vector2(80, 30), Theme.SmallSize, TextAnchor.MiddleRight, Theme.Text, bold: true);
        }
        screen.rowDays = rowDays;
        screen.rowBars = rowBars;
        screen.rowBests = rowBests;
        // The room for a full bar: 178 + 176 = 354, which stops 6 short of the best's label, whose
        // left edge is at 440 - 80 = 360.
        screen.barWidth = 176f;

        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), screen.BackButton, Theme.ButtonAlt, isBack: true);
    }
}
