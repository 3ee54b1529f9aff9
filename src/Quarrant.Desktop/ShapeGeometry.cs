using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Desktop;

/// <summary>
/// The edges of the game's plain shapes, centred on the origin with y up, counter-clockwise, in whatever
/// unit the size is given (the renderer uses logical pixels). <c>detail</c> is how many device pixels one
/// unit covers; curves get more segments the larger they are drawn. A filled shape is one edge; a band (a
/// ring, a frame, an outline) is an outer edge and an inner one with as many points, point for point.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Inner radius of a star's points as a fraction of its outer radius.</summary>
    public const float StarInnerRatio = 0.42f;

    /// <summary>Whether the filled shape is a band between two edges (Ring and Frame) rather than the inside of one.</summary>
    public static bool IsBand(Shape shape) => shape is Shape.Ring or Shape.Frame;

    /// <summary>
    /// The edges of the filled shape: its outline, or for Ring and Frame the outer and inner edge of a band
    /// <paramref name="thickness"/> × the shorter side wide (<paramref name="inner"/> is cleared otherwise).
    /// </summary>
    public static void Fill(Shape shape, Vector2 size, float roundness, float thickness, float detail, List<Vector2> outer, List<Vector2> inner)
    {
        outer.Clear();
        inner.Clear();
        if (!Drawable(size) || shape == Shape.None) return;
        var band = Math.Clamp(thickness, 0f, 0.5f) * MathF.Min(size.X, size.Y);
        switch (shape)
        {
            case Shape.Ring:
            {
                var segs = EllipseSegments(size, detail);
                Ellipse(size / 2f, segs, outer);
                Ellipse(Vector2.Max(size / 2f - new Vector2(band), Vector2.Zero), segs, inner);
                return;
            }
            case Shape.Frame:
                Rect(size / 2f, outer);
                Rect(Vector2.Max(size / 2f - new Vector2(band), Vector2.Zero), inner);
                return;
            default:
                Outline(shape, size, roundness, detail, outer);
                return;
        }
    }

    /// <summary>The two edges of a line <paramref name="width"/> wide just inside the shape's edge.</summary>
    public static void Stroke(Shape shape, Vector2 size, float roundness, float width, float detail, List<Vector2> outer, List<Vector2> inner)
    {
        outer.Clear();
        inner.Clear();
        if (!Drawable(size) || shape == Shape.None || !(width > 0)) return;
        width = MathF.Min(width, MathF.Min(size.X, size.Y) / 2f);
        var innerSize = Vector2.Max(size - new Vector2(2 * width), Vector2.Zero);
        switch (shape)
        {
            case Shape.Circle:
            case Shape.Ring:
            {
                var segs = EllipseSegments(size, detail);
                Ellipse(size / 2f, segs, outer);
                Ellipse(innerSize / 2f, segs, inner);
                return;
            }
            case Shape.Rectangle:
            case Shape.Frame:
                Rect(size / 2f, outer);
                Rect(innerSize / 2f, inner);
                return;
            case Shape.RoundedRectangle:
            {
                var r = CornerRadius(size, roundness);
                var segs = CornerSegments(r, detail);
                RoundedRect(size / 2f, r, segs, outer);
                RoundedRect(innerSize / 2f, MathF.Max(0, r - width), segs, inner);
                return;
            }
            default:
            {
                // Pointed shapes: the inside edge is the same shape shrunk, close enough for a thin line.
                Outline(shape, size, roundness, detail, outer);
                var k = new Vector2(innerSize.X / size.X, innerSize.Y / size.Y);
                foreach (var p in outer) inner.Add(p * k);
                return;
            }
        }
    }

    /// <summary>The edge of a filled shape, counter-clockwise (Ring and Frame: their outer edge).</summary>
    public static void Outline(Shape shape, Vector2 size, float roundness, float detail, List<Vector2> points)
    {
        var h = size / 2f;
        switch (shape)
        {
            case Shape.Rectangle:
            case Shape.Frame:
                Rect(h, points);
                return;
            case Shape.RoundedRectangle:
            {
                var r = CornerRadius(size, roundness);
                RoundedRect(h, r, CornerSegments(r, detail), points);
                return;
            }
            case Shape.Circle:
            case Shape.Ring:
                Ellipse(h, EllipseSegments(size, detail), points);
                return;
            case Shape.Diamond:
                points.Add(new(h.X, 0)); points.Add(new(0, h.Y)); points.Add(new(-h.X, 0)); points.Add(new(0, -h.Y));
                return;
            case Shape.Hexagon:
                // Pointed top and bottom, flat sides.
                points.Add(new(h.X, h.Y / 2)); points.Add(new(0, h.Y)); points.Add(new(-h.X, h.Y / 2));
                points.Add(new(-h.X, -h.Y / 2)); points.Add(new(0, -h.Y)); points.Add(new(h.X, -h.Y / 2));
                return;
            case Shape.Triangle:
                points.Add(new(0, h.Y)); points.Add(new(-h.X, -h.Y)); points.Add(new(h.X, -h.Y));
                return;
            case Shape.Star:
                for (var i = 0; i < 10; i++)
                {
                    var a = MathF.PI / 2 + i * MathF.PI / 5;
                    var r = i % 2 == 0 ? 1f : StarInnerRatio;
                    points.Add(new Vector2(MathF.Cos(a) * h.X * r, MathF.Sin(a) * h.Y * r));
                }
                return;
        }
    }

    /// <summary>Whether the filled shape's edge never turns inward (all but the star), so any chord across it stays inside.</summary>
    public static bool IsConvex(Shape shape) => shape != Shape.Star;

    /// <summary>
    /// Cuts away everything right of <paramref name="maxX"/> from a polygon (a bar filled from the left),
    /// into <paramref name="result"/>. A convex polygon stays convex.
    /// </summary>
    public static void ClipRight(List<Vector2> polygon, float maxX, List<Vector2> result)
    {
        result.Clear();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var aIn = a.X <= maxX;
            if (aIn) result.Add(a);
            if (aIn != b.X <= maxX) result.Add(new Vector2(maxX, a.Y + (b.Y - a.Y) * (maxX - a.X) / (b.X - a.X)));
        }
    }

    /// <summary>A polygon's area, positive when its points go round counter-clockwise with y up (clockwise with y down).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    /// <summary>Radius of a rounded rectangle's corners: the roundness is a fraction of half the shorter side.</summary>
    public static float CornerRadius(Vector2 size, float roundness) =>
        Math.Clamp(roundness, 0f, 1f) * MathF.Min(size.X, size.Y) / 2f;

    private static bool Drawable(Vector2 size) =>
        size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y);

    private static int EllipseSegments(Vector2 size, float detail)
    {
        var around = MathF.PI * (size.X + size.Y) / 2f * MathF.Max(detail, 0.1f);
        return Math.Clamp((int)MathF.Ceiling(around / 4f), 16, 180);
    }

    private static int CornerSegments(float radius, float detail) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f * radius * MathF.Max(detail, 0.1f) / 3f), 2, 32);

    private static void Rect(Vector2 h, List<Vector2> points)
    {
        points.Add(new(h.X, h.Y)); points.Add(new(-h.X, h.Y)); points.Add(new(-h.X, -h.Y)); points.Add(new(h.X, -h.Y));
    }

    private static void Ellipse(Vector2 radii, int segments, List<Vector2> points)
    {
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2 * MathF.PI / segments);
            points.Add(new Vector2(cos * radii.X, sin * radii.Y));
        }
    }

    // Always segments + 1 points a corner, so an inset copy has as many points as the original.
    private static void RoundedRect(Vector2 h, float radius, int segments, List<Vector2> points)
    {
        radius = MathF.Min(radius, MathF.Min(h.X, h.Y));
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(h.X - radius, h.Y - radius), new(-h.X + radius, h.Y - radius),
            new(-h.X + radius, -h.Y + radius), new(h.X - radius, -h.Y + radius),
        };
        for (var c = 0; c < 4; c++)
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos((c + i / (float)segments) * MathF.PI / 2f);
                points.Add(centres[c] + new Vector2(cos, sin) * radius);
            }
    }
}
