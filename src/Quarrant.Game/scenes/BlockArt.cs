using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The drawings of the level board. One board cell is 1 x 1 world unit and a block is about 0.9 units.
/// Every kind differs from the others by its outline or its symbol, never by colour alone, so the board
/// reads the same for colour-blind players. Sprites are immutable and built once; each call for the same
/// kind returns the same instance.
/// </summary>
/// <remarks>
/// Conventions the drawings rely on: a layer's Offset is the centre of its shape, Rotation is in degrees
/// counter-clockwise (like Transform), an unrotated Triangle points up, and Thickness (Ring, Frame) is the
/// band's width as a part of the shorter side; <see cref="Band"/> turns a width in units into that. Text-only layers use <see cref="Shape.None"/>.
/// </remarks>
public static partial class BlockArt
{
    /// <summary>Side of a block in world units.</summary>
    public const float BlockSize = 0.9f;

    /// <summary>Markers and arrows are drawn this much larger than a block because their objects are scaled by 0.4.</summary>
    public const float MarkerScale = 1f / 0.4f;

    /// <summary>The board's colours, public so the HUD can use the same ones.</summary>
    public static class Palette
    {
        // Number blocks: nine hues that step around the wheel and also vary in lightness, so neighbours
        // stay apart even when hue is hard to see. The digit is what identifies the block; colour only helps.
        public static readonly Color Number1 = Color.FromHex(0xD64545); // red
        public static readonly Color Number2 = Color.FromHex(0xE8812A); // orange
        public static readonly Color Number3 = Color.FromHex(0xC9A21A); // mustard
        public static readonly Color Number4 = Color.FromHex(0x3E9E4A); // green
        public static readonly Color Number5 = Color.FromHex(0x17998F); // teal
        public static readonly Color Number6 = Color.FromHex(0x3384D6); // blue
        public static readonly Color Number7 = Color.FromHex(0x4F4FC4); // indigo
        public static readonly Color Number8 = Color.FromHex(0x8E46C2); // violet
        public static readonly Color Number9 = Color.FromHex(0xCC3F8E); // magenta

        public static IReadOnlyList<Color> Numbers { get; } =
            Array.AsReadOnly(new[] { Number1, Number2, Number3, Number4, Number5, Number6, Number7, Number8, Number9 });

        /// <summary>The colour of the number block showing <paramref name="value"/> (1 to 9).</summary>
        public static Color ForNumber(int value)
        {
            if (value is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(value), value, "Number blocks hold 1 to 9.");
            return Numbers[value - 1];
        }

        public static readonly Color Digit = Color.FromHex(0xFFFFFF);
        /// <summary>The dark edge drawn around light symbols so they stay crisp on any block.</summary>
        public static readonly Color Ink = Color.FromHex(0x141A22);
        public static readonly Color Shadow = Color.FromHex(0x0B1016, 0.45f);

        public static readonly Color OperatorFace = Color.FromHex(0xF3EFE4);
        public static readonly Color Plus = Color.FromHex(0x1F8A4C);
        public static readonly Color Minus = Color.FromHex(0xC0392B);
        public static readonly Color Clone = Color.FromHex(0x6F86A0);
        public static readonly Color Star = Color.FromHex(0xF5C542);
        public static readonly Color StarInk = Color.FromHex(0x4A3300);
        public static readonly Color Mystery = Color.FromHex(0x5E4B8B);
        public static readonly Color ClockFace = Color.FromHex(0xEDE4CF);
        public static readonly Color ClockRim = Color.FromHex(0x2F4F6F);
        public static readonly Color Professor = Color.FromHex(0xD89A5B);
        public static readonly Color ProfessorInk = Color.FromHex(0x2B1D12);
        public static readonly Color Sleeping = Color.FromHex(0x8A8F96);
        public static readonly Color SleepingInk = Color.FromHex(0x4A4F56);

