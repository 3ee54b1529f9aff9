using System.Numerics;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>How a sprite inside a control is shaded by the control's state.</summary>
internal enum SpriteLook : byte
{
    Normal,
    /// <summary>Held down: a little darker.</summary>
    Pressed,
    /// <summary>Can't be used: half-way to grey and faded.</summary>
    Dimmed,
}

/// <summary>
/// Paints a sprite's layers one by one (shapes, then their text): into the sprite atlas when a sprite is
/// baked, or straight into the frame for a sprite too large to bake. Layers are tinted one by one, so a
/// faded sprite looks as it always has: its layers show through each other.
/// </summary>
internal sealed class SpritePainter
{
    private readonly ShapePainter _shapes;
    private readonly TextRenderer _text;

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
    /// The box the sprite's drawing covers, relative to its centre, in pixels and y down, at a scale and
    /// without rotation: shapes to their edges, text with its glyphs' padding.
    /// </summary>
    public (float left, float top, float right, float bottom) Bounds(Sprite sprite, Vector2 scale)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var layers = sprite.Layers;
        var size2 = Vector2.Abs(scale);
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var c = layer.Offset * scale;
            var size = layer.Size * size2;
            var (sin, cos) = layer.Rotation == 0f ? (0f, 1f) : MathF.SinCos(layer.Rotation * MathF.PI / 180f);
            void Add(float w, float h)
            {
                var hx = MathF.Abs(w / 2f * cos) + MathF.Abs(h / 2f * sin);
                var hy = MathF.Abs(w / 2f * sin) + MathF.Abs(h / 2f * cos);
                left = MathF.Min(left, c.X - hx);
                right = MathF.Max(right, c.X + hx);
                top = MathF.Min(top, -c.Y - hy);
                bottom = MathF.Max(bottom, -c.Y + hy);
            }
            if (layer.Shape != Shape.None && size.X > 0 && size.Y > 0) Add(size.X, size.Y);
            if (!string.IsNullOrEmpty(layer.Text))
            {
                var textSize = size.Y * layer.TextScale;
                if (!(textSize > 0.5f)) continue;
                var widest = 0f;
                var lines = 0;
                foreach (var line in layer.Text.AsSpan().EnumerateLines())
                {
                    widest = MathF.Max(widest, _text.Measure(line, textSize, true));
                    lines++;
                }
                var pad = 2f * (FontSet.GlyphPadding + 2) * textSize / MathF.Max(1, _text.Fonts.Regular.BaseSize);
                Add(widest + pad + 2f, lines * textSize + pad + 2f);
            }
        }
        return left > right ? (0, 0, 0, 0) : (left, top, right, bottom);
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
