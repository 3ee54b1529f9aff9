/*
 * Draws the level map's pictures from plain shapes instead of image files. Each public method
 * returns the Value of a Lazy field, whose factory runs on the first request and stacks
 * SpriteLayers from back to front, so a shadow or dark outline has to come before what lies on it.
 * Later requests get the same Sprite object, so colour, scale and rotation for a single use belong
 * on its renderer, as MapScenery does, and not on the sprite. Layer offsets are measured from the
 * sprite's centre, with y upwards.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The drawings of the level map. Scenery sprites are in world units (the map is about 5.6 units wide);
/// the icons drawn inside screen controls (padlock, marker, level face) are in fractions of their image.
/// Sprites are built once and shared.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// Hex values are red, green and blue; the second argument, where given, is the opacity. The
    /// translucent entries let what lies beneath show through, so their look on the map also
    /// depends on Ground.
    /// </summary>
    public static class Palette
    {
        public static readonly Color Ground = Color.FromHex(0x1D3A2E);
        public static readonly Color MeadowLight = Color.FromHex(0x2A5240, 0.55f);
        public static readonly Color MeadowDark = Color.FromHex(0x15302A, 0.6f);
        public static readonly Color Water = Color.FromHex(0x2B6C9E);
        public static readonly Color WaterLight = Color.FromHex(0x4E95C6);
        public static readonly Color Bank = Color.FromHex(0x3B6B4C);
        public static readonly Color Wood = Color.FromHex(0x8A5A36);
        public static readonly Color WoodDark = Color.FromHex(0x5A3B24);
        public static readonly Color Canopy = Color.FromHex(0x2F6B45);
        public static readonly Color CanopyLight = Color.FromHex(0x3F8A56);
        public static readonly Color CanopyDark = Color.FromHex(0x23543A);
        public static readonly Color Rock = Color.FromHex(0x7B838F);
        public static readonly Color RockLight = Color.FromHex(0x9AA2AD);
        public static readonly Color Shadow = Color.FromHex(0x08120E, 0.38f);
        public static readonly Color PathOpen = Color.FromHex(0xF3E3B5);
        /// <summary>
        /// MapScenery gives this tint to every path dot when it lays the path. At 0.55 opacity the
        /// stretch looks faded beside PathOpen, which is opaque.
        /// </summary>
        public static readonly Color PathAhead = Color.FromHex(0x8FA292, 0.55f);
        public static readonly Color FlowerGold = Color.FromHex(0xF6AE2D);
        public static readonly Color FlowerPink = Color.FromHex(0xE86A92);
        public static readonly Color FlowerWhite = Color.FromHex(0xF4F4F4);

        /// <summary>The face of a level that is open but not won yet.</summary>
        public static readonly Color LevelOpen = Color.FromHex(0x2E86AB);
        /// <summary>The face of a won level.</summary>
        public static readonly Color LevelWon = Color.FromHex(0x1F6A8C);
        public static readonly Color LevelLocked = Color.FromHex(0x4A5563);
        public static readonly Color RingOpen = Color.FromHex(0xF4F4F4);
        public static readonly Color RingWon = Color.FromHex(0xF6AE2D);
        public static readonly Color RingLocked = Color.FromHex(0x6B7684);
        public static readonly Color StarGold = Color.FromHex(0xF6C342);
        public static readonly Color StarSlot = Color.FromHex(0x0E1A15, 0.75f);
        public static readonly Color StarSlotEdge = Color.FromHex(0xF3E3B5, 0.55f);
        public static readonly Color StarEdge = Color.FromHex(0x4A3300);
        public static readonly Color Glow = Color.FromHex(0xFFE8A3);
        public static readonly Color Lock = Color.FromHex(0xD9B64A);
        public static readonly Color LockDark = Color.FromHex(0x6E5414);
        public static readonly Color Shackle = Color.FromHex(0xB9C0C8);
        public static readonly Color Marker = Color.FromHex(0xF25F3A);
        public static readonly Color MarkerDark = Color.FromHex(0x8E2A12);
        public static readonly Color Ink = Color.FromHex(0x141A22);
    }

    /// <summary>
    /// The top disc is white so that the renderer's tint decides its colour. The shadow's centre is
    /// about 0.032 off and its radius 0.075, so the drawing reaches about 0.107 from the centre.
    /// MapScenery.DotRadius (0.11) relies on that reach to tell which dots would touch a level's
    /// stars or padlock; change the two together.
    /// </summary>
    private static readonly Lazy<Sprite> PathDotSprite = new(() => new Sprite("PathDot",
        new SpriteLayer(Shape.Circle, new Vector2(0.15f, 0.15f), Palette.Shadow, new Vector2(0.02f, -0.025f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.14f, 0.14f), Color.white)));

    /// <summary>
    /// MapScenery draws rocks at 0.9 of the size it picks, so at scales from about 0.77 to 1.08 the
    /// 0.4 wide stone comes out 0.31 to 0.43 units wide.
    /// </summary>
    private static readonly Lazy<Sprite> RockSprite = new(() => new Sprite("Rock",
        new SpriteLayer(Shape.Circle, new Vector2(0.42f, 0.16f), Palette.Shadow, new Vector2(0.04f, -0.1f)),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.4f, 0.26f), Palette.Rock, Roundness: 0.8f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.2f, 0.08f), Palette.RockLight, new Vector2(-0.05f, 0.06f), Roundness: 1f)));

    /// <summary>
    /// Two dark side clumps, centred 0.13 left and right, reach 0.28 from the middle. The lighter
    /// clump and its small highlight come later in the list so that they lie in front and give the
    /// bush depth.
    /// </summary>
    private static readonly Lazy<Sprite> BushSprite = new(() => new Sprite("Bush",
        new SpriteLayer(Shape.Circle, new Vector2(0.55f, 0.2f), Palette.Shadow, new Vector2(0.05f, -0.12f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.3f, 0.3f), Palette.CanopyDark, new Vector2(-0.13f, -0.02f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.3f, 0.3f), Palette.CanopyDark, new Vector2(0.13f, -0.02f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.34f, 0.34f), Palette.Canopy, new Vector2(0, 0.04f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.12f, 0.12f), Palette.CanopyLight, new Vector2(-0.05f, 0.1f))));

    /// <summary>
    /// The origin is the middle of the tree, not its foot: the trunk runs from -0.47 to -0.13 and
    /// the crown tops out at 0.42. The shadow reaches furthest sideways, 0.48 to the right, or
    /// about 0.58 at MapScenery's largest scale of 1.2. That stays within its PathClearance of
    /// 0.62, which is measured from this origin, so a wider tree could spread over the path.
    /// </summary>
    private static readonly Lazy<Sprite> TreeSprite = new(() => new Sprite("Tree",
        new SpriteLayer(Shape.Circle, new Vector2(0.8f, 0.26f), Palette.Shadow, new Vector2(0.08f, -0.42f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.34f), Palette.WoodDark, new Vector2(0, -0.3f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), Palette.CanopyDark, new Vector2(-0.14f, -0.02f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), Palette.CanopyDark, new Vector2(0.16f, 0)),
        new SpriteLayer(Shape.Circle, new Vector2(0.56f, 0.56f), Palette.Canopy, new Vector2(0, 0.14f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.22f, 0.22f), Palette.CanopyLight, new Vector2(-0.1f, 0.26f))));

    /// <summary>
    /// Three tiers, narrower and lighter towards the top. Each upper tier starts below the tip of
    /// the one under it, so no gap opens between them: the lowest spans -0.35 to 0.11, the middle
    /// -0.1 to 0.3 and the top 0.15 to 0.45.
    /// </summary>
    private static readonly Lazy<Sprite> PineSprite = new(() => new Sprite("Pine",
        new SpriteLayer(Shape.Circle, new Vector2(0.6f, 0.2f), Palette.Shadow, new Vector2(0.06f, -0.44f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.09f, 0.2f), Palette.WoodDark, new Vector2(0, -0.38f)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.56f, 0.46f), Palette.CanopyDark, new Vector2(0, -0.12f)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.46f, 0.4f), Palette.Canopy, new Vector2(0, 0.1f)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.32f, 0.3f), Palette.CanopyLight, new Vector2(0, 0.3f))));

    /// <summary>
    /// Flower(int) picks from this array by index and wraps on a literal 3, so adding a colour here
    /// means changing that number too, and the 3 MapScenery multiplies its hash by.
    /// </summary>
    private static readonly Lazy<Sprite>[] FlowerSprites =
    {
        new(() => Flower("FlowerGold", Palette.FlowerGold)),
        new(() => Flower("FlowerPink", Palette.FlowerPink)),
        new(() => Flower("FlowerWhite", Palette.FlowerWhite)),
    };

    /// <summary>
    /// Bank and water are separate sprites so that MapScenery can put the whole row of banks one
    /// drawing order behind the whole row of water. In a single sprite, each piece's bank would
    /// cover the water of its neighbour. At the scale used there, 0.78, the discs are about 0.83
    /// and 0.70 wide, which leaves a rim of about 0.06 on either side of the stream.
    /// </summary>
    private static readonly Lazy<Sprite> BankSprite = new(() => new Sprite("Bank",
        new SpriteLayer(Shape.Circle, new Vector2(1.06f, 1.06f), Palette.Bank)));
    /// <summary>
    /// Opaque on purpose of the overlap: pieces stand only 0.2 apart along the river, and a
    /// translucent colour would show every disc's edge.
    /// </summary>
    private static readonly Lazy<Sprite> WaterSprite = new(() => new Sprite("Water",
        new SpriteLayer(Shape.Circle, new Vector2(0.9f, 0.9f), Palette.Water)));

    private static readonly Lazy<Sprite> RippleSprite = new(() => new Sprite("Ripple",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.3f, 0.045f), Palette.WaterLight, Roundness: 1f)));

    private static readonly Lazy<Sprite> BridgeSprite = new(BuildBridge);
    private static readonly Lazy<Sprite> FlagSprite = new(BuildFlag);
    /// <summary>
    /// One unit across, so the scale given to the renderer is the patch's width in world units;
    /// MapScenery uses 1.6 to 3.2.
    /// </summary>
    private static readonly Lazy<Sprite> MeadowLightSprite = new(() => new Sprite("MeadowLight", new SpriteLayer(Shape.Circle, Vector2.One, Palette.MeadowLight)));
    private static readonly Lazy<Sprite> MeadowDarkSprite = new(() => new Sprite("MeadowDark", new SpriteLayer(Shape.Circle, Vector2.One, Palette.MeadowDark)));

    private static readonly Lazy<Sprite> PadlockSprite = new(BuildPadlock);
    private static readonly Lazy<Sprite> MarkerSprite = new(BuildMarker);
    /// <summary>
    /// Holds only the highlight and no disc, so the same sprite can lie over a level face of any
    /// colour.
    /// </summary>
    private static readonly Lazy<Sprite> FaceSprite = new(() => new Sprite("LevelFace",
        // A soft highlight on the upper left makes the disc read as a raised button.
        new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.3f), Color.white.WithAlpha(0.16f), new Vector2(-0.12f, 0.22f))));

    /// <summary>One dot of the path; its renderer's colour says whether the stretch is open.</summary>
    public static Sprite PathDot() => PathDotSprite.Value;
    public static Sprite Rock() => RockSprite.Value;
    public static Sprite Bush() => BushSprite.Value;
    public static Sprite Tree() => TreeSprite.Value;
    public static Sprite Pine() => PineSprite.Value;
    /// <summary>
    /// The remainder keeps the sign of a negative number in C#, so 3 is added before the second
    /// remainder to keep the index in 0 to 2. For example, kind -1 gives -1, then 2, and picks the
    /// white flower; kind 4 gives 1, the pink one.
    /// </summary>
    public static Sprite Flower(int kind) => FlowerSprites[((kind % 3) + 3) % 3].Value;
    /// <summary>A round piece of river; rows of them overlap into a stream, over a row of wider pieces of bank.</summary>
    public static Sprite Water() => WaterSprite.Value;
    public static Sprite Bank() => BankSprite.Value;
    public static Sprite Ripple() => RippleSprite.Value;
    /// <summary>A wooden bridge 1 unit wide, carrying the path up across a river.</summary>
    public static Sprite Bridge() => BridgeSprite.Value;
    /// <summary>The finish flag above the last level.</summary>
    public static Sprite Flag() => FlagSprite.Value;
    /// <summary>A soft patch of lighter or darker grass, 1 unit across.</summary>
    public static Sprite Meadow(bool light) => light ? MeadowLightSprite.Value : MeadowDarkSprite.Value;

    /// <summary>A padlock, drawn inside its image.</summary>
    public static Sprite Padlock() => PadlockSprite.Value;
    /// <summary>The player's marker: a round-headed pawn standing on its shadow, drawn inside its image.</summary>
    public static Sprite Marker() => MarkerSprite.Value;
    /// <summary>The shine laid over a level button's disc.</summary>
    public static Sprite LevelFace() => FaceSprite.Value;

    /// <summary>
    /// Four petals set 0.04 from the centre make a flower 0.15 across. The heart is gold except on
    /// the gold flower, where it would vanish into the petals, so that one gets dark wood brown.
    /// </summary>
    private static Sprite Flower(string name, Color petal) => new(name,
        new SpriteLayer(Shape.Circle, new Vector2(0.07f, 0.07f), petal, new Vector2(-0.04f, 0)),
        new SpriteLayer(Shape.Circle, new Vector2(0.07f, 0.07f), petal, new Vector2(0.04f, 0)),
        new SpriteLayer(Shape.Circle, new Vector2(0.07f, 0.07f), petal, new Vector2(0, 0.04f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.07f, 0.07f), petal, new Vector2(0, -0.04f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.05f, 0.05f), Palette.FlowerGold == petal ? Palette.WoodDark : Palette.FlowerGold));

    /// <summary>
    /// Drawn upright, with the walkway running along y; MapScenery turns the renderer to the path's
    /// direction at the crossing. The deck is 1.5 long, enough to span the river's bank, about 0.83
    /// wide.
    /// </summary>
    private static Sprite BuildBridge()
    {
        var layers = new List<SpriteLayer>
        {
            new(Shape.Rectangle, new Vector2(0.82f, 1.5f), Palette.Shadow, new Vector2(0.05f, -0.05f)),
            new(Shape.Rectangle, new Vector2(0.78f, 1.5f), Palette.WoodDark),
        };
        // Seven planks centred from -0.63 to 0.63. They are 0.17 deep at a step of 0.21, so a 0.04
        // strip of the dark deck shows between neighbours as a joint. The outer edges end at
        // 0.715, just inside the deck's 0.75; another count needs a new step or start.
        for (var i = 0; i < 7; i++)
            layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.72f, 0.17f), Palette.Wood, new Vector2(0, -0.63f + i * 0.21f)));
        // The rails run 0.05 past the deck at both ends, and their outer edges, at 0.455 from the
        // middle, set the bridge's full width of 0.91.
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 1.6f), Palette.WoodDark, new Vector2(-0.42f, 0)));
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 1.6f), Palette.WoodDark, new Vector2(0.42f, 0)));
        return new Sprite("Bridge", layers.ToArray());
    }

    /// <summary>
    /// The pole runs from -0.5 to 0.5, with the shadow at its foot and a gold knob on top. The
    /// cloth is a triangle turned a quarter so that its tip points right: its 0.5 height becomes
    /// its length, from -0.05 to 0.45, which makes its base overlap the pole. The star sits left of
    /// the cloth's middle, where the triangle is still tall enough to hold it.
    /// </summary>
    private static Sprite BuildFlag() => new("Flag",
        new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.16f), Palette.Shadow, new Vector2(0.05f, -0.5f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.06f, 1.0f), Color.FromHex(0xD8DEE6), new Vector2(0, 0)),
        new SpriteLayer(Shape.Circle, new Vector2(0.1f, 0.1f), Palette.FlowerGold, new Vector2(0, 0.52f)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.36f, 0.5f), Palette.Marker, new Vector2(0.2f, 0.28f), Rotation: -90f),
        new SpriteLayer(Shape.Star, new Vector2(0.16f, 0.16f), Palette.FlowerWhite, new Vector2(0.13f, 0.28f)));

    /// <summary>
    /// Ink copies 0.08 larger than the shackle and the body leave a dark rim of 0.04 around them.
    /// The body comes after both rings and hides their lower part, so the full ring reads as a hoop
    /// going into the lock. The keyhole's disc and slot overlap by 0.04 to form one shape.
    /// </summary>
    private static Sprite BuildPadlock() => new("Padlock",
        new SpriteLayer(Shape.Ring, new Vector2(0.6f, 0.66f), Palette.Ink, new Vector2(0, 0.2f), Thickness: 0.26f),
        new SpriteLayer(Shape.Ring, new Vector2(0.52f, 0.58f), Palette.Shackle, new Vector2(0, 0.2f), Thickness: 0.18f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.86f, 0.6f), Palette.Ink, new Vector2(0, -0.18f), Roundness: 0.3f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.78f, 0.52f), Palette.Lock, new Vector2(0, -0.18f), Roundness: 0.3f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.6f, 0.08f), Color.white.WithAlpha(0.35f), new Vector2(0, 0.0f), Roundness: 1f),
        new SpriteLayer(Shape.Circle, new Vector2(0.16f, 0.16f), Palette.LockDark, new Vector2(0, -0.14f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 0.16f), Palette.LockDark, new Vector2(0, -0.26f)));

    /// <summary>
    /// The ink copies of all three parts come before any coloured part. If each part were drawn
    /// with its own outline in turn, the head's ink would cut a dark line across the body. The rim
    /// is about 0.04 wide around the head and at the ends of the base.
    /// </summary>
    private static Sprite BuildMarker() => new("Marker",
        new SpriteLayer(Shape.Circle, new Vector2(0.8f, 0.16f), Palette.Shadow, new Vector2(0, -0.42f)),
        // Base, body and head, each over a dark copy of itself so the pawn stands out on any ground.
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.72f, 0.2f), Palette.Ink, new Vector2(0, -0.37f), Roundness: 1f),
        new SpriteLayer(Shape.Triangle, new Vector2(0.68f, 0.72f), Palette.Ink, new Vector2(0, -0.08f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.52f, 0.52f), Palette.Ink, new Vector2(0, 0.22f)),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.64f, 0.13f), Palette.MarkerDark, new Vector2(0, -0.37f), Roundness: 1f),
        new SpriteLayer(Shape.Triangle, new Vector2(0.56f, 0.62f), Palette.Marker, new Vector2(0, -0.08f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.44f, 0.44f), Palette.Marker, new Vector2(0, 0.22f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.14f, 0.14f), Color.white.WithAlpha(0.6f), new Vector2(-0.08f, 0.3f)));
}
