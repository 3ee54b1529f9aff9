using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The statistics' line plot, drawn by the game as a sprite for an image of a given size: faint guide lines,
/// the values joined by a line, a dot on each. Layers are measured in the image (a layer of size 1 fills it),
/// so each segment is sized in the image's own pixels before it is turned.
/// </summary>
public static class PlotArt
{
    public const float LineWidth = 3f;
    public const float DotSize = 8f;
    public const int GuideLines = 4;

    /// <summary>
    /// The values from left to right over <paramref name="pixels"/>, from <paramref name="min"/> at the bottom
    /// to <paramref name="max"/> at the top. One value is a dot in the middle; none, the guides alone.
    /// </summary>
    public static Sprite Line(IReadOnlyList<float> values, Vector2 pixels, float min, float max, Color line, Color dot, Color guide)
    {
        var layers = new List<SpriteLayer>();
        var w = Math.Max(1f, pixels.X);
        var h = Math.Max(1f, pixels.Y);
        for (var g = 0; g <= GuideLines; g++)
        {
            var y = -0.5f + g / (float)GuideLines;
            layers.Add(new SpriteLayer(Shape.Rectangle, new Vector2(1f, 1.5f / h), guide, new Vector2(0, y)));
        }
        var span = max - min;
        if (!(span > 0) || !float.IsFinite(span)) span = 1f;
        var points = new Vector2[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var x = values.Count == 1 ? 0f : -0.5f + i / (float)(values.Count - 1);
            var y = Math.Clamp((values[i] - min) / span, 0f, 1f) - 0.5f;
            points[i] = new Vector2(x * w, y * h);
        }
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var d = b - a;
            var length = d.Length();
            if (length <= 0) continue;
            var mid = (a + b) / 2f;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            layers.Add(new SpriteLayer(Shape.RoundedRectangle, new Vector2((length + LineWidth) / w, LineWidth / h), line,
                new Vector2(mid.X / w, mid.Y / h), Rotation: angle, Roundness: 1f));
        }
        foreach (var p in points)
            layers.Add(new SpriteLayer(Shape.Circle, new Vector2(DotSize / w, DotSize / h), dot, new Vector2(p.X / w, p.Y / h)));
        return new Sprite("TotalsPlot", layers.ToArray());
    }

    /// <summary>
    /// The range a plot of <paramref name="values"/> runs over, bottom to top, labelled as it stands: from
    /// zero, or a round figure below the lowest value when there is one under zero, to zero, or a round figure
    /// above the highest value when there is one over zero (so totals all below zero run up to 0, not above
    /// it). With nothing but zeros, or no values, 0 to 1. Values that are no number are left out.
    /// </summary>
    public static (float Bottom, float Top) Range(IReadOnlyList<float> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        float low = 0f, high = 0f;
        foreach (var v in values)
        {
            if (!float.IsFinite(v)) continue;
            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }
        var bottom = low < 0 ? -NiceCeiling(-low) : 0f;
        var top = high > 0 ? NiceCeiling(high) : 0f;
        return top > bottom ? (bottom, top) : (0f, 1f);
    }

    /// <summary>A round top for a plot's range: the next of 1, 2 or 5 times a power of ten at or above the value.</summary>
    public static float NiceCeiling(float value)
    {
        if (!(value > 0) || !float.IsFinite(value)) return 1f;
        var power = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (var m in new[] { 1f, 2f, 5f, 10f })
            if (m * power >= value) return m * power;
        return 10f * power;
    }
}
