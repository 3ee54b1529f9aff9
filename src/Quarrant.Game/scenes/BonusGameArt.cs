/*
 * Builds the pictures of the bonus scene as stacks of flat shapes, each method returning a new
 * sprite made from its arguments and the shared colours. Layers are listed back to front, so a
 * larger dark shape first and a smaller bright one after it leaves a rim, and a highlight comes
 * last. Offsets are measured from the sprite's own centre with y pointing up. The backs of the
 * ball machine and the crane grow in fixed steps from the glass size, so the back, the glass and
 * the colliders of one game must be given the same size. The bird is drawn in pixels and the prize
 * badge in fractions of its image, the other pictures in world units.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>The bonus games' drawings, in world units (the capsule and prize pictures in image units).</summary>
public static class BonusGameArt
{
    /// <summary>
    /// The case is laid over a BodyDark copy that is 0.12 larger (0.56 against 0.44 added to the
    /// glass), which leaves a dark edge of 0.06 on each side.
    /// </summary>
    public static readonly Color Body = Color.FromHex(0xC0392B);
    public static readonly Color BodyDark = Color.FromHex(0x7E2418);
    /// <summary>
    /// Shared by the ball machine, the crane's cabinet and the claw, so a change here recolours
    /// both games at once.
    /// </summary>
    public static readonly Color Trim = Color.FromHex(0xF6C744);
    /// <summary>
    /// The low alpha matters: this layer is drawn in front of the balls and capsules, and an opaque
    /// colour would hide them.
    /// </summary>
    public static readonly Color Glass = Color.FromHex(0xBFE3FF, 0.16f);
    public static readonly Color GlassEdge = Color.FromHex(0xDFF1FF, 0.55f);
    /// <summary>
    /// Laid over the glass tint as two narrow streaks turned by -8 degrees. It has to stay
    /// translucent too, since balls and capsules pass behind it.
    /// </summary>
    public static readonly Color Shine = Color.FromHex(0xFFFFFF, 0.22f);
    /// <summary>
    /// The lighter metal is for the rail and the face of the claw head; MetalDark takes the head's
    /// edge, the prongs, the cable and the chute's wall, so the moving parts stand out from the
    /// rail.
    /// </summary>
    public static readonly Color Metal = Color.FromHex(0x9AA5B1);
    public static readonly Color MetalDark = Color.FromHex(0x5C6773);
    /// <summary>
    /// The crane's counterpart of Body, used with CabinetDark in the same way: the dark copy is
    /// 0.12 larger on the cabinet and 0.08 larger on its foot, and shows as an edge.
    /// </summary>
    public static readonly Color CabinetBody = Color.FromHex(0x2E6FB5);
    public static readonly Color CabinetDark = Color.FromHex(0x1B4673);

    /// <summary>
    /// Balls take these in turn by index modulo the length, so the list may grow or shrink but must
    /// not be empty. With 18 balls and eight colours, the ninth ball is the first colour again and
    /// the first two colours appear three times.
    /// </summary>
    public static readonly Color[] BallColours =
    {
        Color.FromHex(0xD64545), Color.FromHex(0xF6C744), Color.FromHex(0x3E9E4A), Color.FromHex(0x3384D6),
        Color.FromHex(0x8E46C2), Color.FromHex(0xE8812A), Color.FromHex(0x17998F), Color.FromHex(0xCC3F8E),
    };

    /// <summary>The ball machine behind its glass: the body, the dome's back and the base with its chute.</summary>
    public static Sprite MachineBack(Vector2 glassSize) => new("MachineBack",
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.62f, 0.62f), Color.FromHex(0x05080C, 0.4f), new Vector2(0.06f, -0.08f), Roundness: 0.22f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.56f, 0.56f), BodyDark, Roundness: 0.22f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.44f, 0.44f), Body, Roundness: 0.2f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.1f, 0.1f), Trim, Roundness: 0.14f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize, Color.FromHex(0x16222F), Roundness: 0.12f));

    /// <summary>The glass in front of the balls: a faint tint, its edge and two streaks of light.</summary>
    public static Sprite MachineGlass(Vector2 glassSize) => new("MachineGlass",
        new SpriteLayer(Shape.RoundedRectangle, glassSize, Glass, Roundness: 0.12f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.12f, glassSize.Y * 0.7f), Shine, new Vector2(-glassSize.X * 0.36f, glassSize.Y * 0.06f), Rotation: -8f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.05f, glassSize.Y * 0.5f), Shine, new Vector2(-glassSize.X * 0.3f, glassSize.Y * 0.1f), Rotation: -8f));

    /// <summary>The stand under the machine: a column, the chute's mouth and the tray the prize drops into.</summary>
    public static Sprite MachineBase(float width) => new("MachineBase",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width * 0.7f, 1.3f), BodyDark, new Vector2(0, -0.55f), Roundness: 0.2f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width * 0.64f, 1.22f), Body, new Vector2(0, -0.53f), Roundness: 0.2f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.92f, 0.62f), Trim, new Vector2(0, -0.36f), Roundness: 0.4f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.8f, 0.52f), Color.FromHex(0x0B1016), new Vector2(0, -0.36f), Roundness: 0.4f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width * 0.9f, 0.3f), BodyDark, new Vector2(0, -1.28f), Roundness: 0.5f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width * 0.86f, 0.22f), Trim, new Vector2(0, -1.26f), Roundness: 0.5f));

    /// <summary>The machine's little chimney on its roof.</summary>
    public static Sprite Chimney() => new("Chimney",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.34f, 0.5f), BodyDark),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.44f, 0.12f), Trim, new Vector2(0, 0.25f)));

    /// <summary>A ball of the machine, with a glint.</summary>
    public static Sprite Ball(Color colour, float radius) => new("Ball",
        new SpriteLayer(Shape.Circle, new Vector2(radius * 2f, radius * 2f), Color.Lerp(colour, Color.black, 0.35f)),
        new SpriteLayer(Shape.Circle, new Vector2(radius * 1.84f, radius * 1.84f), colour, new Vector2(-radius * 0.04f, radius * 0.04f)),
        new SpriteLayer(Shape.Circle, new Vector2(radius * 0.6f, radius * 0.6f), Color.white.WithAlpha(0.55f), new Vector2(-radius * 0.35f, radius * 0.38f)));

    /// <summary>The claw crane's capsule, the same for every one: a shell with a seam and a question mark, as nothing shows what it holds.</summary>
    public static Sprite Capsule(float radius)
    {
        // The rim, seam and ring are this colour mixed with black, and the question mark uses it
        // unmixed, so changing this one value recolours the whole capsule consistently.
        var shell = Color.FromHex(0x8E46C2);
        // Every size is a multiple of the radius, so the picture keeps its proportions and its
        // outer disc matches a circle collider of that radius. With a radius of 0.3 the disc is
        // 0.6 wide and the shell 0.558, leaving a rim of 0.021. The ring and the pale disc follow
        // the seam to cover its middle, and the text layer has no shape of its own, so only the
        // question mark is drawn there.
        return new Sprite("Capsule",
            new SpriteLayer(Shape.Circle, new Vector2(radius * 2f, radius * 2f), Color.Lerp(shell, Color.black, 0.4f)),
            new SpriteLayer(Shape.Circle, new Vector2(radius * 1.86f, radius * 1.86f), shell),
            new SpriteLayer(Shape.Rectangle, new Vector2(radius * 1.8f, radius * 0.12f), Color.Lerp(shell, Color.black, 0.3f)),
            new SpriteLayer(Shape.Circle, new Vector2(radius * 1.04f, radius * 1.04f), Color.Lerp(shell, Color.black, 0.3f)),
            new SpriteLayer(Shape.Circle, new Vector2(radius * 0.94f, radius * 0.94f), Color.FromHex(0xF4F4F4)),
            new SpriteLayer(Shape.None, new Vector2(radius * 0.8f, radius * 0.8f), Color.clear, Text: "?", TextColor: shell, TextScale: 0.9f),
            new SpriteLayer(Shape.Circle, new Vector2(radius * 0.46f, radius * 0.46f), Color.white.WithAlpha(0.45f), new Vector2(-radius * 0.5f, radius * 0.48f)));
    }

    /// <summary>A prize as the player wins it, drawn inside its image (so it grows with it): a badge in the prize's colour with its picture.</summary>
    public static Sprite PrizeBadge(BonusPrize prize)
    {
        // The colour comes from the prize table, so the badge follows the prize and holds no
        // colour choice of its own.
        var colour = PrizeTable.BadgeColor(prize);
        // Sizes are fractions of the image, with 1 as its full width. In an image of 84 pixels the
        // coloured disc is about 77 wide, which leaves a rim of about 3 pixels, and the pale disc
        // is about 59. A list is used because the number of layers in the reward's picture depends
        // on the entry.
        var layers = new List<SpriteLayer>
        {
            new(Shape.Circle, new Vector2(1f, 1f), Color.Lerp(colour, Color.black, 0.35f)),
            new(Shape.Circle, new Vector2(0.92f, 0.92f), colour),
            new(Shape.Circle, new Vector2(0.7f, 0.7f), Color.FromHex(0xF4F4F4)),
        };
        // The reward's own layers go in after the three discs; added earlier, they would be hidden
        // by the pale one.
        layers.AddRange(RewardArt.Placed(RewardArt.ForEntry(prize.Entry), Vector2.Zero, 0.62f, 0f));
        // The glint is added last so that it lies over the reward's picture. Its centre is about
        // 0.40 from the middle and its radius is 0.09, so it reaches 0.49 and stays just inside
        // the badge's edge at 0.5.
        layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.18f, 0.18f), Color.white.WithAlpha(0.5f), new Vector2(-0.28f, 0.28f)));
        // The constructor takes its layers either one by one, as in the other methods, or as one
        // array, so the finished list is copied into an array here.
        return new Sprite("Prize", layers.ToArray());
    }

    /// <summary>The claw crane's cabinet behind its glass, with the chute's wall on the left.</summary>
    public static Sprite CabinetBack(Vector2 glassSize, float chuteWallX, float floorY, float wallHeight) => new("CabinetBack",
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.62f, 0.62f), Color.FromHex(0x05080C, 0.4f), new Vector2(0.06f, -0.08f), Roundness: 0.16f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.56f, 0.56f), CabinetDark, Roundness: 0.16f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.44f, 0.44f), CabinetBody, Roundness: 0.14f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize + new Vector2(0.1f, 0.1f), Trim, Roundness: 0.08f),
        new SpriteLayer(Shape.RoundedRectangle, glassSize, Color.FromHex(0x16222F), Roundness: 0.06f),
        new SpriteLayer(Shape.Rectangle, new Vector2(glassSize.X, 0.12f), Metal, new Vector2(0, glassSize.Y / 2f - 0.3f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, wallHeight), MetalDark, new Vector2(chuteWallX, floorY + wallHeight / 2f)),
        new SpriteLayer(Shape.None, new Vector2(0.6f, 0.3f), Color.clear, new Vector2((chuteWallX - glassSize.X / 2f) / 2f, floorY + 0.2f),
            Text: "OUT", TextColor: Trim, TextScale: 0.7f));

    /// <summary>The cabinet's foot with the prize flap under the chute.</summary>
    public static Sprite CabinetBase(float width, float chuteX) => new("CabinetBase",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width, 0.9f), CabinetDark, new Vector2(0, -0.4f), Roundness: 0.2f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(width - 0.08f, 0.82f), CabinetBody, new Vector2(0, -0.38f), Roundness: 0.2f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.7f, 0.5f), Trim, new Vector2(chuteX, -0.38f), Roundness: 0.3f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.6f, 0.4f), Color.FromHex(0x0B1016), new Vector2(chuteX, -0.38f), Roundness: 0.3f));

    /// <summary>
    /// The claw's head, centred on its own origin. It is 0.46 wide, so prongs attached 0.14 to
    /// either side start underneath it. Each prong's bar is 0.36 high and centred 0.18 below its
    /// origin, which puts its top exactly on the pivot: turning the prong swings the tip and leaves
    /// the top in place.
    /// </summary>
    public static Sprite ClawHead() => new("ClawHead",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.46f, 0.22f), MetalDark, Roundness: 0.5f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.4f, 0.16f), Metal, Roundness: 0.5f),
        new SpriteLayer(Shape.Circle, new Vector2(0.12f, 0.12f), Trim));

    /// <summary>One prong, hanging from the head; turning it opens and closes the claw.</summary>
    public static Sprite Prong(bool left) => new(left ? "ProngLeft" : "ProngRight",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 0.36f), MetalDark, new Vector2(0, -0.18f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.16f, 0.07f), MetalDark, new Vector2(left ? 0.06f : -0.06f, -0.34f)));

    /// <summary>
    /// One unit high and centred on its origin, so a vertical scale is also the cable's length in
    /// world units. Scaling stretches it both ways from the middle, so whatever sets the length has
    /// to place the centre halfway along it.
    /// </summary>
    public static Sprite Cable() => new("Cable", new SpriteLayer(Shape.Rectangle, new Vector2(0.05f, 1f), MetalDark));

    /// <summary>A bird of the background sky, in pixels, flying to the right.</summary>
    public static Sprite Bird(Color colour) => new("Bird",
        new SpriteLayer(Shape.Circle, new Vector2(30, 16), colour),
        new SpriteLayer(Shape.Circle, new Vector2(13, 12), colour, new Vector2(15, 5)),
        new SpriteLayer(Shape.Triangle, new Vector2(7, 8), Color.FromHex(0xF6AE2D, colour.a), new Vector2(24, 5), Rotation: -90f),
        new SpriteLayer(Shape.Triangle, new Vector2(16, 20), Color.Lerp(colour, Color.white, 0.25f), new Vector2(-3, 9), Rotation: 20f),
        new SpriteLayer(Shape.Triangle, new Vector2(12, 10), colour, new Vector2(-17, 1), Rotation: 90f));
}
