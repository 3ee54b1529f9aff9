using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The top ten of endless mode: a card of ten rows, medals for the first three places that hold a total,
/// empty places drawn as empty slots, the hidden reset and Back.
/// </summary>
public sealed class HighScoresSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.HighScoresScene;

    public const string ResetButtonName = "ResetButton";

    /// <summary>The object name of a place's "Watch" button: "WatchRank01" to "WatchRank10".</summary>
    public static string WatchButtonName(int rank) => "WatchRank" + rank.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var controller = world.CreateObject("HighScores");
        // The controller comes first, so it can silence the source before the source starts playing.
        var scores = controller.AddComponent<HighScores>();
        controller.AddComponent<AudioSource>(a => { a.clip = SoundBank.HighScoresChime(); a.playOnAwake = true; });

        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, "Top 10", Ui.Top, new Vector2(0, -120), new Vector2(480, 80), Theme.TitleSize, bold: true, color: Theme.Accent);
        Ui.Label(world, "SceneSubtitle", canvas, "Best totals of endless mode", Ui.Top, new Vector2(0, -178), new Vector2(480, 36), Theme.SmallSize, color: Theme.TextDim);

        var card = Ui.Panel(world, "TableCard", canvas, Ui.Center, new Vector2(0, -60), new Vector2(460, 640), Theme.Panel);
        card.GetComponent<Image>()!.Roundness = 0.1f;
        const float top = -52f, step = 60f;
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++)
        {
            var y = top - (rank - 1) * step;
            var band = rank % 2 == 1 ? Theme.ButtonAlt.WithAlpha(0.55f) : Theme.PanelDark.WithAlpha(0.5f);
            var row = Ui.Panel(world, "HSRow" + rank.ToString("00", System.Globalization.CultureInfo.InvariantCulture), card, Ui.Top, new Vector2(0, y),
                new Vector2(430, 52), band);
            var plate = row.GetComponent<Image>()!;
            plate.RaycastTarget = false;
            var medal = GameServiceArt.RankColor(rank);
            var label = Ui.Label(world, HighScoreTable.RowName(rank), row, "", Ui.Left, new Vector2(150, 0), new Vector2(260, 44), 32f, TextAnchor.MiddleLeft,
                medal ?? Theme.Text, bold: rank <= 3);
            // The place's replay, when one was kept of its run.
            var place = rank;
            var watch = Ui.Button(world, WatchButtonName(rank), row, "Watch", Ui.Right, new Vector2(-112, 0), new Vector2(92, 40), () => scores.WatchRank(place),
                Theme.Button, Theme.SmallSize - 2);
            watch.GameObject.SetActive(false);
            scores.watchButtons[rank - 1] = watch.GameObject;
            GameObject? badge = null;
            if (medal is { } c)
            {
                badge = Ui.Panel(world, "Medal", row, Ui.Right, new Vector2(-34, 0), new Vector2(34, 34), c, Shape.Circle);
                badge.GetComponent<Image>()!.RaycastTarget = false;
                var star = Ui.Panel(world, "MedalStar", badge, Ui.Center, Vector2.Zero, new Vector2(20, 20), Color.FromHex(0xFFF4C2), Shape.Star);
                star.GetComponent<Image>()!.RaycastTarget = false;
            }
            // Every place starts empty; the screen fills the ones that hold a total on its first pass.
            row.AddComponent<HighScoreRow>(r =>
            {
                r.label = label;
                r.plate = plate;
                r.medal = badge;
                r.filledText = label.color;
                r.filledBold = label.Bold;
                r.filledPlate = band;
                r.emptyText = Theme.TextDim.WithAlpha(0.5f);
                r.emptyOutline = Theme.TextDim.WithAlpha(0.22f);
            }).Show(true);
        }

        scores.resetButton = Ui.Button(world, ResetButtonName, canvas, "Reset", Ui.Bottom, new Vector2(0, 60), new Vector2(200, 56), scores.ResetButton, Theme.Bad).GameObject;
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), scores.BackButton, Theme.ButtonAlt, isBack: true);
    }
}
