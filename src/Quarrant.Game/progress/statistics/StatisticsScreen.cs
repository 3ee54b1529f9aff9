using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Progress;

/// <summary>
/// The statistics screen: the player's figures (runs played, won and lost, time played, calculations,
/// triples, bombs and items used), the best totals (each level's, endless and daily), and two plots drawn by
/// the game: the totals of the last 30 runs as a line, and the stars of each level as bars.
/// </summary>
public sealed class StatisticsScreen : Behaviour
{
    /// <summary>The figures' values, in the order of <see cref="FigureNames"/>.</summary>
    public Label?[] figureValues = [];
    public Label? bestsText;
    public Image? totalsPlot;
    public Label? plotTop, plotBottom, plotNote;
    /// <summary>"0" beside the plot at zero's height, shown when the plot runs from below zero to above it.</summary>
    public Label? plotZero;
    /// <summary>The stars' bars of levels 1 to 15, and the star counts over them.</summary>
    public Image?[] starBars = [];
    public Label?[] starCounts = [];
    /// <summary>The height of a bar of three stars, in pixels, and where the bars stand.</summary>
    public float barHeight = 96f, barBase = 40f;

    public static readonly IReadOnlyList<string> FigureNames =
        ["Runs played", "Won", "Lost", "Time played", "Calculations", "Triples", "Bombs used", "Items used"];

    /// <summary>The figures shown (for the dump and the tests).</summary>
    public PlayerStatistics? Shown { get; private set; }

    protected override void Start() => Fill();

    private void Fill()
    {
        var s = Shown = PlayerStatistics.Of(World);
        var values = new[]
        {
            TextFormat.I(s.Runs), TextFormat.I(s.Wins), TextFormat.I(s.Losses), Duration(s.SecondsPlayed),
            TextFormat.I(s.Calculations), TextFormat.I(s.Triples), TextFormat.I(s.Bombs), TextFormat.I(s.Items),
        };
        for (var i = 0; i < figureValues.Length && i < values.Length; i++)
            if (figureValues[i] is { } label) label.text = values[i];
        if (bestsText != null) bestsText.text = Bests(s);
        PlotTotals(s);
        PlotStars(s);
    }

    /// <summary>Seconds as "1 h 02 min", "12 min 05 s" or "45 s".</summary>
    public static string Duration(double seconds)
    {
        var s = (long)Math.Floor(Math.Max(0, seconds));
        if (s >= 3600) return TextFormat.I((int)(s / 3600)) + " h " + (s / 60 % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " min";
        if (s >= 60) return TextFormat.I((int)(s / 60)) + " min " + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " s";
        return TextFormat.I((int)s) + " s";
    }

    /// <summary>The best totals: every level with a finished run ("1: 1250"), then endless and daily.</summary>
    public static string Bests(PlayerStatistics s)
    {
        var parts = new List<string>();
        foreach (var (level, best) in s.BestPerLevel) parts.Add("Level " + TextFormat.I(level) + ": " + TextFormat.F(best));
        var levels = parts.Count == 0 ? "No level finished yet" : string.Join("  \u00B7  ", parts);
        var endless = s.BestEndless is { } e ? TextFormat.F(e) : "-";
        var daily = s.BestDaily is { } d ? TextFormat.F(d) : "-";
        return levels + "\nEndless: " + endless + "  \u00B7  Daily: " + daily;
    }

    private void PlotTotals(PlayerStatistics s)
    {
        if (totalsPlot == null) return;
        var totals = s.LastTotals;
        var (low, high) = PlotArt.Range(totals);
        var size = totalsPlot.Rect.Size;
        totalsPlot.Sprite = PlotArt.Line(totals, size, low, high, Theme.Accent, Theme.Text, Theme.TextDim.WithAlpha(0.25f));
        if (plotTop != null) plotTop.text = TextFormat.F(high);
        if (plotBottom != null) plotBottom.text = TextFormat.F(low);
        if (plotNote != null) plotNote.text = totals.Count == 0 ? "No finished runs yet" : "";
        PlaceZero(low, high);
    }

    /// <summary>The least room, in pixels, between zero's label and the top's or the bottom's, so none covers another.</summary>
    private const float ZeroLabelRoom = 20f;

    private void PlaceZero(float low, float high)
    {
        if (plotZero == null || totalsPlot == null) return;
        var plot = totalsPlot.Rect;
        var up = -low / (high - low) * plot.Size.Y;
        var shown = low < 0 && high > 0 && up >= ZeroLabelRoom && up <= plot.Size.Y - ZeroLabelRoom;
        plotZero.GameObject.SetActive(shown);
        if (!shown) return;
        var place = plotZero.Rect;
        place.AnchoredPosition = new Vector2(place.AnchoredPosition.X, plot.AnchoredPosition.Y - plot.Size.Y / 2f + up);
    }

    private void PlotStars(PlayerStatistics s)
    {
        for (var i = 0; i < starBars.Length; i++)
        {
            var stars = i < s.StarsPerLevel.Count ? s.StarsPerLevel[i] : 0;
            if (starBars[i] is { } bar)
            {
                var rect = bar.Rect;
                rect.Size = new Vector2(rect.Size.X, stars == 0 ? 4f : barHeight * stars / 3f);
                bar.color = stars == 0 ? Theme.TextDim.WithAlpha(0.35f) : GameServiceArt.Gold;
            }
            if (i < starCounts.Length && starCounts[i] is { } count)
            {
                count.text = stars == 0 ? "" : TextFormat.I(stars);
                var place = count.Rect;
                place.AnchoredPosition = new Vector2(place.AnchoredPosition.X, barBase + barHeight * stars / 3f + 12f);
            }
        }
    }

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
