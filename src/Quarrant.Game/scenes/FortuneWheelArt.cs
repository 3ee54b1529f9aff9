using System.Numerics;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The fortune wheel's drawings, in world units around the wheel's centre. A sector is a fan of thin
/// triangles from the centre (they overlap a hair so no seam shows); the rim covers their outer edge.
/// Sector i covers the wheel's angles <see cref="FortuneWheel.SectorSpan"/> names.
/// </summary>
public static class FortuneWheelArt
{
    /// <summary>What one sector shows: its colour, a caption and a picture.</summary>
    public sealed record Face(Color Color, string Caption, Sprite Picture);

    public static readonly Color Rim = Color.FromHex(0xC9962B);
    public static readonly Color RimDark = Color.FromHex(0x7A5A18);
    public static readonly Color Peg = Color.FromHex(0xFFF4D6);
    public static readonly Color Separator = Color.FromHex(0xFFF4D6, 0.9f);

    private const int PiecesPerSector = 4;
    private const float Overlap = 0.35f; // degrees each piece reaches into its neighbours

    /// <summary>The coloured sectors.</summary>
    public static Sprite Sectors(IReadOnlyList<Face> faces, float radius)
    {
        var layers = new List<SpriteLayer>();
        for (var i = 0; i < faces.Count; i++)
        {
            var (from, to) = FortuneWheel.SectorSpan(i, faces.Count);
            layers.AddRange(Slice(from, to, radius, faces[i].Color));
        }
        return new Sprite("WheelSectors", layers.ToArray());
    }

    /// <summary>A white cover of one sector, for its win pulse.</summary>
    public static Sprite Highlight(int index, int count, float radius)
    {
        var (from, to) = FortuneWheel.SectorSpan(index, count);
        // Pieces of a see-through cover must not overlap, or the overlaps show as lines.
        return new Sprite("WheelHighlight" + index, Slice(from, to, radius, Color.white, 0f).ToArray());
    }

    /// <summary>Everything drawn over the sectors: separators, pictures, captions, the rim with its pegs and the hub.</summary>
    public static Sprite Marks(IReadOnlyList<Face> faces, float radius)
    {
        var layers = new List<SpriteLayer>();
        var n = faces.Count;
        for (var i = 0; i < n; i++)
        {
            var (from, to) = FortuneWheel.SectorSpan(i, n);
            var mid = (from + to) / 2f;
            var upright = mid - 90f;
            layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(0.035f, radius), Separator, Polar(radius / 2f, to), Rotation: to - 90f));
            layers.AddRange(RewardArt.Placed(faces[i].Picture, Polar(radius * 0.47f, mid), radius * 0.27f, upright));
            var at = Polar(radius * 0.76f, mid);
            var shadow = Polar(0.025f, upright - 90f);
            layers.Add(new SpriteLayer(Shape.None, new Vector2(radius * 0.5f, radius * 0.17f), Color.clear, at + shadow,
                Text: faces[i].Caption, TextColor: Color.FromHex(0x000000, 0.55f), TextScale: 0.95f, Rotation: upright));
            layers.Add(new SpriteLayer(Shape.None, new Vector2(radius * 0.5f, radius * 0.17f), Color.clear, at,
                Text: faces[i].Caption, TextColor: Color.white, TextScale: 0.95f, Rotation: upright));
        }
        // The rim covers the outer edge of the fans.
        layers.Add(new SpriteLayer(Shape.Ring, new Vector2(radius * 2.16f, radius * 2.16f), Rim, Thickness: 0.04f));
        layers.Add(new SpriteLayer(Shape.Ring, new Vector2(radius * 2.16f, radius * 2.16f), RimDark, Thickness: 0.008f));
        for (var k = 0; k < 2 * n; k++)
        {
            var a = 90f - k * 180f / n;
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(radius * 0.075f, radius * 0.075f), Peg, Polar(radius * 1.04f, a)));
        }
        layers.Add(new SpriteLayer(Shape.Circle, new Vector2(radius * 0.42f, radius * 0.42f), RimDark));
        layers.Add(new SpriteLayer(Shape.Circle, new Vector2(radius * 0.38f, radius * 0.38f), Rim));
        layers.Add(new SpriteLayer(Shape.Star, new Vector2(radius * 0.26f, radius * 0.26f), RewardArt.GoldLight));
        return new Sprite("WheelMarks", layers.ToArray());
    }

    /// <summary>The plate under the wheel: a soft shadow and the rim's dark back.</summary>
    public static Sprite Back(float radius) => new("WheelBack",
        new SpriteLayer(Shape.Circle, new Vector2(radius * 2.3f, radius * 2.3f), Color.FromHex(0x05080C, 0.45f), new Vector2(0.05f, -0.09f)),
        new SpriteLayer(Shape.Circle, new Vector2(radius * 2.18f, radius * 2.18f), RimDark));

    /// <summary>The pointer over the top of the wheel, pointing down into it.</summary>
    public static Sprite Pointer(float size) => new("WheelPointer",
        new SpriteLayer(Shape.Triangle, new Vector2(size * 1.0f, size * 1.15f), Color.FromHex(0x05080C, 0.5f), new Vector2(0.03f, -0.05f), Rotation: 180f),
        new SpriteLayer(Shape.Triangle, new Vector2(size * 1.0f, size * 1.15f), RimDark, Rotation: 180f),
        new SpriteLayer(Shape.Triangle, new Vector2(size * 0.78f, size * 0.9f), Color.FromHex(0xD7263D), new Vector2(0, size * 0.04f), Rotation: 180f),
        new SpriteLayer(Shape.Circle, new Vector2(size * 0.36f, size * 0.36f), Rim, new Vector2(0, size * 0.3f)),
        new SpriteLayer(Shape.Circle, new Vector2(size * 0.16f, size * 0.16f), RewardArt.GoldLight, new Vector2(0, size * 0.3f)));

    /// <summary>Soft rays behind the wheel.</summary>
    public static Sprite Sunburst(float radius, int rays, Color color)
    {
        var layers = new List<SpriteLayer>();
        var step = 360f / rays;
        for (var i = 0; i < rays; i++)
        {
            var a = i * step;
            layers.Add(new SpriteLayer(Shape.Triangle, new Vector2(radius * 0.26f, radius), color, Polar(radius / 2f, a), Rotation: a + 90f));
        }
        return new Sprite("Sunburst", layers.ToArray());
    }

    private static IEnumerable<SpriteLayer> Slice(float from, float to, float radius, Color color, float overlap = Overlap)
    {
        var step = (to - from) / PiecesPerSector;
        for (var k = 0; k < PiecesPerSector; k++)
        {
            var mid = from + (k + 0.5f) * step;
            var half = (step / 2f + overlap) * MathF.PI / 180f;
            var height = radius * MathF.Cos(half);
            var width = 2f * radius * MathF.Sin(half);
            yield return new SpriteLayer(Shape.Triangle, new Vector2(width, height), color, Polar(height / 2f, mid), Rotation: mid + 90f);
        }
    }

    private static Vector2 Polar(float r, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(cos * r, sin * r);
    }
}
