/*
 * Builds the statistics scene as a stack of cards under one canvas and wires it to a
 * StatisticsScreen component. Build creates that component first, then hands it the labels and
 * images it needs through its fields as each card is made. The texts start empty or as "0" and the
 * plot has no sprite, because only the layout is decided here and the figures are left to the
 * screen. The card heights and offsets are literals fitted to each other, so making one card
 * taller means moving those below it.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The statistics screen: a card of the figures in two columns, the best totals, the plot of the last runs'
/// totals and the bars of each level's stars. A centred column, as on every screen.
/// </summary>
public sealed class StatisticsSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.StatisticsScene;

    private const float Width = 500f;
    public static readonly Vector2 PlotSize = new(400, 120);

    public void Build(World world)
    {
        Ui.MainCamera(world);
        SoundParts.AddMenuMusic(world);
        // Made before the canvas because the parts below are stored in its fields and the Back
        // button needs its handler.
        var screen = world.CreateObject("StatisticsScreen").AddComponent<StatisticsScreen>();
        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, "Statistics", Ui.Top, new Vector2(0, -108), new Vector2(300, 64), Theme.TitleSize - 12, bold: true, color: Theme.Accent);

        // The figures, four rows of two.
        var figures = Ui.Panel(world, "FiguresCard", canvas, Ui.Top, new Vector2(0, -250), new Vector2(Width, 188), Theme.Panel);
        figures.GetComponent<Image>()!.Roundness = 0.12f;
        // The array follows FigureNames, so the label at index i belongs to the name at index i;
        // the screen must fill it in that order.
        var values = new Label[StatisticsScreen.FigureNames.Count];
        for (var i = 0; i < values.Length; i++)
        {
            // Cells fill left to right, then down: index 5 gives column 1 and row 2, at (122,
            // -114). The card has room for eight; a ninth would be placed at -198, past its height
            // of 188.
            var column = i % 2;
            var row = i / 2;
            var cell = Ui.Group(world, "Figure" + (i + 1), figures, Ui.Top, new Vector2(column == 0 ? -122 : 122, -30 - row * 42), new Vector2(236, 38));
            Ui.Label(world, "Name", cell, StatisticsScreen.FigureNames[i], Ui.Left, new Vector2(66, 0), new Vector2(132, 34), Theme.SmallSize - 2, TextAnchor.MiddleLeft, Theme.TextDim);
            values[i] = Ui.Label(world, "Value", cell, "0", Ui.Right, new Vector2(-54, 0), new Vector2(108, 34), Theme.SmallSize + 2, TextAnchor.MiddleRight, Theme.Text, bold: true);
        }
        screen.figureValues = values;

        var bests = Ui.Panel(world, "BestsCard", canvas, Ui.Top, new Vector2(0, -412), new Vector2(Width, 120), Theme.Panel);
        bests.GetComponent<Image>()!.Roundness = 0.2f;
        Ui.Label(world, "BestsHeading", bests, "Best totals", Ui.Top, new Vector2(0, -18), new Vector2(460, 26), Theme.SmallSize - 2, color: Theme.TextDim);
        screen.bestsText = Ui.Label(world, "BestsText", bests, "", Ui.Top, new Vector2(0, -72), new Vector2(470, 80), Theme.SmallSize - 4, TextAnchor.MiddleCenter, Theme.Text);

        // The line of the last runs' totals.
        var totals = Ui.Panel(world, "TotalsCard", canvas, Ui.Top, new Vector2(0, -586), new Vector2(Width, 214), Theme.Panel);
        totals.GetComponent<Image>()!.Roundness = 0.12f;
        Ui.Label(world, "TotalsHeading", totals, "Totals of the last " + PlayerStatistics.PlottedRuns + " runs", Ui.Top, new Vector2(0, -20), new Vector2(460, 28), Theme.SmallSize, bold: true);
        // Centred at -110 and 120 high, the plot runs from -50 to -170, the heights given to the
        // top and bottom labels below. Its left edge is at -170, and the labels' boxes end at
        // -180. A change of PlotSize has to move those labels too.
        var plot = world.CreateObject("TotalsPlot", totals.Transform);
        Ui.Place(plot, Ui.Top, new Vector2(30, -110), PlotSize);
        screen.totalsPlot = plot.AddComponent<Image>(i => { i.Shape = Shape.None; i.RaycastTarget = false; });
        screen.plotTop = Ui.Label(world, "PlotTop", totals, "", Ui.Top, new Vector2(-212, -50), new Vector2(64, 24), Theme.SmallSize - 6, TextAnchor.MiddleRight, Theme.TextDim);
        screen.plotBottom = Ui.Label(world, "PlotBottom", totals, "", Ui.Top, new Vector2(-212, -170), new Vector2(64, 24), Theme.SmallSize - 6, TextAnchor.MiddleRight, Theme.TextDim);
        // Where zero is, on a plot that runs from below zero to above it (placed by the screen).
        screen.plotZero = Ui.Label(world, "PlotZero", totals, "0", Ui.Top, new Vector2(-212, -110), new Vector2(64, 24), Theme.SmallSize - 6, TextAnchor.MiddleRight, Theme.TextDim);
        // Between the plot's middle guide lines, so no line runs through its words.
        screen.plotNote = Ui.Label(world, "PlotNote", totals, "", Ui.Top, new Vector2(30, -110 + PlotSize.Y / 8f), new Vector2(PlotSize.X, 28), Theme.SmallSize, color: Theme.TextDim);
        Ui.Label(world, "PlotAxis", totals, "oldest  ...  latest", Ui.Top, new Vector2(30, -192), new Vector2(PlotSize.X, 22), Theme.SmallSize - 6, color: Theme.TextDim);

        // Each level's stars as a bar.
        var stars = Ui.Panel(world, "StarsCard", canvas, Ui.Top, new Vector2(0, -812), new Vector2(Width, 214), Theme.Panel);
        stars.GetComponent<Image>()!.Roundness = 0.12f;
        Ui.Label(world, "StarsHeading", stars, "Stars of each level", Ui.Top, new Vector2(0, -20), new Vector2(460, 28), Theme.SmallSize, bold: true);
        var levels = LevelTable.StoryLevels;
        var bars = new Image[levels];
        var counts = new Label[levels];
        const float pitch = 30f, barWidth = 20f, baseY = 40f;
        for (var i = 0; i < levels; i++)
        {
            // Centres the row whatever the number of levels: three would stand at -30, 0 and 30.
            // At a pitch of 30, sixteen columns take 480 of the card's 500, so more levels need a
            // smaller pitch.
            var x = (i - (levels - 1) / 2f) * pitch;
            var bar = Ui.Panel(world, "StarBar" + (i + 1), stars, Ui.Bottom, new Vector2(x, baseY), new Vector2(barWidth, 4), GameServiceArt.Gold, Shape.Rectangle);
            // With the pivot on the bottom edge the bar stands on baseY and grows upward when its
            // height changes; with a centred pivot it would also grow down over the level number.
            bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
            bar.GetComponent<Image>()!.RaycastTarget = false;
            bars[i] = bar.GetComponent<Image>()!;
            // The count stays 14 above the top of a full bar, at 40 + 96 + 14 = 150, however tall
            // the bar is. The 96 is the same figure as barHeight below, so the two must change
            // together.
            counts[i] = Ui.Label(world, "StarCount" + (i + 1), stars, "", Ui.Bottom, new Vector2(x, baseY + 96 + 14), new Vector2(pitch, 22), Theme.SmallSize - 6, color: GameServiceArt.Gold, bold: true);
            Ui.Label(world, "LevelNumber" + (i + 1), stars, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Bottom, new Vector2(x, 22), new Vector2(pitch, 22), Theme.SmallSize - 6, color: Theme.TextDim);
        }
        screen.starBars = bars;
        screen.starCounts = counts;
        // The scale for the bars: the height and the base line that the layout above leaves room
        // for.
        screen.barHeight = 96f;
        screen.barBase = baseY;

        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), screen.BackButton, Theme.ButtonAlt, isBack: true);
    }
}
