/*
 * Sets up the gem board's scene: a camera scaled to the cells, the board component with its
 * templates, the screen elements over it and a keyboard cursor. The templates are made first and
 * passed to the board in one Configure call. BuildScreen then links the finished board to the
 * score label and to the popups, and the keyboard part gets the board and the cursor last. The
 * board lives in world units with one unit to a cell, while the bar, score and hint are placed in
 * pixels, so CellPixels and BoardCentreY are what keep the two from overlapping.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The classic board's scene: an 8 x 8 board of six kinds of gem, the big score over it, a back button,
/// and the board's markers, effects and sound.
/// </summary>
public sealed class ClassicBoardSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Width and height feed the camera, the backdrop and the board alike, so the picture and the
    /// playing field stay the same size.
    /// </summary>
    public const int Width = 8;
    public const int Height = 8;
    /// <summary>
    /// BuildTemplates needs at least this many names, or its loop runs past the end of the array.
    /// The gems card in the bonus scene lists its kinds by hand, from 0 to 5, and has to follow a
    /// change here.
    /// </summary>
    public const int Kinds = 6;
    public const int ScorePerBlock = 10;
    public const bool Diagonal = false;

    /// <summary>Side of a cell on screen, in logical pixels.</summary>
    public const float CellPixels = 64f;
    /// <summary>Screen height of the board's centre, in logical pixels from the bottom.</summary>
    public const float BoardCentreY = 430f;

    public string SceneName => SceneNames.ClassicBoard;

    public void Build(World world)
    {
        var screen = world.ScreenSize;
        // Half the screen's height in cells, so a cell takes CellPixels on any screen height. On a
        // screen 960 high this is 7.5, and the camera's y below becomes 3.5 + (480 - 430) / 64 =
        // 4.28: the camera sits 50 pixels above the board's centre, which puts that centre 430
        // from the bottom.
        var camera = Ui.MainCamera(world, screen.Y / (2f * CellPixels));
        // Cells are one unit apart: put the board's centre at the screen's board area.
        camera.Transform.Position = new Vector3((Width - 1) / 2f, (Height - 1) / 2f + (screen.Y / 2f - BoardCentreY) / CellPixels, -10);

        var backdrop = world.CreateObject("BoardBackdrop");
        // Cell centres run from 0 to 7, so the middle of the board is 3.5 and not 4.
        backdrop.Transform.Position = new Vector3((Width - 1) / 2f, (Height - 1) / 2f, 0);
        backdrop.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.GemBoard(Width, Height); r.SortingOrder = -5; });

        var boardObject = world.CreateObject("ClassicBoard");
        var audio = boardObject.AddComponent<AudioSource>();
        SoundParts.ApplyPreference(world, audio);
        var board = boardObject.AddComponent<Main>();
        board.MatchSound = SoundBank.Match();
        // The templates have to exist before Configure, which takes them all at once.
        var (gems, empty, indicator, ambient, match) = BuildTemplates(world);
        board.Configure(Width, Height, ScorePerBlock, Diagonal, gems, empty, indicator, ambient, match);

        // Follows the creation of the board because it sets the board's score label and gives the
        // board to the popups.
        BuildScreen(world, board);

        var cursor = world.CreateObject("KeyboardCursor");
        cursor.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.KeyboardCursor(); r.SortingOrder = 20; });
        cursor.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        cursor.SetActive(false);
        // Placed on the board and not on the cursor, since the cursor object starts inactive.
        boardObject.AddComponent<ClassicKeyboard>(k => { k.board = board; k.cursor = cursor; });
    }

    private static (GameObject[] gems, GameObject empty, GameObject indicator, GameObject ambient, GameObject match) BuildTemplates(World world)
    {
        var names = new[] { "Ruby", "Amber", "Topaz", "Emerald", "Sapphire", "Amethyst", "Rose" };
        var gems = new GameObject[Kinds];
        for (var k = 0; k < Kinds; k++)
        {
            // Each kind's template has its own name: blocks are alike when their names are.
            var t = world.CreateTemplate(names[k]);
            // The callback reads the loop variable k, so it must run before the next turn, or a
            // template would get another kind's picture.
            t.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.Gem(k); r.SortingOrder = 1; });
            // Slightly smaller than a cell, so the boxes of neighbouring gems are 0.04 apart and a
            // point is never inside two of them at rest.
            t.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.96f, 0.96f));
            gems[k] = t;
        }

        // Has a picture but no collider, unlike the gems.
        var empty = world.CreateTemplate("Empty");
        empty.AddComponent<SpriteRenderer>(r => r.Sprite = BlockArt.Empty());

        var indicator = world.CreateTemplate("Indicator");
        indicator.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        indicator.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.TapMarker(); r.SortingOrder = 10; });

        var match = EffectTemplates.MatchBurst(world);
        // The ambient twinkle lasts as long as its batch; the board renews the batch.
        var ambient = EffectTemplates.Sparkle(world, Main.EffectsInterval, endsItself: false);

        return (gems, empty, indicator, ambient, match);
    }

    private static void BuildScreen(World world, Main board)
    {
        var canvas = Ui.Canvas(world, "ClassicCanvas");
        var screenObject = world.CreateObject("Screen");
        var screen = screenObject.AddComponent<ClassicBoardScreen>();

        var topBar = Ui.Panel(world, "TopBar", canvas, Ui.Top, new Vector2(0, -34), new Vector2(540, 68), Theme.Panel, Shape.Rectangle);
        // Across the screen whatever its width; Back stays at its left end.
        topBar.GetComponent<RectTransform>()!.StretchWidth = true;
        Ui.Button(world, "BackButton", topBar, "Back", Ui.TopLeft, new Vector2(72, -34), new Vector2(120, 50), screen.BackButton, Theme.ButtonAlt, Theme.SmallSize, isBack: true);
        Ui.Label(world, "Title", topBar, "Classic Board", Ui.Center, new Vector2(30, 0), new Vector2(300, 50), Theme.BodySize, bold: true);

        var scoreBox = Ui.Panel(world, "ScorePanel", canvas, Ui.Top, new Vector2(0, -160), new Vector2(300, 132), Theme.PanelDark);
        Ui.Label(world, "ScoreCaption", scoreBox, "SCORE", Ui.Top, new Vector2(0, -24), new Vector2(280, 32), Theme.SmallSize, color: Theme.TextDim, bold: true);
        // Shows 0 from the start; the board holds this label, so later scores are written through
        // it.
        board.ScoreText = Ui.Label(world, "ScoreText", scoreBox, "0", Ui.Center, new Vector2(0, -14), new Vector2(290, 84), Theme.TitleSize + 8, color: Theme.Accent, bold: true);

        var popups = Ui.Group(world, "ScorePopups", scoreBox, Ui.TopRight, new Vector2(44, -56), new Vector2(110, 50));
        // A template for the popups, with the group above given as their parent, so each appears
        // beside the score box.
        var popup = world.CreateTemplate("ScorePopup");
        popup.AddComponent<RectTransform>(r => { r.Anchor = Ui.Center; r.Size = new Vector2(110, 50); });
        popup.AddComponent<Label>(l => { l.FontSize = Theme.HeadingSize; l.color = Theme.Good; l.Bold = true; l.RaycastTarget = false; });
        popup.AddComponent<TextPopup>();
        // The same 0.8 as the DestroyTime below. Keep them equal: a shorter life would cut the
        // rise off, a longer one would leave the text standing.
        popup.AddComponent<TextRise>(r => r.Duration = 0.8f);
        popup.AddComponent<FloatingText>(f => f.DestroyTime = 0.8f);
        screenObject.AddComponent<ScorePopups>(p => { p.board = board; p.popupTemplate = popup; p.popupParent = popups; });

        Ui.Label(world, "Hint", canvas, "Tap a gem, then a neighbour to swap them.\nLine up three or more alike!", Ui.Bottom, new Vector2(0, 76), new Vector2(500, 76), Theme.SmallSize, color: Theme.TextDim);

        // Called last, when the canvas already holds its back button.
        SoundParts.AddClickSounds(world, canvas);
    }
}
