/*
 * Builds the scene that explains the rules one page at a time. Build sets up a camera, a Tutorial
 * component, a canvas and a card, then turns each entry of Pages into a group on that card with
 * picture, title, text and page number. The first page starts active and the rest hidden. Quit,
 * Previous and Next call methods of the Tutorial component, which is handed the finished array of
 * pages. Pages and SlideIllustrations.All are matched by index, so a page moved in one must be
 * moved in the other.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;

namespace Quarrant.Game.Scenes;

/// <summary>The tutorial slides: one illustrated page per rule, Previous and Next below, Quit at the top.</summary>
public sealed class TutorialSlidesSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.Tutorial;

    /// <summary>Each slide's title and text, in order; <see cref="SlideIllustrations.All"/> draws their pictures.</summary>
    public static readonly IReadOnlyList<(string title, string text)> Pages = new[]
    {
        ("Swipe to swap", "Press on a block and flick it toward a neighbour: the two change places. Every swap costs 20 score."),
        ("[+] Add", "Tap a [+] block, then the block marked above it (the column) or on its left (the row). The numbers either side are added to your points."),
        ("[-] Subtract", "A [-] block takes the second number from the first: 8 - 5 = 3 points. Your points never fall below 0."),
        ("The clone", "A clone block copies the number on the other side of the symbol: 8 + clone = 16 points."),
        ("Three in a line", "Three or more alike blocks in a row or a column clear themselves and add to your score. The blocks above fall and new ones drop in."),
        ("Stars", "The number on a star is its value: a star with " + LevelSceneBuilder.StarValue + " counts " + LevelSceneBuilder.StarValue + " in a sum. Three stars in a line give 250 score each."),
        ("Clocks", "Three clocks in a line add 10 to 19 seconds to the level's time."),
        ("[?] Mystery", "A mystery block turns into a number from 1 to 9 when you calculate with it. A gamble!"),
        ("The professor", "Tap the professor for a quick multiplication. Answer within 5 seconds to win score and clear his row; a wrong answer costs as much and sends him to sleep."),
        ("Items", "Tap a block, then an item: the bomb clears the block's row, the hammer clears the block (it costs its value in points). The clocks add 15 or 30 seconds."),
        ("The map and stars", "Reach a level's target before the time is up to win it and open the next level on the map. The higher your score, the more stars you earn."),
    };

    public void Build(World world)
    {
        Ui.MainCamera(world);
        // Made before the controls, since the buttons below take its methods as click handlers.
        var slides = world.CreateObject("Tutorial").AddComponent<Tutorial>();
        var canvas = Ui.Canvas(world);
        Ui.Button(world, "BackButton", canvas, "Quit", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), slides.QuitButton, Theme.ButtonAlt, isBack: true);
        // Shifted 40 to the right to make room for Quit, which reaches 145 from the left edge; the
        // title starts 110 left of the middle, so the two stay apart on a canvas wider than 510.
        Ui.Label(world, "SceneTitle", canvas, "How to play", Ui.Top, new Vector2(40, -50), new Vector2(300, 56), Theme.HeadingSize, bold: true, color: Theme.Accent);

        var card = Ui.Panel(world, "SlideCard", canvas, Ui.Center, new Vector2(0, 20), new Vector2(500, 700), Theme.Panel);
        var pages = new GameObject[Pages.Count];
        for (var i = 0; i < Pages.Count; i++)
        {
            var (title, text) = Pages[i];
            // Pages have the card's size and place and so lie on top of one another; the active
            // flag alone decides which one is seen.
            var page = Ui.Group(world, "Slide" + (i + 1), card, Ui.Center, Vector2.Zero, new Vector2(500, 700));
            var picture = Ui.Group(world, "Picture", page, Ui.Top, new Vector2(0, -190), new Vector2(SlideIllustrations.Width, SlideIllustrations.Height));
            // A page with no drawing at its index makes this throw while the scene is being built.
            SlideIllustrations.All[i](world, picture);
            Ui.Label(world, "SlideTitle", page, title, Ui.Top, new Vector2(0, -380), new Vector2(460, 52), Theme.HeadingSize - 4, bold: true, color: Theme.Accent);
            // Measured down from the card's top, the title ends at 406, this text runs from 415 to
            // 625 and the page number starts at 661, so longer texts have little room to grow.
            Ui.Label(world, "SlideText", page, text, Ui.Top, new Vector2(0, -520), new Vector2(450, 210), Theme.BodySize - 2, TextAnchor.UpperCenter);
            Ui.Label(world, "PageNumber", page, (i + 1) + " / " + Pages.Count, Ui.Bottom, new Vector2(0, 24), new Vector2(200, 30), Theme.SmallSize - 2, color: Theme.TextDim);
            page.SetActive(i == 0);
            pages[i] = page;
        }
        slides.tutorial = pages;

        // With centres at -130 and 130 and a width of 230, the two buttons leave a gap of 30
        // between them.
        Ui.Button(world, "PreviousButton", canvas, "Previous", Ui.Bottom, new Vector2(-130, 70), new Vector2(230, 72), slides.PreviousButton, Theme.ButtonAlt, Theme.BodySize);
        Ui.Button(world, "NextButton", canvas, "Next", Ui.Bottom, new Vector2(130, 70), new Vector2(230, 72), slides.NextButton, Theme.Button, Theme.BodySize);
        SoundParts.AddClickSounds(world, canvas);
    }
}