        public static readonly Color EmptyFrame = Color.FromHex(0xFFFFFF, 0.07f);
        public static readonly Color Marker = Color.FromHex(0xFFE14D);
        public static readonly Color Arrow = Color.FromHex(0xFFF4C2);
        public static readonly Color Ko = Color.FromHex(0xE03131);
        public static readonly Color Cursor = Color.FromHex(0x4FD6E8);
        public static readonly Color Burst = Color.FromHex(0xFFF1B8);
        public static readonly Color Sparkle = Color.FromHex(0xDDEBFF);
    }

    private static readonly Vector2 Block = new(BlockSize, BlockSize);

    private static readonly Sprite[] Numbers = BuildNumbers();
    private static readonly Dictionary<int, Sprite> Stars = new();
    private static readonly Lazy<Sprite> PlusSprite = new(BuildPlus);
    private static readonly Lazy<Sprite> MinusSprite = new(BuildMinus);
    private static readonly Lazy<Sprite> CloneSprite = new(BuildClone);
    private static readonly Lazy<Sprite> MysterySprite = new(BuildMystery);
    private static readonly Lazy<Sprite> ClockSprite = new(BuildClock);
    private static readonly Lazy<Sprite> ProfessorSprite = new(() => BuildProfessor(false));
    private static readonly Lazy<Sprite> SleepingSprite = new(() => BuildProfessor(true));
    private static readonly Lazy<Sprite> EmptySprite = new(BuildEmpty);
    private static readonly Lazy<Sprite> MarkerSprite = new(BuildTapMarker);
    private static readonly Lazy<Sprite> CursorSprite = new(BuildKeyboardCursor);
    private static readonly Lazy<Sprite> LeftSprite = new(() => BuildArrow("ArrowLeft", left: true, ko: false));
    private static readonly Lazy<Sprite> LeftKoSprite = new(() => BuildArrow("ArrowLeftKo", left: true, ko: true));
    private static readonly Lazy<Sprite> UpSprite = new(() => BuildArrow("ArrowUp", left: false, ko: false));
    private static readonly Lazy<Sprite> UpKoSprite = new(() => BuildArrow("ArrowUpKo", left: false, ko: true));
    private static readonly Lazy<Sprite> BurstSprite = new(BuildMatchEffect);
    private static readonly Lazy<Sprite> SparkleSprite = new(BuildDecoration);

    /// <summary>A number block, 1 to 9: a rounded square in the value's colour with a big white digit.</summary>
    public static Sprite Number(int value)
    {
        if (value is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(value), value, "Number blocks hold 1 to 9.");
        return Numbers[value - 1];
    }

    public static Sprite Plus() => PlusSprite.Value;
    public static Sprite Minus() => MinusSprite.Value;
    public static Sprite Clone() => CloneSprite.Value;
    public static Sprite Mystery() => MysterySprite.Value;
    public static Sprite Clock() => ClockSprite.Value;
    public static Sprite Professor() => ProfessorSprite.Value;
    public static Sprite ProfessorSleeping() => SleepingSprite.Value;
    public static Sprite Empty() => EmptySprite.Value;
    public static Sprite TapMarker() => MarkerSprite.Value;
    public static Sprite KeyboardCursor() => CursorSprite.Value;
    public static Sprite ArrowLeft(bool ko) => ko ? LeftKoSprite.Value : LeftSprite.Value;
    public static Sprite ArrowUp(bool ko) => ko ? UpKoSprite.Value : UpSprite.Value;
    public static Sprite MatchEffect() => BurstSprite.Value;
    public static Sprite Decoration() => SparkleSprite.Value;

    /// <summary>A star block carrying a value.</summary>
    public static Sprite Star(int value)
    {
        lock (Stars)
        {
            if (!Stars.TryGetValue(value, out var sprite)) Stars[value] = sprite = BuildStar(value);
            return sprite;
        }
    }

    // ---- blocks ----

