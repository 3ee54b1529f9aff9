using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>Small icons of the level's buttons, drawn inside their image (units are fractions of the image).</summary>
public static class HudArt
{
    private static readonly Color Ink = Color.FromHex(0xF4F4F4);
    private static readonly Color Off = Color.FromHex(0xE05252);

    /// <summary>
    /// The sound button's "on" look: a speaker with two sound waves. <paramref name="heightOfWidth"/> is the
    /// button's height over its width, so that the drawing keeps its shape on a wide button.
    /// </summary>
    public static Sprite SoundOn(float heightOfWidth = 1f)
    {
        var icon = new IconLayers(heightOfWidth);
        AddSpeaker(icon);
        icon.Arc(new Vector2(0.02f, 0), 0.2f, -50f, 50f, 0.075f, Ink, 3);
        icon.Arc(new Vector2(0.02f, 0), 0.35f, -50f, 50f, 0.075f, Ink, 5);
        return new Sprite("SoundOn", icon.ToArray());
    }

    /// <summary>The sound button's "off" look: the same speaker, crossed out.</summary>
    public static Sprite SoundOff(float heightOfWidth = 1f)
    {
        var icon = new IconLayers(heightOfWidth);
        AddSpeaker(icon);
        icon.Bar(new Vector2(0.25f, 0), 0.36f, 0.09f, 45f, Off);
        icon.Bar(new Vector2(0.25f, 0), 0.36f, 0.09f, -45f, Off);
        return new Sprite("SoundOff", icon.ToArray());
    }

    private static void AddSpeaker(IconLayers icon)
    {
        icon.Box(Shape.RoundedRectangle, new Vector2(-0.36f, 0), new Vector2(0.16f, 0.3f), Ink, roundness: 0.3f);
        // The cone opens to the right: a triangle turned to point left.
        icon.Box(Shape.Triangle, new Vector2(-0.17f, 0), new Vector2(0.66f, 0.34f), Ink, rotation: 90f);
    }

    /// <summary>
    /// The endless bomb's recharge ring: <paramref name="dots"/> dots round a circle, the first
    /// <paramref name="lit"/> of them (clockwise from the top) lit. Cached per count.
    /// </summary>
    public static Sprite RechargeRing(int lit, int dots)
    {
        lit = Math.Clamp(lit, 0, dots);
        lock (Rings)
        {
            if (Rings.TryGetValue((lit, dots), out var cached)) return cached;
            var layers = new List<SpriteLayer>();
            for (var i = 0; i < dots; i++)
            {
                var angle = MathF.PI / 2f - i * MathF.PI * 2f / dots;
                var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.44f;
                var on = i < lit;
                layers.Add(new SpriteLayer(Shape.Circle, new Vector2(on ? 0.1f : 0.075f), on ? RingLit : RingDim, at));
            }
            return Rings[(lit, dots)] = new Sprite("RechargeRing" + lit, layers.ToArray());
        }
    }

    private static readonly Dictionary<(int, int), Sprite> Rings = new();
    private static readonly Color RingLit = Color.FromHex(0xF6AE2D);
    private static readonly Color RingDim = Color.FromHex(0xA9B4C2, 0.45f);

    public static Sprite Bomb() => new("Bomb",
        new SpriteLayer(Shape.Circle, new Vector2(0.8f, 0.8f), Color.FromHex(0x2B2B2B), new Vector2(0, -0.06f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.24f), Color.FromHex(0xC9A21A), new Vector2(0.2f, 0.38f), Rotation: -35f),
        new SpriteLayer(Shape.Star, new Vector2(0.3f, 0.3f), Color.FromHex(0xF6AE2D), new Vector2(0.32f, 0.5f)));

    public static Sprite Hammer() => new("Hammer",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.14f, 0.8f), Color.FromHex(0xB07A45), new Vector2(0, -0.05f), Rotation: -35f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.7f, 0.3f), Color.FromHex(0x9AA5B1), new Vector2(-0.2f, 0.28f), Rotation: -35f));

    public static Sprite Clock() => new("ExtraTime",
        new SpriteLayer(Shape.Circle, new Vector2(0.84f, 0.84f), Color.FromHex(0xEDE4CF)),
        new SpriteLayer(Shape.Ring, new Vector2(0.84f, 0.84f), Color.FromHex(0x2F4F6F), Thickness: 0.1f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 0.3f), Color.FromHex(0x2F4F6F), new Vector2(0, 0.13f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.24f, 0.07f), Color.FromHex(0x2F4F6F), new Vector2(0.1f, 0)));

    /// <summary>
    /// Layers of an icon drawn in an image that may be wider than tall: positions and sizes are given in
    /// parts of the image's height and turned into the image's own parts, so circles stay round.
    /// </summary>
    private sealed class IconLayers(float heightOfWidth)
    {
        private readonly List<SpriteLayer> _layers = new();

        private Vector2 Scale(Vector2 v) => new(v.X * heightOfWidth, v.Y);

        public void Box(Shape shape, Vector2 at, Vector2 size, Color color, float rotation = 0f, float roundness = 0.25f) =>
            _layers.Add(new SpriteLayer(shape, Scale(size), color, Scale(at), Rotation: rotation, Roundness: roundness));

        /// <summary>A rounded bar of a length and width, turned by <paramref name="rotation"/> degrees.</summary>
        public void Bar(Vector2 at, float length, float width, float rotation, Color color) =>
            Box(Shape.RoundedRectangle, at, new Vector2(length, width), color, rotation, 1f);

        /// <summary>An arc of a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 is to the right), drawn as short bars.</summary>
        public void Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float width, Color color, int segments)
        {
            var step = (toDegrees - fromDegrees) / segments;
            var length = radius * step * MathF.PI / 180f + width * 0.9f;
            for (var i = 0; i < segments; i++)
            {
                var deg = fromDegrees + step * (i + 0.5f);
                var rad = deg * MathF.PI / 180f;
                Bar(centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius, length, width, deg + 90f, color);
            }
        }

        public SpriteLayer[] ToArray() => _layers.ToArray();
    }
}
