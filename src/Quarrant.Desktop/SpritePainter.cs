using System.Numerics;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Paints a sprite's layers one by one (shapes, then their text): into the sprite atlas when a sprite is
/// baked, or straight into the frame for a sprite too large to bake. Layers are tinted one by one, so a
/// faded sprite looks as it always has: its layers show through each other.
/// </summary>
internal sealed class SpritePainter
{
    private readonly ShapePainter _shapes;
    private readonly TextRenderer _text;
    private readonly List<Vector2> _outline = new(64);

    public SpritePainter(ShapePainter shapes, TextRenderer text)
    {
        _shapes = shapes;
        _text = text;
    }

    /// <summary>The text the layers' captions are written with.</summary>
    public TextRenderer Text => _text;

    /// <param name="center">The sprite's centre, y up, in the painters' space.</param>
    /// <param name="scale">Pixels per sprite unit on each axis (negative mirrors the layers' places).</param>
    /// <param name="rotation">Degrees, counter-clockwise.</param>
    public void Paint(DrawList list, Sprite sprite, Vector2 center, Vector2 scale, float rotation, EngineColor tint, SpriteLook look)
    {
        var layers = sprite.Layers;
        var size2 = Vector2.Abs(scale);
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var c = center + Rotate(layer.Offset * scale, rotation);
            var size = layer.Size * size2;
            var angle = rotation + layer.Rotation;
            _shapes.Fill(list, layer.Shape, c, size, angle, layer.Roundness, layer.Thickness, Look(layer.Color * tint, look));
            if (!string.IsNullOrEmpty(layer.Text))
            {
                var textColor = layer.TextColor ?? EngineColor.white;
                _text.DrawCentered(list, layer.Text, new Vector2(c.X, _shapes.ViewHeight - c.Y), size.Y * layer.TextScale, angle, true,
                    Look(textColor.WithAlpha(textColor.a * tint.a), look));
            }
        }
    }

    /// <summary>
    /// How far the sprite's drawing reaches from its centre, in pixels and y down, at a scale and without
    /// rotation: its box (shapes to their edges, text with its glyphs' padding), and how far it reaches along
    /// the two diagonals (the least and most of x + y and of x - y over its edges), which say how much of
    /// the box's corners it leaves empty.
    /// </summary>
    public readonly record struct ArtExtent(float Left, float Top, float Right, float Bottom, float MinSum, float MaxSum, float MinDiff, float MaxDiff, bool HasDiagonals);

    /// <summary>See <see cref="ArtExtent"/>.</summary>
    public ArtExtent Extent(Sprite sprite, Vector2 scale)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        float minSum = float.MaxValue, maxSum = float.MinValue, minDiff = float.MaxValue, maxDiff = float.MinValue;
        var layers = sprite.Layers;
        var size2 = Vector2.Abs(scale);
        void Add(float x, float y)
        {
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
            minSum = MathF.Min(minSum, x + y);
            maxSum = MathF.Max(maxSum, x + y);
            minDiff = MathF.Min(minDiff, x - y);
            maxDiff = MathF.Max(maxDiff, x - y);
        }
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var c = layer.Offset * scale;
            var size = layer.Size * size2;
            var (sin, cos) = layer.Rotation == 0f ? (0f, 1f) : MathF.SinCos(layer.Rotation * MathF.PI / 180f);
            // A point of the layer (y up, about its centre) turned with it, as y-down pixels about the sprite's centre.
            void Point(Vector2 p) => Add(c.X + p.X * cos - p.Y * sin, -(c.Y + p.X * sin + p.Y * cos));
            if (layer.Shape != Shape.None && size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y))
            {
                _outline.Clear();
                ShapeGeometry.Outline(layer.Shape, size, layer.Roundness, 1f, _outline);
                foreach (var p in _outline) Point(p);
            }
            if (!string.IsNullOrEmpty(layer.Text))
            {
                var (hw, hh) = TextHalfBox(layer, size);
                if (hw <= 0) continue;
                Point(new Vector2(-hw, -hh));
                Point(new Vector2(hw, -hh));
                Point(new Vector2(hw, hh));
                Point(new Vector2(-hw, hh));
            }
        }
        return left > right
            ? new ArtExtent(0, 0, 0, 0, 0, 0, 0, 0, false)
            : new ArtExtent(left, top, right, bottom, minSum, maxSum, minDiff, maxDiff, true);
    }

    /// <summary>Half the width and height of the box a layer's text takes at a layer size in pixels (its glyphs' padding in it); 0 for none.</summary>
    public (float halfWidth, float halfHeight) TextHalfBox(SpriteLayer layer, Vector2 size)
    {
        var textSize = size.Y * layer.TextScale;
        if (string.IsNullOrEmpty(layer.Text) || !(textSize > 0.5f)) return (0, 0);
        var widest = 0f;
        var lines = 0;
        foreach (var line in layer.Text.AsSpan().EnumerateLines())
        {
            widest = MathF.Max(widest, _text.Measure(line, textSize, true));
            lines++;
        }
        var pad = 2f * (FontSet.GlyphPadding + 2) * textSize / MathF.Max(1, _text.Fonts.Regular.BaseSize);
        return ((widest + pad + 2f) / 2f, (lines * textSize + pad + 2f) / 2f);
    }

    public static EngineColor Look(EngineColor c, SpriteLook look) => look switch
    {
        SpriteLook.Dimmed => c.Dimmed(),
        SpriteLook.Pressed => c.Shade(WorldRenderer.PressedShade),
        _ => c,
    };

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
