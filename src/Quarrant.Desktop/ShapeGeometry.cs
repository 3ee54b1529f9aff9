using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Desktop;

/// <summary>
/// The game's plain shapes as triangle lists (three points a triangle), centred on the origin with y up,
/// in whatever unit the size is given (the renderer uses logical pixels). <c>detail</c> is how many
/// device pixels one unit covers; curves get more segments the larger they are drawn.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Inner radius of a star's points as a fraction of its outer radius.</summary>
    public const float StarInnerRatio = 0.42f;

    /// <summary>Appends the filled shape. Ring and Frame are bands <paramref name="thickness"/> × the shorter side wide.</summary>
    public static void Fill(Shape shape, Vector2 size, float roundness, float thickness, float detail, List<Vector2> tris)
    {
        if (!Drawable(size)) return;
        var band = Math.Clamp(thickness, 0f, 0.5f) * MathF.Min(size.X, size.Y);
        switch (shape)
        {
            case Shape.None:
                return;
            case Shape.Ring:
            {
                var segs = EllipseSegments(size, detail);
                Band(Ellipse(size / 2f, segs), Ellipse(Vector2.Max(size / 2f - new Vector2(band), Vector2.Zero), segs), tris);
                return;
            }
            case Shape.Frame:
                Band(Rect(size / 2f), Rect(Vector2.Max(size / 2f - new Vector2(band), Vector2.Zero)), tris);
                return;
            default:
                Fan(Outline(shape, size, roundness, detail), tris);
                return;
        }
    }

    /// <summary>Appends a line <paramref name="width"/> wide just inside the shape's edge.</summary>
    public static void Stroke(Shape shape, Vector2 size, float roundness, float width, float detail, List<Vector2> tris)
    {
        if (!Drawable(size) || shape == Shape.None || !(width > 0)) return;
        width = MathF.Min(width, MathF.Min(size.X, size.Y) / 2f);
        var inner = Vector2.Max(size - new Vector2(2 * width), Vector2.Zero);
        switch (shape)
        {
            case Shape.Circle:
            case Shape.Ring:
            {
                var segs = EllipseSegments(size, detail);
                Band(Ellipse(size / 2f, segs), Ellipse(inner / 2f, segs), tris);
                return;
            }
            case Shape.Rectangle:
            case Shape.Frame:
                Band(Rect(size / 2f), Rect(inner / 2f), tris);
                return;
            case Shape.RoundedRectangle:
            {
                var r = CornerRadius(size, roundness);
                var segs = CornerSegments(r, detail);
                Band(RoundedRect(size / 2f, r, segs), RoundedRect(inner / 2f, MathF.Max(0, r - width), segs), tris);
                return;
            }
            default:
            {
                // Pointed shapes: the inside edge is the same shape shrunk, close enough for a thin line.
                var outer = Outline(shape, size, roundness, detail);
                var k = new Vector2(size.X > 0 ? inner.X / size.X : 0, size.Y > 0 ? inner.Y / size.Y : 0);
                Band(outer, outer.Select(p => p * k).ToList(), tris);
                return;
            }
        }
    }

    /// <summary>The edge of a filled shape, counter-clockwise.</summary>
    public static List<Vector2> Outline(Shape shape, Vector2 size, float roundness, float detail)
    {
        var h = size / 2f;
        switch (shape)
        {
            case Shape.Rectangle:
            case Shape.Frame:
                return Rect(h);
            case Shape.RoundedRectangle:
            {
                var r = CornerRadius(size, roundness);
                return RoundedRect(h, r, CornerSegments(r, detail));
            }
            case Shape.Circle:
            case Shape.Ring:
                return Ellipse(h, EllipseSegments(size, detail));
            case Shape.Diamond:
                return new List<Vector2> { new(h.X, 0), new(0, h.Y), new(-h.X, 0), new(0, -h.Y) };
            case Shape.Hexagon:
                // Pointed top and bottom, flat sides.
                return new List<Vector2>
                {
                    new(h.X, h.Y / 2), new(0, h.Y), new(-h.X, h.Y / 2), new(-h.X, -h.Y / 2), new(0, -h.Y), new(h.X, -h.Y / 2),
                };
            case Shape.Triangle:
                return new List<Vector2> { new(0, h.Y), new(-h.X, -h.Y), new(h.X, -h.Y) };
            case Shape.Star:
            {
                var pts = new List<Vector2>(10);
                for (var i = 0; i < 10; i++)
                {
                    var a = MathF.PI / 2 + i * MathF.PI / 5;
                    var r = i % 2 == 0 ? 1f : StarInnerRatio;
                    pts.Add(new Vector2(MathF.Cos(a) * h.X * r, MathF.Sin(a) * h.Y * r));
                }
                return pts;
            }
            default:
                return new List<Vector2>();
        }
    }

    /// <summary>Cuts away everything right of <paramref name="maxX"/> (a bar filled from the left).</summary>
    public static List<Vector2> ClipRight(List<Vector2> tris, float maxX)
    {
        var result = new List<Vector2>(tris.Count);
        Span<Vector2> poly = stackalloc Vector2[4];
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            var n = 0;
            for (var i = 0; i < 3; i++)
            {
                var a = tris[t + i];
                var b = tris[t + (i + 1) % 3];
                var aIn = a.X <= maxX;
                var bIn = b.X <= maxX;
                if (aIn) poly[n++] = a;
                if (aIn != bIn)
                {
                    var f = (maxX - a.X) / (b.X - a.X);
                    poly[n++] = new Vector2(maxX, a.Y + (b.Y - a.Y) * f);
                }
            }
            for (var i = 1; i + 1 < n; i++)
            {
                result.Add(poly[0]);
                result.Add(poly[i]);
                result.Add(poly[i + 1]);
            }
        }
        return result;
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

    private static List<Vector2> Rect(Vector2 h) =>
        new() { new(h.X, h.Y), new(-h.X, h.Y), new(-h.X, -h.Y), new(h.X, -h.Y) };

    private static List<Vector2> Ellipse(Vector2 radii, int segments)
    {
        var pts = new List<Vector2>(segments);
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2 * MathF.PI / segments);
            pts.Add(new Vector2(cos * radii.X, sin * radii.Y));
        }
        return pts;
    }

    // Always segments + 1 points a corner, so an inset copy has as many points as the original.
    private static List<Vector2> RoundedRect(Vector2 h, float radius, int segments)
    {
        radius = MathF.Min(radius, MathF.Min(h.X, h.Y));
        var pts = new List<Vector2>(4 * (segments + 1));
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(h.X - radius, h.Y - radius), new(-h.X + radius, h.Y - radius),
            new(-h.X + radius, -h.Y + radius), new(h.X - radius, -h.Y + radius),
        };
        for (var c = 0; c < 4; c++)
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos((c + i / (float)segments) * MathF.PI / 2f);
                pts.Add(centres[c] + new Vector2(cos, sin) * radius);
            }
        return pts;
    }

    private static void Fan(List<Vector2> outline, List<Vector2> tris)
    {
        for (var i = 0; i < outline.Count; i++)
        {
            tris.Add(Vector2.Zero);
            tris.Add(outline[i]);
            tris.Add(outline[(i + 1) % outline.Count]);
        }
    }

    private static void Band(List<Vector2> outer, List<Vector2> inner, List<Vector2> tris)
    {
        var n = Math.Min(outer.Count, inner.Count);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            tris.Add(outer[i]); tris.Add(outer[j]); tris.Add(inner[j]);
            tris.Add(outer[i]); tris.Add(inner[j]); tris.Add(inner[i]);
        }
    }
}
