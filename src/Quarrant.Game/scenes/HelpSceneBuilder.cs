/*
 * Builds the help screen's object tree in one pass: the controller first, then the canvas, the
 * card with a sum drawn in blocks and two texts, and the buttons below it. The buttons take
 * methods of the Help component as their handlers, and the component gets references back to the
 * studio button and the click sound's source.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;

namespace Quarrant.Game.Scenes;

/// <summary>The help screen: what the game is, how to play it with the mouse and the keys, the way to the slides and the studio's site.</summary>
public sealed class HelpSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.HelpScene;

    public const string About = "Swap numbered blocks, add and subtract along rows and columns, clear lines of three and beat the clock.";

    public const string Controls =
        "Mouse: press and drag a block to swap it; click a [+] or [-], then a marked block to calculate.\n" +
        "Keys: the arrows move the cursor, Space taps, Shift with an arrow swipes. Esc goes back, F11 is full screen.";

    public void Build(World world)
    {
        Ui.MainCamera(world);
        // Made before the canvas because the buttons below bind to this instance's methods as they
        // are created.
        var help = world.CreateObject("Help").AddComponent<Help>();

        var canvas = Ui.Canvas(world);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), help.BackButton, Theme.ButtonAlt, isBack: true);
        Ui.Label(world, "SceneTitle", canvas, "Help", Ui.Top, new Vector2(0, -50), new Vector2(200, 60), Theme.HeadingSize + 4, bold: true, color: Theme.Accent);

        var card = Ui.Panel(world, "HelpCard", canvas, Ui.Top, new Vector2(0, -315), new Vector2(500, 410), Theme.Panel);
        // The board's own blocks, as a little sum across the top of the card.
        var row = Ui.Group(world, "Sum", card, Ui.Top, new Vector2(0, -70), new Vector2(400, 90));
        // The order here is the order on screen, left to right.
        var tokens = new[] { BlockArt.Number(7), BlockArt.Plus(), BlockArt.Number(2) };
        for (var i = 0; i < tokens.Length; i++)
        {
            var sprite = tokens[i];
            // Blocks are 84 wide at a pitch of 92, so 8 stays clear between them. The centres fall
            // at -132, -40 and 52; the shift of -40 leaves room for the "= 9" on the right.
            var go = Ui.Group(world, "Block", row, Ui.Center, new Vector2((i - 1) * 92 - 40, 0), new Vector2(84, 84));
            go.AddComponent<Image>(im => { im.Sprite = sprite; im.Shape = Engine.Rendering.Shape.None; im.RaycastTarget = false; });
        }
        // Fixed text, not worked out from the tokens: change 7, + or 2 above and this must change
        // with them.
        Ui.Label(world, "Equals", row, "= 9", Ui.Center, new Vector2(150, 0), new Vector2(110, 70), Theme.HeadingSize, bold: true, color: Theme.Accent);
        Ui.Label(world, "About", card, About, Ui.Top, new Vector2(0, -170), new Vector2(450, 100), Theme.BodySize - 2);
        Ui.Label(world, "ControlsTitle", card, "Controls", Ui.Top, new Vector2(0, -248), new Vector2(450, 34), Theme.SmallSize + 2, bold: true, color: Theme.Accent);
        // Anchored to the top of its box, so the text starts just under its title however many
        // lines it wraps to.
        Ui.Label(world, "Controls", card, Controls, Ui.Top, new Vector2(0, -345), new Vector2(450, 150), Theme.SmallSize - 1, TextAnchor.UpperCenter, Theme.TextDim);

        Ui.Button(world, "TutorialButton", canvas, "How to play", Ui.Bottom, new Vector2(0, 330), new Vector2(320, 72), help.TutorialButton, Theme.Good, Theme.BodySize + 2);
        help.studioButton = Ui.Button(world, "StudioButton", canvas, "Our web site", Ui.Bottom, new Vector2(0, 230), new Vector2(320, 60), help.StudioButton, Theme.ButtonAlt, Theme.BodySize - 2).GameObject;
        // The screen's sound is its buttons' click.
        help.audioSource = SoundParts.AddClickSounds(world, canvas).GetComponent<AudioSource>();
    }
}
