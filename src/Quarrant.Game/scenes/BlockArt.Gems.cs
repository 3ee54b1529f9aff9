using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

public static partial class BlockArt
{
    /// <summary>How many kinds of gem the classic board can draw on.</summary>
    public const int GemKinds = 7;

    /// <summary>
    /// Gems of the classic board: each kind has its own outline and its own colour (a red round, an
    /// orange diamond, a yellow star, a green hexagon, a blue triangle, a violet square and a pink
    /// triangle pointing down), so kinds stay apart by shape alone.
    /// </summary>
    public static Sprite Gem(int kind)
    {
        if (kind is < 0 or >= GemKinds) throw new ArgumentOutOfRangeException(nameof(kind), kind, $"Gems are kinds 0 to {GemKinds - 1}.");
        return Gems[kind];
    }

    /// <summary>The classic board's backdrop: a dark plate with a faint tile under every cell, centred on the board.</summary>
    public static Sprite GemBoard(int width, int height)
    {
        var layers = new List<SpriteLayer>
        {
            new(Shape.RoundedRectangle, new Vector2(width + 0.34f, height + 0.34f), Palette.Ink.WithAlpha(0.9f), Roundness: 0.06f),
            new(Shape.RoundedRectangle, new Vector2(width + 0.18f, height + 0.18f), Color.FromHex(0x1F2B3A), Roundness: 0.05f),
        };
        var centre = new Vector2((width - 1) / 2f, (height - 1) / 2f);
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.94f, 0.94f),
                    (x + y) % 2 == 0 ? Color.FromHex(0x283748) : Color.FromHex(0x243242), new Vector2(x, y) - centre, Roundness: 0.18f));
        return new Sprite($"GemBoard{width}x{height}", layers.ToArray());
    }

    private static readonly Sprite[] Gems = BuildGems();

    private static Sprite[] BuildGems()
    {
        (string name, Shape shape, uint colour, float size, float rotation)[] kinds =
        [
            ("Ruby", Shape.Circle, 0xE0434B, 0.84f, 0f),
            ("Amber", Shape.Diamond, 0xF08A24, 0.92f, 0f),
            ("Topaz", Shape.Star, 0xF5C542, 0.96f, 0f),
            ("Emerald", Shape.Hexagon, 0x35B05A, 0.88f, 0f),
            ("Sapphire", Shape.Triangle, 0x3B82E0, 0.9f, 0f),
            ("Amethyst", Shape.RoundedRectangle, 0x9A55D6, 0.78f, 0f),
            ("Rose", Shape.Triangle, 0xEC5FA8, 0.9f, 180f),
        ];
        var sprites = new Sprite[kinds.Length];
        for (var k = 0; k < kinds.Length; k++)
        {
            var (name, shape, hex, side, rotation) = kinds[k];
            var c = Color.FromHex(hex);
            var size = new Vector2(side, side);
            // A triangle's centre of mass sits below its box's centre; nudge it so it looks centred.
            var nudge = shape == Shape.Triangle ? new Vector2(0, rotation == 0f ? -0.04f : 0.04f) : Vector2.Zero;
            var layers = new List<SpriteLayer>
            {
                new(shape, size, Palette.Shadow, nudge + new Vector2(0.015f, -0.045f), Rotation: rotation, Roundness: 0.3f),
                new(shape, size, Darken(c, 0.62f), nudge, Rotation: rotation, Roundness: 0.3f),
                new(shape, size * 0.8f, c, nudge, Rotation: rotation, Roundness: 0.3f),
                new(shape, size * 0.46f, Lighten(c, 0.28f), nudge + new Vector2(0, 0.02f), Rotation: rotation, Roundness: 0.3f),
                // The glint that makes it read as a polished stone.
                new(Shape.Circle, new Vector2(0.16f, 0.1f), Color.white.WithAlpha(0.7f), nudge + new Vector2(-0.1f, 0.12f), Rotation: 30f),
            };
            sprites[k] = new Sprite("Gem" + name, layers.ToArray());
        }
        return sprites;
    }
}
