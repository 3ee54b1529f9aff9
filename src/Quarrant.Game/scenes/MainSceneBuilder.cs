using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The main menu: the title in the game's own blocks over slowly drifting blocks, the big Play button with
/// Endless and Tutorial under it, a grid of the other screens, the sound switch and Quit, and room kept for
/// the timed rewards and the game service's panel.
/// </summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public const string MenuObjectName = "MainMenu";
    public const string TimedRewardsPanelName = "TimedRewardsPanel";
    public const string PlayGamesPanelName = PlayGamesPanelBuilder.PanelName;
    public const string DebugEffectName = "fx10_animation";

    /// <summary>Where the game service's sign-in label and buttons go: a band near the bottom, above the version.</summary>
    public static readonly Vector2 PlayGamesPanelOffset = new(0, 112);
    public static readonly Vector2 PlayGamesPanelSize = PlayGamesPanelBuilder.Size;

    /// <summary>Rows of the grid of other screens, from centre to centre.</summary>
    public const float GridStep = 57f;
    /// <summary>Where the grid's first row stands below the top of the screen.</summary>
    public const float GridTop = 540f;

    public string SceneName => SceneNames.MainScene;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        Backdrop(world);

        var menuObject = world.CreateObject(MenuObjectName);
        var menu = menuObject.AddComponent<StartGame>();
        // The menus' music starts here and plays on through the screens the menu opens.
        SoundParts.AddMenuMusic(world);

        var canvas = Ui.Canvas(world);
        Title(world, canvas);

        // The timed rewards' panel fills this band when the device is on a local-area network.
        menu.timedRewardsPanel = Ui.Group(world, TimedRewardsPanelName, canvas, Ui.Top, new Vector2(0, -262), new Vector2(460, 72));
        TimedRewardsPanelBuilder.Fill(world, menu.timedRewardsPanel);

        Ui.Button(world, "StartButton", canvas, "Play", Ui.Top, new Vector2(0, -356), new Vector2(400, 92), menu.StartButton, MenuArt.PlayColor, 46f);
        Ui.Button(world, "StartEndlessButton", canvas, "Endless", Ui.Top, new Vector2(-138, -462), new Vector2(128, 70), menu.StartEndlessButton, MenuArt.EndlessColor, 28f);
        Ui.Button(world, "DailyButton", canvas, "Daily", Ui.Top, new Vector2(0, -462), new Vector2(128, 70), menu.DailyButton, MenuArt.DailyColor, 28f);
        Ui.Button(world, "TutorialLevelButton", canvas, "Tutorial", Ui.Top, new Vector2(138, -462), new Vector2(128, 70), menu.TutorialLevelButton, MenuArt.TutorialColor, 28f);

        var grid = new (string name, string caption, Action click, Sprite icon)[]
        {
            ("ShopButton", "Shop", menu.ShopButton, MenuArt.Shop()),
            ("InventoryButton", "Inventory", menu.InventoryButton, MenuArt.Inventory()),
            ("GetCoinsButton", "Get coins", menu.GetCoinsButton, MenuArt.Coins()),
            ("BonusGameButton", "Bonus game", menu.BonusGameButton, MenuArt.Bonus()),
            ("HelpButton", "Help", menu.HelpButton, MenuArt.Help()),
            ("OptionsButton", "Options", menu.OptionsButton, MenuArt.Options()),
            ("StatisticsButton", "Statistics", menu.StatisticsButton, MenuArt.Statistics()),
            ("AudioButton", StartGame.AudioOffLabel, menu.AudioButton, MenuArt.SoundOn()),
            ("QuitButton", "Quit", menu.QuitButton, MenuArt.Quit(Theme.ButtonAlt)),
        };
        for (var i = 0; i < grid.Length; i++)
        {
            var (name, caption, click, icon) = grid[i];
            // Two columns; an odd last button stands in the middle.
            var x = i == grid.Length - 1 && grid.Length % 2 == 1 ? 0 : i % 2 == 0 ? -121 : 121;
            var offset = new Vector2(x, -GridTop - (i / 2) * GridStep);
            var button = SecondaryButton(world, canvas, name, caption, offset, click, icon);
            if (name == "AudioButton") menu.AudioButtonObject = button.GameObject;
        }

        // The game service: its sign-in label with the leaderboard and achievements buttons.
        PlayGamesPanelBuilder.Build(world, Ui.Group(world, PlayGamesPanelName, canvas, Ui.Bottom, PlayGamesPanelOffset, PlayGamesPanelSize));

        Ui.Label(world, StartGame.VersionTextName, canvas, "", Ui.BottomRight, new Vector2(-92, 26), new Vector2(170, 30), 18f,
            TextAnchor.MiddleRight, color: Theme.TextDim);

        menu.fx10_animation = DebugEffect(world, canvas);
        // Every button clicks; the clicks are the menu's own sound, switched with the preference.
        menu.menuAudio = SoundParts.AddClickSounds(world, canvas).GetComponent<AudioSource>();
    }

    private static void Title(World world, GameObject canvas)
    {
        const float tile = 60f, step = 63f;
        var letters = MenuArt.TitleLetters;
        var row = Ui.Group(world, "Title", canvas, Ui.Top, new Vector2(0, -128), new Vector2(step * letters.Length, 80));
        var tiles = new RectTransform[letters.Length];
        for (var i = 0; i < letters.Length; i++)
        {
            var go = world.CreateObject("TitleTile" + (i + 1), row.Transform);
            tiles[i] = Ui.Place(go, Ui.Center, new Vector2((i - (letters.Length - 1) / 2f) * step, 0), new Vector2(tile, tile));
            go.AddComponent<Image>(img => { img.Shape = Shape.None; img.Sprite = MenuArt.TitleTile(i); img.RaycastTarget = false; });
        }
        row.AddComponent<TitleWave>(w => w.tiles = tiles);

        var strip = Ui.Group(world, "TitleOperators", canvas, Ui.Top, new Vector2(0, -192), new Vector2(300, 40));
        for (var k = 0; k < 2; k++)
        {
            var op = world.CreateObject(k == 0 ? "Plus" : "Minus", strip.Transform);
            Ui.Place(op, Ui.Center, new Vector2(k == 0 ? -134 : 134, 0), new Vector2(34, 34));
            op.AddComponent<Image>(img => { img.Shape = Shape.None; img.Sprite = MenuArt.Operator(k == 0); img.RaycastTarget = false; });
        }
        Ui.Label(world, "Subtitle", canvas, "Swap, add, subtract, clear!", Ui.Top, new Vector2(0, -192), new Vector2(230, 36), Theme.SmallSize, color: Theme.TextDim);
    }

    /// <summary>A grid button: an icon on its left and the caption beside it, in the child "Text".</summary>
    private static Button SecondaryButton(World world, GameObject canvas, string name, string caption, Vector2 offset, Action click, Sprite icon)
    {
        var size = new Vector2(226, 50);
        var button = Ui.Button(world, name, canvas, caption, Ui.Top, offset, size, click, Theme.ButtonAlt, 24f);
        var text = button.GameObject.FindChild("Text")!.GetComponent<RectTransform>()!;
        text.Stretch = false;
        text.Anchor = Ui.Center;
        text.AnchoredPosition = new Vector2(20, 0);
        text.Size = new Vector2(size.X - 62, size.Y - 8);
        var iconObject = world.CreateObject("Icon", button.Transform);
        Ui.Place(iconObject, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34));
        iconObject.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = icon; i.RaycastTarget = false; });
        return button;
    }

    /// <summary>The burst of stars over the title that the debug key plays.</summary>
    private static GameObject DebugEffect(World world, GameObject canvas)
    {
        var fx = Ui.Group(world, DebugEffectName, canvas, Ui.Top, new Vector2(0, -128), new Vector2(10, 10));
        fx.AddComponent<Animator>();
        var sparks = new Image[12];
        for (var i = 0; i < sparks.Length; i++)
        {
            var spark = Ui.Panel(world, "Spark" + (i + 1), fx, Ui.Center, Vector2.Zero, new Vector2(26, 26),
                i % 2 == 0 ? MenuArt.Gold : Theme.Text, Shape.Star);
            var image = spark.GetComponent<Image>()!;
            image.RaycastTarget = false;
            spark.SetActive(false);
            sparks[i] = image;
        }
        fx.AddComponent<SparkleBurst>(s => s.sparks = sparks);
        return fx;
    }

    /// <summary>Board blocks drifting up behind the menu, faint so the buttons stay in front; more come for the sides of a wide screen.</summary>
    private static void Backdrop(World world)
    {
        var root = world.CreateObject("Backdrop");
        var sprites = new List<Sprite>();
        for (var v = 1; v <= 9; v++) sprites.Add(BlockArt.Number(v));
        sprites.Add(BlockArt.Plus());
        sprites.Add(BlockArt.Minus());
        const int count = 14;
        const float reach = 2.5f;
        var blocks = new Transform[count];
        var speeds = new float[count];
        for (var i = 0; i < count; i++)
            (blocks[i], speeds[i]) = DriftingBlock(world, root, sprites, i, -reach + 2f * reach * MapScenery.Hash(i, 1, 50), count);
        var made = count;
        root.AddComponent<FloatingBlocks>(f =>
        {
            f.blocks = blocks;
            f.speeds = speeds;
            f.reach = reach;
            // As many blocks to a unit of width at the sides as in the middle, half on each side.
            f.widen = (from, to) =>
            {
                var added = new List<(Transform, float)>();
                var each = (int)MathF.Round(count / (2f * reach) * (to - from));
                for (var k = 0; k < 2 * each; k++, made++)
                {
                    var side = k % 2 == 0 ? -1f : 1f;
                    added.Add(DriftingBlock(world, root, sprites, made, side * (from + (to - from) * MapScenery.Hash(made, 1, 50)), count));
                }
                return added;
            };
        });
    }

    /// <summary>The <paramref name="i"/>th drifting block at <paramref name="x"/>: its height, size and look come from fixed hashes of its number.</summary>
    private static (Transform block, float speed) DriftingBlock(World world, GameObject root, List<Sprite> sprites, int i, float x, int perScreen)
    {
        var go = world.CreateObject("DriftingBlock", root.Transform);
        var y = -6f + 12f * ((i % perScreen + MapScenery.Hash(i, 2, 51)) / perScreen);
        var scale = 0.55f + 0.5f * MapScenery.Hash(i, 3, 52);
        go.Transform.Position = new Vector3(x, y, 1f + scale);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprites[(int)(MapScenery.Hash(i, 4, 53) * sprites.Count) % sprites.Count];
            r.material.color = Color.white.WithAlpha(0.08f + 0.08f * scale);
            r.SortingOrder = -10;
        });
        return (go.Transform, 0.12f + 0.18f * scale);
    }
}
