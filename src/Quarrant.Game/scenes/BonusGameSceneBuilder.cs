/*
 * Assembles the bonus scene in code: a ball machine, a claw crane and a card leading to the gem
 * board, each under its own root object that a tab shows. The two paid games have a physical side
 * in world units and a screen side in pixels, and Pixels converts between them so that prizes and
 * markers line up with the drawn chute. Both games get the same reward window and caption, so
 * those are built first. Within a game the walls, bodies and prize pictures come before the
 * machine component that refers to them, and the cashier comes after the machine, since its button
 * starts a play.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The bonus games: a ball machine and a claw crane, chosen with two tabs, sharing one reward window. A
/// play of either costs coins and gives one of the prize table's prizes.
/// </summary>
public sealed class BonusGameSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// The four names below come in pairs: the shorter one is the physical machine, the one ending
    /// in Game is the root that holds it and its controls. Build finds each machine by its short
    /// name under its root, so creation and lookup must use the same constant.
    /// </summary>
    public const string BallMachineName = "BallMachine";
    public const string ClawCraneName = "ClawCrane";
    public const string BallMachineGameName = "BallMachineGame";
    public const string ClawCraneGameName = "ClawCraneGame";
    public const string GemsGameName = "GemsGame";
    public const string PlayGemsButtonName = "PlayGemsButton";
    public const string PlayButtonName = "PlayButton";
    public const string GrabButtonName = "GrabButton";
    /// <summary>
    /// Laid out in rows of seven from the floor up: two full rows and a third with four balls.
    /// </summary>
    public const int BallCount = 18;
    /// <summary>
    /// Used for both picture and collider. The starting grid's column step of 0.48 is exactly one
    /// diameter, so a larger radius needs a wider step, or neighbours would start inside each
    /// other.
    /// </summary>
    public const float BallRadius = 0.24f;
    /// <summary>
    /// Stacked in rows of four, so nine make two full rows and a single capsule on top.
    /// </summary>
    public const int CapsuleCount = 9;
    /// <summary>
    /// The starting grid is tuned to this: columns are 0.62 apart for a diameter of 0.6, and
    /// shifted rows put the nearest centres about 0.65 apart, so no capsule starts inside another.
    /// </summary>
    public const float CapsuleRadius = 0.3f;

    /// <summary>
    /// Scale between world units and screen pixels. Pixels relies on the camera showing a unit at
    /// this size with the world's origin at the screen's centre; otherwise the prizes and smoke
    /// would drift away from the machines.
    /// </summary>
    private const float PixelsPerUnit = 96f;
    /// <summary>
    /// Inner size of the ball machine. The back, the glass, the walls, the base and the chute's
    /// position are derived from it, so they move together when it changes.
    /// </summary>
    private static readonly Vector2 GlassSize = new(3.6f, 3.0f);
    /// <summary>
    /// Raised above the screen's centre, by 72 pixels at the scale above, which leaves room below
    /// for the tray, the cost line and the play button.
    /// </summary>
    private static readonly Vector2 MachineCentre = new(0f, 0.75f);

    public string SceneName => SceneNames.BonusGame;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        SkyBuilder.Add(world, PixelsPerUnit, 150f, 400f);
        // Created before the buttons because the back button and the gems button take its methods
        // as handlers. Its lists are filled further down, once the machines and tabs exist.
        var back = world.CreateObject("Bonus").AddComponent<BonusGameScreen>();

        var canvas = Ui.Canvas(world);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), back.BackButton, Theme.ButtonAlt, isBack: true);
        Ui.Label(world, "SceneTitle", canvas, "Bonus Game", Ui.Top, new Vector2(-6, -50), new Vector2(196, 56), Theme.HeadingSize, bold: true, color: Theme.Accent);
        back.balanceText = CoinPill.Build(world, canvas, 150f);

        // A single window and caption serve both paid games, so either game's win appears in the
        // same place.
        var (window, caption) = RewardWindowBuilder.Build(world);
        var ballGame = BuildBallMachine(world, window, caption);
        var clawGame = BuildClawCrane(world, window, caption);
        var gemsGame = BuildGems(world, back);
        // The lookups go through the game root by name and are asserted not to be null, so a
        // renamed object fails here, while the scene is being built.
        back.machines.Add(ballGame.FindChild(BallMachineName)!.GetComponent<SlotMachine>()!);
        back.machines.Add(clawGame.FindChild(ClawCraneName)!.GetComponent<ClawCrane>()!);

        // The tabs get no click handler of their own; they are handed to the Demo component below
        // as item buttons. Centres are 172 apart and buttons 164 wide, so the gap is 8 pixels.
        var ballTab = Ui.Button(world, "BallMachineTab", canvas, "Ball machine", Ui.Top, new Vector2(-172, -120), new Vector2(164, 50), null, Theme.ButtonAlt, Theme.SmallSize);
        var clawTab = Ui.Button(world, "ClawCraneTab", canvas, "Claw crane", Ui.Top, new Vector2(0, -120), new Vector2(164, 50), null, Theme.ButtonAlt, Theme.SmallSize);
        var gemsTab = Ui.Button(world, "GemsTab", canvas, "Gems", Ui.Top, new Vector2(172, -120), new Vector2(164, 50), null, Theme.ButtonAlt, Theme.SmallSize);
        // Same order as the machines list and the demo items. The third tab, for the gems, has no
        // entry in the machines list, so an index valid here can be past the end of that one.
        back.tabs.Add(ballTab);
        back.tabs.Add(clawTab);
        back.tabs.Add(gemsTab);
        var demo = world.CreateObject("Demo").AddComponent<Demo>();
        // Each item ties a tab to a whole game root, so the world objects and the screen controls
        // of a game are switched as one.
        demo.demoItems.Add(new DemoItem { ItemButton = ballTab, Item = ballGame });
        demo.demoItems.Add(new DemoItem { ItemButton = clawTab, Item = clawGame });
        demo.demoItems.Add(new DemoItem { ItemButton = gemsTab, Item = gemsGame });
        // Opens on the ball machine, item 0. This has to follow the additions, as the list is
        // empty before them.
        demo.Show(0);
    }

    /// <summary>Screen pixels from the screen's centre of a world point.</summary>
    private static Vector2 Pixels(Vector2 world) => world * PixelsPerUnit;

    // ---------------------------------------------------------------- the ball machine

    private static GameObject BuildBallMachine(World world, RewardWindow window, Label caption)
    {
        // The root stays at the origin, so its children can be placed by world position and Pixels
        // needs no correction for it.
        var game = world.CreateObject(BallMachineGameName);
        var c = MachineCentre;

        var sunburst = world.CreateObject("Sunburst", game.Transform);
        sunburst.Transform.Position = new Vector3(c, 0);
        sunburst.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Sunburst(3.4f, 14, Theme.Accent.WithAlpha(0.07f)); r.SortingOrder = -10; });
        sunburst.AddComponent<Rotator>();

        // The sorting orders stack the machine: base and chimney 0, back 1, balls 2, glass 3. The
        // back therefore covers the upper part of the base and the foot of the chimney.
        Sprite(world, game, "MachineBase", BonusGameArt.MachineBase(GlassSize.X), new Vector2(c.X, c.Y - GlassSize.Y / 2f - 0.2f), 0);
        Sprite(world, game, "Chimney", BonusGameArt.Chimney(), new Vector2(c.X + 1.35f, c.Y + GlassSize.Y / 2f + 0.45f), 0);
        Sprite(world, game, "MachineBack", BonusGameArt.MachineBack(GlassSize), c, 1);

        // Kept apart from the pictures and placed at the glass's centre, so walls and balls can
        // use positions relative to that centre.
        var machineObject = world.CreateObject(BallMachineName, game.Transform);
        machineObject.Transform.Position = new Vector3(c, 0);
        // Handed to the machine further down as its shuffle source.
        var source = machineObject.AddComponent<AudioSource>();
        // The walls of the glass: fixed obstacles the balls bounce off.
        Wall(world, machineObject, "WallLeft", new Vector2(-GlassSize.X / 2f - 0.1f, 0), new Vector2(0.2f, GlassSize.Y + 0.4f));
        // Each wall is 0.2 thick with its centre 0.1 outside the glass, so its inner face lies
        // exactly on the edge: 1.8 + 0.1 - 0.1 = 1.8. The extra 0.4 of length makes walls, floor
        // and ceiling overlap at the corners, leaving no gap for a ball.
        Wall(world, machineObject, "WallRight", new Vector2(GlassSize.X / 2f + 0.1f, 0), new Vector2(0.2f, GlassSize.Y + 0.4f));
        Wall(world, machineObject, "Floor", new Vector2(0, -GlassSize.Y / 2f - 0.1f), new Vector2(GlassSize.X + 0.4f, 0.2f));
        Wall(world, machineObject, "Ceiling", new Vector2(0, GlassSize.Y / 2f + 0.1f), new Vector2(GlassSize.X + 0.4f, 0.2f));
        for (var i = 0; i < BallCount; i++)
        {
            var ball = world.CreateObject("Ball" + (i + 1), machineObject.Transform);
            // Column and row come from the remainder and the whole-number division by seven: ball
            // index 9 is column 2 of row 1.
            var col = i % 7;
            var row = i / 7;
            // Odd rows shift by half a step, so their balls sit over the gaps. Index 9 gives x =
            // -1.44 + 0.96 + 0.24 = -0.24 and y = -1.5 + 0.26 + 0.44 = -0.8. The bottom row's
            // centres are 0.26 above the floor for a radius of 0.24, so those balls start just
            // clear of it.
            ball.Transform.LocalPosition = new Vector3(-1.44f + col * 0.48f + (row % 2) * 0.24f, -GlassSize.Y / 2f + 0.26f + row * 0.44f, 0);
            // The callback reads the loop's own variable i, which is one variable for the whole
            // loop, so the colour is right only if it runs before the next turn.
            ball.AddComponent<SpriteRenderer>(r => { r.Sprite = BonusGameArt.Ball(BonusGameArt.BallColours[i % BonusGameArt.BallColours.Length], BallRadius); r.SortingOrder = 2; });
            ball.AddComponent<CircleCollider2D>(cc => { cc.Radius = BallRadius; cc.Bounciness = 0.55f; cc.Friction = 0.15f; });
            ball.AddComponent<Rigidbody2D>(rb => { rb.mass = 0.2f; rb.angularDrag = 0.4f; });
        }
        Sprite(world, game, "MachineGlass", BonusGameArt.MachineGlass(GlassSize), c, 3);

        // The screen side: prizes, their path from the chute to the tray, the shadow, the smoke, the handle.
        var ui = world.CreateObject("BallMachineControls", game.Transform);
        // Stretched over its parent, so children anchored to its centre can be placed with the
        // offsets that Pixels gives.
        ui.AddComponent<RectTransform>(r => r.Stretch = true);
        // This must agree with MachineBase, whose chute mouth is drawn 0.36 below its centre,
        // itself 0.2 below the glass: together 0.56. The result is y = -1.31, or about -126
        // pixels.
        var chute = new Vector2(c.X, c.Y - GlassSize.Y / 2f - 0.56f);
        var tray = new Vector2(c.X, c.Y - GlassSize.Y / 2f - 1.4f);
        // Start and end are small empty groups that serve only as markers: the machine gets their
        // transforms as the two ends of the drop.
        var start = Ui.Group(world, "DropStart", ui, Ui.Center, Pixels(chute), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var end = Ui.Group(world, "DropEnd", ui, Ui.Center, Pixels(tray), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var shadow = Ui.Panel(world, "Shadow", ui, Ui.Center, Pixels(tray) - new Vector2(0, 36), new Vector2(86, 20), Color.FromHex(0x000000, 0.45f), Shape.Circle).GetComponent<Image>()!;
        // Decorative pictures here do not take part in raycasts, so they cannot catch a tap meant
        // for a button.
        shadow.RaycastTarget = false;
        var options = PrizeVisuals(world, ui, Pixels(chute));

        // Sits 0.27 above the chimney's centre, level with its cap, and shares the chimney's shift
        // of 1.35. Move both together.
        var puff = Ui.Panel(world, "SmokePuff", ui, Ui.Center, Pixels(new Vector2(c.X + 1.35f, c.Y + GlassSize.Y / 2f + 0.72f)), new Vector2(30, 30), Color.white, Shape.Circle);
        puff.GetComponent<Image>()!.RaycastTarget = false;
        ui.AddComponent<Smoke>(s =>
        {
            s.smokePrototype = puff;
            s.smokeParticlesCount = 6;
            s.minHeight = 26f;
            s.maxHeight = 52f;
            s.minSize = 14f;
            s.maxSize = 26f;
            s.minSpeed = 0.35f;
            s.maxSpeed = 0.6f;
            s.spawnShift = 6f;
            // Opacity rises from 0 to 0.55 in the first 15 percent of a puff's life and returns to
            // 0 at the end, so puffs neither pop in nor vanish abruptly.
            s.colorOverRatio = new ColorGradient((0f, Color.FromHex(0xE8EDF2, 0f)), (0.15f, Color.FromHex(0xE8EDF2, 0.55f)), (1f, Color.FromHex(0xA9B4C2, 0f)));
            s.sizeOverRatio = Curve.Line(0.6f, 1.8f);
        });

        var sign = world.CreateObject("CoinSign", ui.Transform);
        Ui.Place(sign, Ui.Center, Pixels(new Vector2(c.X, c.Y + GlassSize.Y / 2f + 0.36f)), new Vector2(52, 52));
        sign.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = RewardArt.Coin(); i.RaycastTarget = false; });
        sign.AddComponent<RotateY>();

        // Added after the balls, markers, shadow and prize pictures, because its set-up refers to
        // them.
        var machine = machineObject.AddComponent<SlotMachine>(m =>
        {
            m.options = options;
            m.minShuffleSpeed = 3f;
            m.maxShuffleSpeed = 6f;
            m.powerOverIteration = new Curve((0f, 1f), (0.6f, 0.8f), (1f, 0.5f));
            // Out of the chute, a fall, and two small bounces in the tray.
            m.dropAnimationCurve = new Curve((0f, 0f), (0.45f, 1f), (0.62f, 0.86f), (0.78f, 1f), (0.88f, 0.95f), (1f, 1f));
            m.dropSpeed = 1.1f;
            m.startDropPosition = start;
            m.endDropPosition = end;
            m.shadow = shadow;
            // The shadow darkens as the prize nears the tray and ends at 0.45, the alpha of the
            // shadow's own colour above.
            m.shadowAlphaOverDrop = new Curve((0f, 0f), (1f, 0.45f));
            m.rewardWindow = window;
            m.shuffleSource = source;
            m.hitSound = SoundBank.BallHit();
        });

        var costText = Ui.Label(world, "CostText", ui, "", Ui.Bottom, new Vector2(0, 222), new Vector2(480, 36), Theme.SmallSize, color: Theme.TextDim);
        var cashier = game.AddComponent<BonusGameCashier>(k =>
        {
            k.machine = machine;
            k.game = PendingPlays.BallMachine;
            k.prizeCaption = caption;
            k.costText = costText;
        });
        // The button is made after the cashier because its handler calls it, and is then given
        // back to it: each needs the other, so one link has to be set afterwards.
        cashier.playButton = Ui.Button(world, PlayButtonName, ui, "Play", Ui.Bottom, new Vector2(0, 150), new Vector2(300, 84), () => cashier.Play(), Theme.Good, Theme.HeadingSize);
        return game;
    }

    /// <summary>
    /// A fixed collider for either game, placed relative to the machine's centre. It gets no rigid
    /// body, unlike the balls and capsules, and no picture, so the drawn case has to match it.
    /// </summary>
    private static void Wall(World world, GameObject machine, string name, Vector2 at, Vector2 size)
    {
        var wall = world.CreateObject(name, machine.Transform);
        wall.Transform.LocalPosition = new Vector3(at, 0);
        wall.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Bounciness = 0.4f; b.Friction = 0.2f; });
    }

    /// <summary>One screen picture for each prize, hidden at <paramref name="rest"/> until it is won.</summary>
    private static List<SlotOption> PrizeVisuals(World world, GameObject parent, Vector2 rest)
    {
        var options = new List<SlotOption>();
        // Options are added in the prize table's order, so an option's index is also its prize's
        // index. Skipping or sorting entries here would show one prize and pay another.
        for (var i = 0; i < PrizeTable.Prizes.Count; i++)
        {
            var prize = PrizeTable.Prizes[i];
            // One picture, so it grows as a whole when it flies to the reward window.
            var visual = world.CreateObject("Prize" + i, parent.Transform);
            Ui.Place(visual, Ui.Center, rest, new Vector2(84, 84));
            visual.AddComponent<Image>(img => { img.Shape = Shape.None; img.Sprite = BonusGameArt.PrizeBadge(prize); img.RaycastTarget = false; });
            visual.AddComponent<Animator>();
            visual.AddComponent<PrizePop>();
            // Hidden only after all its parts are added; the object stays in place and is reached
            // through the option's transform.
            visual.SetActive(false);
            options.Add(new SlotOption { Visuals = visual.Transform });
        }
        return options;
    }

    /// <summary>
    /// The position is a world position even when there is a parent. Parts that belong at an offset
    /// from a moving parent, such as the prongs, therefore have their local position set after this
    /// call.
    /// </summary>
    private static GameObject Sprite(World world, GameObject parent, string name, Sprite sprite, Vector2 at, int order)
    {
        var go = world.CreateObject(name, parent.Transform);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
        return go;
    }

    // ---------------------------------------------------------------- the gems

    /// <summary>The classic board's card: a taste of its gems and the way to it. It is free and wins nothing.</summary>
    private static GameObject BuildGems(World world, BonusGameScreen screen)
    {
        var game = world.CreateObject(GemsGameName);
        // Unlike the other two roots, this one holds only screen elements, so it is itself
        // stretched to give the card and the button their anchors.
        game.AddComponent<RectTransform>(r => r.Stretch = true);
        var card = Ui.Panel(world, "GemsCard", game, Ui.Center, new Vector2(0, 80), new Vector2(440, 450), Theme.Panel);
        card.GetComponent<Image>()!.OutlineColor = Theme.ButtonAlt;
        card.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(world, "GemsTitle", card, "Gems", Ui.Top, new Vector2(0, -52), new Vector2(380, 60), Theme.HeadingSize, bold: true, color: Theme.Accent);
        // A gem of 64 in a step of 76 leaves 12 pixels between neighbours.
        const float size = 64f, step = 76f;
        // Only the kinds the board deals (ClassicBoardSceneBuilder.Kinds of them).
        int[] kinds = { 0, 1, 2, 3, 4, 5, 1, 2, 0, 3, 5, 4 };
        for (var i = 0; i < kinds.Length; i++)
        {
            var gem = world.CreateObject("Gem" + i, card.Transform);
            // Four gems to a row, centred by the 1.5. Gem 6 is column 2 of row 1: x = 0.5 * 76 =
            // 38 and y = -140 - 76 = -216. The division i / 4 is done in whole numbers before the
            // multiplication, which keeps a row level.
            Ui.Place(gem, Ui.Top, new Vector2((i % 4 - 1.5f) * step, -140 - i / 4 * step), new Vector2(size, size));
            var kind = kinds[i];
            gem.AddComponent<Image>(img => { img.Shape = Shape.None; img.Sprite = BlockArt.Gem(kind); img.RaycastTarget = false; });
        }
        Ui.Label(world, "GemsText", card, "Swap neighbouring gems to line up three or more alike.\nNo clock, no cost, just for fun.",
            Ui.Bottom, new Vector2(0, 70), new Vector2(400, 80), Theme.SmallSize, color: Theme.TextDim);
        // Goes straight to the screen's handler with no cashier between, so no play is paid for
        // here.
        Ui.Button(world, PlayGemsButtonName, game, "Play Gems", Ui.Bottom, new Vector2(0, 150), new Vector2(300, 84), screen.PlayGems, Theme.Good, Theme.HeadingSize);
        return game;
    }

    // ---------------------------------------------------------------- the claw crane

    private static GameObject BuildClawCrane(World world, RewardWindow window, Label caption)
    {
        var game = world.CreateObject(ClawCraneGameName);
        var glass = new Vector2(4.0f, 3.6f);
        var c = new Vector2(0f, 0.75f);
        // Measured from the glass's centre, giving -1.8. World and screen positions must add c.Y;
        // the walls and capsules use it as it is.
        var floorY = -glass.Y / 2f;
        const float chuteWallX = -1.25f, wallHeight = 0.9f;
        // Middle of the chute between the glass's left edge and the chute wall: (-2 - 1.25) / 2 =
        // -1.625. It serves both as a local and as a world x because c.X is 0.
        var chuteX = (-glass.X / 2f + chuteWallX) / 2f;

        Sprite(world, game, "CabinetBase", BonusGameArt.CabinetBase(glass.X + 0.5f, chuteX), new Vector2(c.X, c.Y + floorY - 0.25f), 0);
        Sprite(world, game, "CabinetBack", BonusGameArt.CabinetBack(glass, chuteWallX, floorY, wallHeight), c, 1);

        var craneObject = world.CreateObject(ClawCraneName, game.Transform);
        craneObject.Transform.Position = new Vector3(c, 0);
        Wall(world, craneObject, "WallLeft", new Vector2(-glass.X / 2f - 0.1f, 0), new Vector2(0.2f, glass.Y + 0.4f));
        Wall(world, craneObject, "WallRight", new Vector2(glass.X / 2f + 0.1f, 0), new Vector2(0.2f, glass.Y + 0.4f));
        Wall(world, craneObject, "Floor", new Vector2(0, floorY - 0.1f), new Vector2(glass.X + 0.4f, 0.2f));
        // Takes the same numbers as CabinetBack, so the invisible collider stands exactly where
        // the wall is drawn and keeps the capsules out of the chute.
        Wall(world, craneObject, "ChuteWall", new Vector2(chuteWallX, floorY + wallHeight / 2f), new Vector2(0.1f, wallHeight));

        // The capsules look alike: what a grab wins is drawn as the claw closes, not picked by the eye.
        var look = BonusGameArt.Capsule(CapsuleRadius);
        for (var i = 0; i < CapsuleCount; i++)
        {
            var capsule = world.CreateObject("Capsule" + (i + 1), craneObject.Transform);
            // Capsule index 5 is column 1 of row 1: x = -0.8 + 0.62 + 0.3 = 0.12 and y = -1.8 +
            // 0.32 + 0.58 = -0.9. The leftmost capsule reaches x = -1.1, clear of the chute wall's
            // face at -1.2.
            capsule.Transform.LocalPosition = new Vector3(-0.8f + (i % 4) * 0.62f + (i / 4 % 2) * 0.3f, floorY + 0.32f + (i / 4) * 0.58f, 0);
            capsule.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.SortingOrder = 2; });
            capsule.AddComponent<CircleCollider2D>(cc => { cc.Radius = CapsuleRadius; cc.Bounciness = 0.2f; cc.Friction = 0.5f; });
            capsule.AddComponent<Rigidbody2D>(rb => { rb.mass = 0.3f; rb.angularDrag = 1f; });
            capsule.AddComponent<PrizeCapsule>();
        }

        // The claw's raised height, 1.05 above the glass's centre and 0.45 below the drawn rail.
        var topY = glass.Y / 2f - 0.75f;
        // Order 3 puts the cable in front of the capsules and behind the claw's head; the glass at
        // 5 covers them all.
        var cable = Sprite(world, craneObject, "Cable", BonusGameArt.Cable(), c, 3);
        var claw = Sprite(world, craneObject, "Claw", BonusGameArt.ClawHead(), c, 4);
        // The prongs are children of the claw, so they travel with it and only their turn has to
        // be animated.
        var left = Sprite(world, claw, "LeftProng", BonusGameArt.Prong(true), c, 4);
        left.Transform.LocalPosition = new Vector3(-0.14f, -0.06f, 0);
        var right = Sprite(world, claw, "RightProng", BonusGameArt.Prong(false), c, 4);
        right.Transform.LocalPosition = new Vector3(0.14f, -0.06f, 0);
        Sprite(world, game, "CabinetGlass", BonusGameArt.MachineGlass(glass), c, 5);

        var ui = world.CreateObject("ClawCraneControls", game.Transform);
        ui.AddComponent<RectTransform>(r => r.Stretch = true);
        // Lies within 0.01 of the middle of the flap drawn by CabinetBase, and the prize pictures
        // rest at the same point, so a prize seems to come out of the flap.
        var mouth = Ui.Group(world, "ChuteMouth", ui, Ui.Center, Pixels(new Vector2(chuteX, c.Y + floorY - 0.62f)), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var options = PrizeVisuals(world, ui, Pixels(new Vector2(chuteX, c.Y + floorY - 0.62f)));

        var crane = craneObject.AddComponent<ClawCrane>(k =>
        {
            k.claw = claw.Transform;
            k.cable = cable.Transform;
            k.leftProng = left.Transform;
            k.rightProng = right.Transform;
            // Gives -0.8, which is 0.45 right of the chute wall and level with the leftmost
            // capsules. The right limit is 1.6. The chute's own x lies outside these limits and is
            // therefore passed separately.
            k.leftLimit = chuteWallX + 0.45f;
            k.rightLimit = glass.X / 2f - 0.4f;
            k.topY = topY;
            // The lowest point is -1.35, slightly above the centres of the bottom row, which start
            // at -1.48.
            k.bottomY = floorY + 0.45f;
            k.chuteX = chuteX;
            k.options = options;
            k.chuteMouth = mouth;
            k.rewardWindow = window;
            k.refillPoint = new Vector2(0.7f, topY - 0.6f);
        });
        // Starts the claw in the middle at the same height as the topY just passed. The prongs
        // follow, as their positions are relative to it.
        claw.Transform.LocalPosition = new Vector3(0, topY, 0);

        var costText = Ui.Label(world, "CostText", ui, "", Ui.Bottom, new Vector2(0, 240), new Vector2(480, 36), Theme.SmallSize, color: Theme.TextDim);
        var cashier = game.AddComponent<BonusGameCashier>(k =>
        {
            k.machine = crane;
            k.game = PendingPlays.ClawCrane;
            k.prizeCaption = caption;
            k.costText = costText;
        });
        // No handler is given here, because the press arrives through the ClawCraneButton below;
        // adding one as well would start a play from two places.
        var grab = Ui.Button(world, GrabButtonName, ui, "GRAB", Ui.Bottom, new Vector2(0, 140), new Vector2(128, 128), null, Theme.Bad, Theme.HeadingSize * 0.8f);
        var grabImage = grab.GetComponent<Image>()!;
        grabImage.Shape = Shape.Circle;
        grabImage.OutlineColor = Color.FromHex(0x7E1420);
        var animator = grab.GameObject.AddComponent<Animator>();
        animator.AddTrigger("Pressed", "Pressed");
        animator.AddTrigger("Normal", "Normal");
        var press = grab.GameObject.AddComponent<ClawCraneButton>(b => b.animator = animator);
        press.onClick.AddListener(() => cashier.Play());
        // The cashier gets this button just as the ball machine's does, so both games are driven
        // through the same component.
        cashier.playButton = grab;
        return game;
    }
}
