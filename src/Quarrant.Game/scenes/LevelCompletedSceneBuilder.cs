/*
 * Builds the results screen in a neutral state, before the outcome is known. LevelCompleted holds
 * the sounds and the button handlers; ResultsDisplay, on the canvas, is handed the banner, stars,
 * trophy, captions and buttons it has to change. The five text rows are created empty under the
 * names in LevelCompleted.RowNames. Parts that depend on the outcome start hidden or at zero
 * scale, so nothing shows a result too early.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The results screen: a banner with the first row, the stars, a card with the other four rows, the
/// top-ten button and the ways back.
/// </summary>
public sealed class LevelCompletedSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.LevelCompletedScene;

    public const string ContinueButtonName = "ContinueButton";
    public const string HighScoresButtonName = "HighScoresButton";
    public const string WatchReplayButtonName = "WatchReplayButton";

    public void Build(World world)
    {
        Ui.MainCamera(world);
        // Falls back to the defaults when no release settings are registered as a service, so the
        // screen can still be built.
        var release = world.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        var controller = world.CreateObject("LevelCompleted");
        var results = controller.AddComponent<LevelCompleted>(r =>
        {
            r.audioCompleted = SoundBank.ResultsMusic();
            r.audioNotCompleted = SoundBank.FailedMusic();
            r.audioLevelCompleted = SoundBank.Fanfare();
            r.gaStudio = release.StudioDomain;
        });
        // The object carries two sources. This one plays into the music bus; only the fanfare's is
        // handed over by field, so the two stay distinct.
        controller.AddComponent<AudioSource>(a => a.output = AudioBus.Music);
        // The fanfare has a source of its own, which brings the music down while it plays.
        results.fanfareSource = controller.AddComponent<AudioSource>(a => a.ducks = AudioBus.Music);

        var canvas = Ui.Canvas(world);
        // Only the results reference is set here; the display's other fields are filled as the
        // parts are made below.
        var display = canvas.AddComponent<ResultsDisplay>(d => d.results = results);

        // Neutral until the level is judged, in the first frame; then in the outcome's colour.
        var banner = Ui.Panel(world, "Banner", canvas, Ui.Top, new Vector2(0, -170), new Vector2(480, 140), Theme.Panel);
        display.banner = banner.GetComponent<Image>();
        // The names in RowNames tie each label to its text, so the index decides which row lands
        // where: 0 in the banner, 1 to 4 down the card.
        display.firstRow = Ui.Label(world, LevelCompleted.RowNames[0], banner, "", Ui.Center, Vector2.Zero, new Vector2(450, 124), 38f, bold: true);

        var starsGroup = Ui.Group(world, "Stars", canvas, Ui.Top, new Vector2(0, -312), new Vector2(360, 120));
        display.starsGroup = starsGroup;
        // Offset and size of each star, left to right, the middle one larger and higher. The side
        // stars end 66 from the centre and the middle one reaches 58, which leaves a gap of 8.
        var places = new[] { (new Vector2(-112, -8), 92f), (new Vector2(0, 6), 116f), (new Vector2(112, -8), 92f) };
        var gold = new List<Image>();
        for (var i = 0; i < places.Length; i++)
        {
            var (offset, size) = places[i];
            // An empty slot lies under each gold star at the same offset and size, so a star not
            // earned still shows its outline.
            var empty = Ui.Panel(world, "StarSlot" + (i + 1), starsGroup, Ui.Center, offset, new Vector2(size, size), Theme.ButtonAlt, Shape.Star);
            empty.GetComponent<Image>()!.OutlineColor = Theme.TextDim.WithAlpha(0.5f);
            empty.GetComponent<Image>()!.RaycastTarget = false;
            var star = Ui.Panel(world, "Star" + (i + 1), starsGroup, Ui.Center, offset, new Vector2(size, size), GameServiceArt.Gold, Shape.Star);
            var image = star.GetComponent<Image>()!;
            image.OutlineColor = GameServiceArt.GoldDark;
            image.RaycastTarget = false;
            // Zero width and height hide the gold star while its object stays active; it appears
            // once its scale is raised.
            star.Transform.LocalScale = new Vector3(0, 0, 1);
            gold.Add(image);
        }
        // The order matches the places: index 0 is the left star, 2 the right.
        display.stars = gold.ToArray();

        var card = Ui.Panel(world, "RowsCard", canvas, Ui.Center, new Vector2(0, -90), new Vector2(480, 330), Theme.Panel);
        card.GetComponent<Image>()!.Roundness = 0.12f;
        // Text hangs from the top of this box, 18 below the card's edge. The next row's box begins
        // at 130, so about 112 of height is free before the two meet.
        Ui.Label(world, LevelCompleted.RowNames[1], card, "", Ui.Top, new Vector2(0, -88), new Vector2(440, 140), 26f, TextAnchor.UpperCenter);
        Ui.Label(world, LevelCompleted.RowNames[2], card, "", Ui.Top, new Vector2(0, -160), new Vector2(440, 60), 26f, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(world, LevelCompleted.RowNames[3], card, "", Ui.Top, new Vector2(0, -212), new Vector2(440, 32), 24f, TextAnchor.MiddleCenter, Theme.TextDim);
        var divider = Ui.Panel(world, "Divider", card, Ui.Bottom, new Vector2(0, 72), new Vector2(400, 2), Theme.TextDim.WithAlpha(0.35f), Shape.Rectangle);
        divider.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(world, LevelCompleted.RowNames[4], card, "", Ui.Bottom, new Vector2(0, 38), new Vector2(440, 48), 34f, TextAnchor.MiddleCenter, Theme.Accent, bold: true);

        var trophy = world.CreateObject("EndlessTrophy", canvas.Transform);
        // Stands at the same height as the stars, so the two are alternatives: the trophy starts
        // inactive and the display gets both.
        Ui.Place(trophy, Ui.Top, new Vector2(0, -312), new Vector2(120, 120));
        trophy.AddComponent<Image>(i => { i.Sprite = GameServiceArt.Trophy(); i.Shape = Shape.None; i.RaycastTarget = false; });
        trophy.SetActive(false);
        display.endlessEmblem = trophy;

        results.endlessScoreButton = Ui.Button(world, HighScoresButtonName, canvas, "High Scores", Ui.Bottom, new Vector2(0, 180), new Vector2(300, 60),
            results.HighScoresButton, Theme.ButtonAlt, Theme.BodySize).GameObject;
        // Beside the top ten, when the run's replay was kept; the two share the row.
        var watch = Ui.Button(world, WatchReplayButtonName, canvas, "Watch replay", Ui.Bottom, new Vector2(122, 180), new Vector2(232, 60),
            results.WatchReplayButton, Theme.Button, Theme.BodySize - 2);
        // As placed, it spans 6 to 238 from the centre while High Scores spans -150 to 150.
        // Showing it therefore means moving or narrowing the other, and the display is given both
        // buttons.
        watch.GameObject.SetActive(false);
        display.watchButton = watch.GameObject;
        display.highScoresButton = results.endlessScoreButton;
        var go = Ui.Button(world, ContinueButtonName, canvas, "Level Map", Ui.Bottom, new Vector2(0, 92), new Vector2(300, 72), results.BackButton, Theme.Good, Theme.HeadingSize - 4);
        // The caption is found through the button's child named "Text"; if that child is missing
        // the field is null rather than the build failing.
        display.continueCaption = go.GameObject.FindChild("Text")?.GetComponent<Label>();
        // Runs the same handler as "Level Map", so both ways out behave alike; isBack is set on
        // this one alone.
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), results.BackButton, Theme.ButtonAlt, isBack: true);
    }
}
