using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The tutorial's own drawings, in board units like <see cref="BlockArt"/> (a cell is 1 x 1): the frame
/// that pulses round the cell to touch and the arrow that points at it.
/// </summary>
public static class TutorialArt
{
    public static readonly Color Hint = Color.FromHex(0xFF8A1F);
    private static readonly Color Ink = BlockArt.Palette.Ink;

    private static readonly Lazy<Sprite> FrameSprite = new(() => new Sprite("HintFrame",
        new SpriteLayer(Shape.Frame, new Vector2(1.08f, 1.08f), Hint.WithAlpha(0.35f), Thickness: 0.12f / 1.08f),
        new SpriteLayer(Shape.Frame, new Vector2(1.02f, 1.02f), Hint, Thickness: 0.06f / 1.02f)));

    private static readonly Lazy<Sprite> ArrowSprite = new(BuildArrow);

    /// <summary>A glowing frame just outside a cell's block.</summary>
    public static Sprite HintFrame() => FrameSprite.Value;

    /// <summary>A thick arrow pointing up, its tip at (0, 0.34); turn its object to aim it.</summary>
    public static Sprite HintArrow() => ArrowSprite.Value;

    private static readonly Dictionary<int, Sprite> TurnedArrows = new();

    /// <summary>
    /// The arrow turned <paramref name="degrees"/> counter-clockwise from pointing up, for places that
    /// cannot turn their drawing (pictures on the screen): 0 up, 90 left, 180 down, 270 right.
    /// </summary>
    public static Sprite HintArrow(int degrees)
    {
        degrees = ((degrees % 360) + 360) % 360;
        lock (TurnedArrows)
        {
            if (TurnedArrows.TryGetValue(degrees, out var sprite)) return sprite;
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            var layers = HintArrow().Layers.Select(l => l with
            {
                Offset = new Vector2(l.Offset.X * cos - l.Offset.Y * sin, l.Offset.X * sin + l.Offset.Y * cos),
                Rotation = l.Rotation + degrees,
            }).ToArray();
            return TurnedArrows[degrees] = new Sprite("HintArrow" + degrees, layers);
        }
    }

    private static Sprite BuildArrow()
    {
        const float edge = 0.07f;
        return new Sprite("HintArrow",
            new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.2f + edge, 0.42f + edge), Ink, new Vector2(0, -0.15f), Roundness: 0.3f),
            new SpriteLayer(Shape.Triangle, new Vector2(0.5f + edge * 1.8f, 0.34f + edge * 1.8f), Ink, new Vector2(0, 0.17f)),
            new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.2f, 0.42f), Hint, new Vector2(0, -0.15f), Roundness: 0.3f),
            new SpriteLayer(Shape.Triangle, new Vector2(0.5f, 0.34f), Hint, new Vector2(0, 0.17f)));
    }
}