    private static Sprite[] BuildNumbers()
    {
        var sprites = new Sprite[9];
        for (var v = 1; v <= 9; v++)
        {
            var c = Palette.ForNumber(v);
            var layers = new List<SpriteLayer>
            {
                DropShadow(Shape.RoundedRectangle, Block, 0.3f),
                new(Shape.RoundedRectangle, Block, c, Roundness: 0.3f),
                // A lighter lip along the top edge so the block reads as raised.
                new(Shape.RoundedRectangle, new Vector2(0.74f, 0.1f), Lighten(c, 0.25f), new Vector2(0, 0.34f), Roundness: 1f),
                // The darker inner plate the digit sits on.
                new(Shape.RoundedRectangle, new Vector2(0.68f, 0.68f), Darken(c, 0.78f), new Vector2(0, -0.01f), Roundness: 0.3f),
            };
            AddBoldText(layers, v.ToString(), Palette.Digit, Palette.Ink, 0.6f);
            sprites[v - 1] = new Sprite("Number" + v, layers.ToArray());
        }
        return sprites;
    }

    private static Sprite BuildPlus()
    {
        var layers = OperatorBase(Palette.Plus);
        AddBoldText(layers, "+", Palette.Plus, Palette.OperatorFace, 0.72f);
        return new Sprite("Plus", layers.ToArray());
    }

