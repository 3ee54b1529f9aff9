/*
 * Assembles the map screen around one LevelMap, which receives the scenery, the level views, the
 * marker and the star total as each is built. StarPlace and the padlock constants feed both
 * LevelView, which places those controls, and LevelMarks, which turns the same rectangles into
 * world units for MapScenery.Build. Moving a star or padlock there therefore keeps the controls
 * and the scenery in agreement. The camera has to come first, because its pixels per unit set that
 * conversion.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Effects;
using Quarrant.Game.Level;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The level map: the land and its path in the world, the level buttons and the marker as screen controls
/// that follow the map as it scrolls, and a title bar with Back and the stars won so far.
/// </summary>
public sealed class LevelSelectionSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Also sets the map's top inset and the vertical centre of everything in the title bar, so a
    /// change here moves them together.
    /// </summary>
    public const float BarHeight = 112f;
    /// <summary>
    /// Sizes the button, its ring and its glow; the star and padlock offsets are fixed pixels and
    /// need adjusting by hand when this changes.
    /// </summary>
    public const float ButtonSize = 76f;

    public string SceneName => SceneNames.LevelSelection;

    public void Build(World world)
    {
        var camera = Ui.MainCamera(world, 5f, MapArt.Palette.Ground);
        var path = new MapPath(LevelTable.StoryLevels);

        var mapObject = world.CreateObject("LevelMap");
        // One audio source serves both LevelMap and LevelSelection.
        var sounds = mapObject.AddComponent<AudioSource>();
        var map = mapObject.AddComponent<LevelMap>(m =>
        {
            m.levelCount = LevelTable.StoryLevels;
            m.mapCamera = camera;
            m.topInset = BarHeight;
            m.sounds = sounds;
            m.swipes = mapObject.AddComponent<SwipeManager>();
        });

        var scenery = MapScenery.Build(world, path, LevelMarks(camera.PixelsPerUnit));
        // These are set once AddComponent has returned, so nothing LevelMap runs while being added
        // can use them.
        map.pathDots = scenery.Dots;
        map.pathDotLevels = scenery.DotLevels;
        map.pathDotUnderStars = scenery.DotUnderStars;
        map.pathDotUnderPadlock = scenery.DotUnderPadlock;
        map.sceneryBands = scenery.Bands;
        map.bandHeight = MapScenery.BandHeight;
        mapObject.AddComponent<WideLand>(w => w.map = map);

        var layer = Ui.Canvas(world, "MapCanvas", 0);
        map.mapLayer = layer;
        // Counting starts at 1, so levelViews[0] holds level 1.
        map.levelViews = Enumerable.Range(1, path.LevelCount).Select(n => LevelView(world, layer, map, n)).ToArray();

        // The map gets the marker in two pieces: this bare world object and, as markerView, the
        // picture on its own canvas.
        map.marker = world.CreateObject("MarkerSpot").Transform;
        var markerCanvas = Ui.Canvas(world, "MarkerCanvas", 1);
        var markerView = world.CreateObject("Marker", markerCanvas.Transform);
        var markerRect = Ui.Place(markerView, Vector2.Zero, Vector2.Zero, new Vector2(56, 76));
        // A tenth of the 76 pixel height puts the pivot 7.6 pixels above the picture's bottom
        // edge, so the marker is placed by its foot and not its middle.
        markerRect.Pivot = new Vector2(0.5f, 0.1f);
        markerView.AddComponent<Image>(i =>
        {
            i.Shape = Shape.None;
            i.Sprite = MapArt.Marker();
            i.RaycastTarget = false;
        });
        map.markerView = markerRect;

        var canvas = Ui.Canvas(world, "Canvas", 2);
        TitleBar(world, canvas, map);
        var ads = AdManagerObject.Add(world, canvas);

        world.CreateObject("LevelPanel").AddComponent<LevelPanel>(p => p.levelMap = map);
        var selection = world.CreateObject("LevelSelection").AddComponent<LevelSelection>(s =>
        {
            s.adManager = ads;
            s.audioSource = sounds;
        });
        // Comes after the LevelSelection object because the click handler is a method bound to it.
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(78, -BarHeight / 2), new Vector2(124, 56), selection.BackButton, Theme.ButtonAlt, isBack: true);
        // Back clicks like every button; a level's button sounds through the map, which also walks and unlocks.
        SoundParts.AddClickSounds(world, canvas);
    }

    /// <summary>
    /// Only the bar and its edge stretch; the title, star and total are children of the canvas, and
    /// line up with the bar by sharing its -BarHeight / 2 offset.
    /// </summary>
    private static void TitleBar(World world, GameObject canvas, LevelMap map)
    {
        // Across the screen whatever its width, with its edge under it.
        var bar = Ui.Panel(world, "TitleBar", canvas, Ui.Top, new Vector2(0, -BarHeight / 2), new Vector2(540, BarHeight), Theme.Panel, Shape.Rectangle);
        bar.GetComponent<RectTransform>()!.StretchWidth = true;
        var edge = Ui.Panel(world, "TitleBarEdge", bar, Ui.Bottom, new Vector2(0, 2), new Vector2(540, 4), Theme.Accent, Shape.Rectangle).GetComponent<Image>()!;
        edge.RaycastTarget = false;
        edge.Rect.StretchWidth = true;
        Ui.Label(world, "SceneTitle", canvas, "Level Map", Ui.Top, new Vector2(0, -BarHeight / 2), new Vector2(220, 60), Theme.HeadingSize, bold: true, color: Theme.Text);
        var star = Ui.Panel(world, "StarsIcon", canvas, Ui.TopRight, new Vector2(-118, -BarHeight / 2), new Vector2(34, 34), MapArt.Palette.StarGold, Shape.Star);
        star.GetComponent<Image>()!.OutlineColor = MapArt.Palette.StarEdge;
        map.starsTotal = Ui.Label(world, "StarsTotal", canvas, "", Ui.TopRight, new Vector2(-56, -BarHeight / 2), new Vector2(90, 44), Theme.BodySize, TextAnchor.MiddleLeft, bold: true);
        // The flag is read once, at build time; the star and total are created either way, so
        // map.starsTotal is set even when hidden.
        star.SetActive(map.starsEnabled);
        map.starsTotal.GameObject.SetActive(map.starsEnabled);
    }

    /// <summary>Where a level's star sits under its button (pixels from the level's centre) and its size: the middle one lower and larger.</summary>
    private static (Vector2 offset, Vector2 size) StarPlace(int i) =>
        i == 1 ? (new Vector2(0, -57f), new Vector2(30, 30)) : (new Vector2((i - 1) * 28f, -51f), new Vector2(25, 25));

    /// <summary>
    /// Measured in pixels from the level's centre: the padlock spans x 9 to 41 and y -41 to -3,
    /// overlapping the button's lower right.
    /// </summary>
    private static readonly Vector2 PadlockOffset = new(25, -22), PadlockSize = new(32, 38);

    /// <summary>The rectangles a level's row of stars and its padlock take beside its button, in world units from the level's centre.</summary>
    public static MapScenery.LevelMarks LevelMarks(float pixelsPerUnit)
    {
        // A zero or negative scale falls back to 96, since dividing by zero would give infinite
        // rectangles.
        var ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 96f;
        // Starting from the opposite extremes lets the first star replace both corners; the three
        // stars end at (-40.5, -72) and (40.5, -38.5) pixels before scaling.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < 3; i++)
        {
            var (offset, size) = StarPlace(i);
            min = Vector2.Min(min, offset - size / 2f);
            max = Vector2.Max(max, offset + size / 2f);
        }
        return new MapScenery.LevelMarks(min / ppu, max / ppu, (PadlockOffset - PadlockSize / 2f) / ppu, (PadlockOffset + PadlockSize / 2f) / ppu);
    }

    private static MapLevelView LevelView(World world, GameObject layer, LevelMap map, int level)
    {
        var root = world.CreateObject("Level" + level, layer.Transform);
        // The root is a mere point that the glow, button, stars and padlock are offset from, so
        // moving it moves the whole level.
        Ui.Place(root, Vector2.Zero, Vector2.Zero, new Vector2(1, 1));

        // At 92 pixels across, the glow reaches 8 pixels beyond the button on each side.
        var glow = Ui.Panel(world, "Glow", root, Ui.Center, Vector2.Zero, new Vector2(ButtonSize + 16, ButtonSize + 16), MapArt.Palette.Glow, Shape.Ring)
            .GetComponent<Image>()!;
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);

        // The handler can capture level directly, because each call of this method has its own
        // parameter.
        var button = Ui.Button(world, "Level" + level + "Button", root, TextFormat.I(level), Ui.Center, Vector2.Zero,
            new Vector2(ButtonSize, ButtonSize), () => map.LevelButton(level), MapArt.Palette.LevelOpen, 34f);
        var face = button.GetComponent<Image>()!;
        face.Shape = Shape.Circle;
        face.Sprite = MapArt.LevelFace();
        var ring = Ui.Panel(world, "Ring", button.GameObject, Ui.Center, Vector2.Zero, new Vector2(ButtonSize, ButtonSize), MapArt.Palette.RingOpen, Shape.Ring)
            .GetComponent<Image>()!;
        // The ring covers the whole button, so it must not catch the press meant for the button.
        ring.RaycastTarget = false;

        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Index 0 is the left star at x -28, 1 the larger middle one, 2 the right one at x 28.
            var (offset, size) = StarPlace(i);
            var star = Ui.Panel(world, "Star" + (i + 1), root, Ui.Center, offset, size, MapArt.Palette.StarSlot, Shape.Star).GetComponent<Image>()!;
            star.RaycastTarget = false;
            stars[i] = star;
        }

        var padlock = Ui.Panel(world, "Padlock", root, Ui.Center, PadlockOffset, PadlockSize, Color.white, Shape.None)
            .GetComponent<Image>()!;
        padlock.Sprite = MapArt.Padlock();
        padlock.RaycastTarget = false;

        return root.AddComponent<MapLevelView>(v =>
        {
            v.level = level;
            v.button = button;
            v.face = face;
            v.ring = ring;
            v.starImages = stars;
            v.padlock = padlock;
            v.glow = glow;
        });
    }
}