    private static Sprite BuildMinus()
    {
        // A drawn bar rather than a hyphen: fonts put "-" low and thin.
        var layers = OperatorBase(Palette.Minus);
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.5f, 0.17f), Palette.Minus, Roundness: 0.5f));
        return new Sprite("Minus", layers.ToArray());
    }

    private static List<SpriteLayer> OperatorBase(Color accent) => new()
    {
        DropShadow(Shape.Circle, Block),
        new(Shape.Circle, Block, accent),
        new(Shape.Circle, new Vector2(0.76f, 0.76f), Palette.OperatorFace),
    };

    private static Sprite BuildClone()
    {
        // Two sheets, one laid over the other: the "copy" sign, for a block that copies the number facing it.
        var c = Palette.Clone;
        var layers = new List<SpriteLayer>
        {
            DropShadow(Shape.Hexagon, Block),
            new(Shape.Hexagon, Block, Darken(c, 0.7f)),
            new(Shape.Hexagon, new Vector2(0.78f, 0.78f), c),
        };
        AddSheet(layers, new Vector2(-0.075f, 0.075f), c);
        AddSheet(layers, new Vector2(0.075f, -0.075f), c);
        return new Sprite("Clone", layers.ToArray());
    }

    /// <summary>One sheet of the copy sign: a light square outline with a dark edge, hollow in the block's colour.</summary>
    private static void AddSheet(List<SpriteLayer> layers, Vector2 at, Color face)
    {
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.36f, 0.36f), Palette.Ink, at, Roundness: 0.3f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.31f, 0.31f), Palette.Digit, at, Roundness: 0.3f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.19f, 0.19f), Palette.Ink, at, Roundness: 0.3f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.16f, 0.16f), face, at, Roundness: 0.3f));
    }

    private static Sprite BuildStar(int value)
    {
        var size = new Vector2(0.98f, 0.98f);
        var text = value.ToString();
        var layers = new List<SpriteLayer>
        {
            DropShadow(Shape.Star, size),
            new(Shape.Star, size, Darken(Palette.Star, 0.72f)),
            new(Shape.Star, size * 0.84f, Palette.Star, new Vector2(0, 0.005f)),
            // A round pad in the middle of the star keeps the value on a calm background.
            new(Shape.Circle, new Vector2(0.4f, 0.4f), Lighten(Palette.Star, 0.35f), new Vector2(0, -0.02f)),
        };
        var scale = text.Length <= 1 ? 0.42f : text.Length == 2 ? 0.34f : 0.26f;
        AddBoldText(layers, text, Palette.StarInk, Lighten(Palette.Star, 0.6f), scale, new Vector2(0, -0.02f));
        return new Sprite("Star" + text, layers.ToArray());
    }

    private static Sprite BuildMystery()
    {
        var c = Palette.Mystery;
        var size = new Vector2(0.96f, 0.96f);
        var layers = new List<SpriteLayer>
        {
            DropShadow(Shape.Diamond, size),
            new(Shape.Diamond, size, Lighten(c, 0.3f)),
            new(Shape.Diamond, size * 0.84f, c),
        };
        AddBoldText(layers, "?", Palette.Digit, Palette.Ink, 0.58f);
        return new Sprite("Mystery", layers.ToArray());
    }

    private static Sprite BuildClock()
    {
        var rim = Palette.ClockRim;
        var layers = new List<SpriteLayer>
        {
            DropShadow(Shape.Circle, Block),
            new(Shape.Circle, Block, Palette.ClockFace),
            new(Shape.Ring, Block, rim, Thickness: Band(0.08f, Block)),
        };
        // Hour marks at twelve, three, six and nine.
        const float r = 0.32f;
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.05f, 0.1f), rim, new Vector2(0, r)));
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.05f, 0.1f), rim, new Vector2(0, -r)));
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.05f), rim, new Vector2(r, 0)));
        layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.05f), rim, new Vector2(-r, 0)));
        // Minute hand straight up, hour hand towards three.
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.075f, 0.3f), Palette.Ink, new Vector2(0, 0.13f), Roundness: 1f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.22f, 0.085f), Palette.Ink, new Vector2(0.09f, 0), Roundness: 1f));
        layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.11f, 0.11f), Palette.Ko));
        return new Sprite("Clock", layers.ToArray());
    }

    private static Sprite BuildProfessor(bool sleeping)
    {
        var face = sleeping ? Palette.Sleeping : Palette.Professor;
        var ink = sleeping ? Palette.SleepingInk : Palette.ProfessorInk;
        var layers = new List<SpriteLayer>
        {
            DropShadow(Shape.RoundedRectangle, Block, 0.4f),
            new(Shape.RoundedRectangle, Block, Darken(face, 0.7f), Roundness: 0.4f),
            new(Shape.RoundedRectangle, new Vector2(0.8f, 0.8f), face, new Vector2(0, -0.02f), Roundness: 0.4f),
            // Hair: a dark band across the top.
            new(Shape.RoundedRectangle, new Vector2(0.66f, 0.12f), ink, new Vector2(0, 0.33f), Roundness: 1f),
            // Round glasses joined by a bridge.
            new(Shape.Circle, new Vector2(0.26f, 0.26f), Lighten(face, 0.55f), new Vector2(-0.17f, 0.1f)),
            new(Shape.Circle, new Vector2(0.26f, 0.26f), Lighten(face, 0.55f), new Vector2(0.17f, 0.1f)),
            new(Shape.Ring, new Vector2(0.28f, 0.28f), ink, new Vector2(-0.17f, 0.1f), Thickness: Band(0.045f, 0.28f)),
            new(Shape.Ring, new Vector2(0.28f, 0.28f), ink, new Vector2(0.17f, 0.1f), Thickness: Band(0.045f, 0.28f)),
            new(Shape.Rectangle, new Vector2(0.08f, 0.04f), ink, new Vector2(0, 0.12f)),
        };
        if (sleeping)
        {
            // Closed eyes: a lid line through each lens.
            layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.16f, 0.04f), ink, new Vector2(-0.17f, 0.09f)));
            layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.16f, 0.04f), ink, new Vector2(0.17f, 0.09f)));
        }
        else
        {
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.08f, 0.08f), ink, new Vector2(-0.17f, 0.1f)));
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.08f, 0.08f), ink, new Vector2(0.17f, 0.1f)));
        }
        // The times sign he carries, drawn as two bars so it doesn't depend on the font having one.
        AddCross(layers, new Vector2(0, -0.2f), 0.28f, 0.07f, sleeping ? Palette.SleepingInk : Palette.Digit, ink);
        if (sleeping) AddBoldText(layers, "z z", Palette.Digit, Palette.Ink, 0.2f, new Vector2(0.2f, 0.33f));
        return new Sprite(sleeping ? "ProfessorSleeping" : "Professor", layers.ToArray());
    }

    private static Sprite BuildEmpty() =>
        new("Empty", new SpriteLayer(Shape.Frame, Block, Palette.EmptyFrame, Thickness: Band(0.018f, Block)));

    // ---- markers (their objects are scaled by 0.4, so they are drawn 2.5 times larger) ----

    private static Sprite BuildTapMarker()
    {
        var size = new Vector2(2.4f, 2.4f);
        return new Sprite("TapMarker",
            new SpriteLayer(Shape.Frame, size + new Vector2(0.12f, 0.12f), Palette.Marker.WithAlpha(0.35f), Thickness: Band(0.3f, 2.52f)),
            new SpriteLayer(Shape.Frame, size, Palette.Marker, Thickness: Band(0.18f, 2.4f)));
    }

    /// <summary>
    /// The marks on the chosen symbol's left and upper neighbours. They keep off the digit the player is
    /// about to calculate with: a thin frame round the block and, where the move is possible, a pointer on
    /// the edge that faces the symbol (the right edge of the left neighbour, the bottom edge of the upper
    /// one). A blocked direction gets a red frame and a small cross in its far corner instead.
    /// </summary>
    private static Sprite BuildArrow(string name, bool left, bool ko)
    {
        const float m = MarkerScale;
        var frame = new Vector2(0.94f, 0.94f) * m;
        var layers = new List<SpriteLayer>
        {
            new(Shape.Frame, frame + new Vector2(0.03f, 0.03f) * m, Palette.Ink.WithAlpha(0.75f), Thickness: Band(0.085f * m, frame.X + 0.03f * m)),
            new(Shape.Frame, frame, ko ? Palette.Ko : Palette.Arrow, Thickness: Band(0.05f * m, frame.X)),
        };
        if (ko)
        {
            var corner = new Vector2(-0.38f, 0.38f) * m;
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.33f, 0.33f) * m, Palette.Ink, corner));
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(0.28f, 0.28f) * m, Palette.Ko, corner));
            AddCross(layers, corner, 0.19f * m, 0.055f * m, Palette.Digit, Palette.Ko, edgeWidth: 0.001f);
        }
        else
        {
            // Laid out for the upper neighbour (pointing down at the symbol), then turned for the left one.
            var at = new Vector2(0, -0.41f) * m;
            layers.Add(Turned(new SpriteLayer(Shape.Triangle, new Vector2(0.36f, 0.24f) * m, Palette.Ink, at, Rotation: 180f), left));
            layers.Add(Turned(new SpriteLayer(Shape.Triangle, new Vector2(0.28f, 0.18f) * m, Palette.Arrow, at + new Vector2(0, 0.015f) * m, Rotation: 180f), left));
        }
        return new Sprite(name, layers.ToArray());
    }

    /// <summary>
    /// The keyboard cursor: four corner brackets just outside the block, in a colour of their own, so it
    /// never reads as the tap marker (a full yellow frame) or as an arrow mark.
    /// </summary>
    private static Sprite BuildKeyboardCursor()
    {
        const float m = MarkerScale;
        var layers = new List<SpriteLayer>();
        const float half = 0.47f, length = 0.28f, width = 0.075f;
        foreach (var (sx, sy) in new[] { (-1f, 1f), (1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var corner = new Vector2(sx * half, sy * half);
            var along = new Vector2(corner.X - sx * length / 2f + sx * width / 2f, corner.Y);
            var down = new Vector2(corner.X, corner.Y - sy * length / 2f + sy * width / 2f);
            foreach (var (c, grow) in new[] { (Palette.Ink, 0.05f), (Palette.Cursor, 0f) })
            {
                layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(length + grow, width + grow) * m, c, along * m));
                layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(width + grow, length + grow) * m, c, down * m));
            }
        }
        return new Sprite("KeyboardCursor", layers.ToArray());
    }

    private static SpriteLayer Turned(SpriteLayer layer, bool left)
    {
        if (!left) return layer;
        // A quarter turn to the left: the mark on the bottom edge, pointing down, goes to the right edge, pointing right.
        var o = layer.Offset;
        return layer.Shape == Shape.Triangle
            ? layer with { Offset = new Vector2(-o.Y, o.X), Rotation = layer.Rotation + 90f }
            : layer with { Offset = new Vector2(-o.Y, o.X), Size = new Vector2(layer.Size.Y, layer.Size.X) };
    }

    private static Sprite BuildMatchEffect()
    {
        var c = Palette.Burst;
        var layers = new List<SpriteLayer>
        {
            new(Shape.Circle, new Vector2(0.7f, 0.7f), c.WithAlpha(0.18f)),
            new(Shape.Ring, new Vector2(0.95f, 0.95f), c, Thickness: Band(0.08f, 0.95f)),
        };
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var radius = i % 2 == 0 ? 0.6f : 0.52f;
            var size = i % 2 == 0 ? 0.2f : 0.13f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            layers.Add(new SpriteLayer(Shape.Diamond, new Vector2(size, size), i % 2 == 0 ? c : Palette.Marker, at));
        }
        return new Sprite("MatchEffect", layers.ToArray());
    }

    private static Sprite BuildDecoration()
    {
        var c = Palette.Sparkle;
        return new Sprite("Decoration",
            new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), c.WithAlpha(0.12f)),
            new SpriteLayer(Shape.Circle, new Vector2(0.26f, 0.26f), c.WithAlpha(0.22f)),
            new SpriteLayer(Shape.Diamond, new Vector2(0.12f, 0.56f), c.WithAlpha(0.75f)),
            new SpriteLayer(Shape.Diamond, new Vector2(0.56f, 0.12f), c.WithAlpha(0.75f)),
            new SpriteLayer(Shape.Circle, new Vector2(0.08f, 0.08f), Color.white));
    }

    // ---- helpers ----

    internal static SpriteLayer DropShadow(Shape shape, Vector2 size, float roundness = 0.25f) =>
        new(shape, size, Palette.Shadow, new Vector2(0.015f, -0.045f), Roundness: roundness);

    /// <summary>
    /// Adds text that looks bold whatever the font: four copies in the outline colour nudged diagonally,
    /// then the text itself twice, a hair apart. Height is <paramref name="heightOfBlock"/> of a block.
    /// </summary>
    internal static void AddBoldText(List<SpriteLayer> layers, string text, Color color, Color outline, float heightOfBlock, Vector2 at = default)
    {
        var outlineWidth = 0.028f * heightOfBlock / 0.6f;
        var fatten = 0.008f * heightOfBlock / 0.6f;
        ReadOnlySpan<Vector2> nudges = [new(-1, 1), new(1, 1), new(1, -1), new(-1, -1)];
        foreach (var n in nudges)
            layers.Add(TextLayer(text, outline, heightOfBlock, at + n * outlineWidth));
        layers.Add(TextLayer(text, color, heightOfBlock, at + new Vector2(-fatten, 0)));
        layers.Add(TextLayer(text, color, heightOfBlock, at + new Vector2(fatten, 0)));
    }

    // Text-only layers are a block high, so TextScale is the text's height as a part of the block's.
    private static SpriteLayer TextLayer(string text, Color color, float heightOfBlock, Vector2 at) =>
        new(Shape.None, Block, Color.clear, at, text, color, TextScale: heightOfBlock);

    /// <summary>An "×" as two crossed bars over a slightly larger dark copy.</summary>
    private static void AddCross(List<SpriteLayer> layers, Vector2 at, float length, float width, Color color, Color edge, float edgeWidth = 0f)
    {
        if (edgeWidth <= 0f) edgeWidth = width * 0.5f;
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(length + edgeWidth, width + edgeWidth), edge, at, Rotation: 45f, Roundness: 1f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(length + edgeWidth, width + edgeWidth), edge, at, Rotation: -45f, Roundness: 1f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(length, width), color, at, Rotation: 45f, Roundness: 1f));
        layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(length, width), color, at, Rotation: -45f, Roundness: 1f));
    }

    /// <summary>The Thickness that gives a ring or frame of <paramref name="size"/> a band <paramref name="width"/> units wide.</summary>
    private static float Band(float width, float size) => width / size;
    private static float Band(float width, Vector2 size) => width / MathF.Min(size.X, size.Y);

    internal static Color Darken(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
    internal static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white, t).WithAlpha(c.a);
}
