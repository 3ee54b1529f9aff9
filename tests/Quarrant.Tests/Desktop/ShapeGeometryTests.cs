using System.Numerics;
using Quarrant.Desktop;
using Quarrant.Engine.Rendering;

namespace Quarrant.Tests.Desktop;

public sealed class ShapeGeometryTests
{
    private static readonly Vector2 Size = new(200, 100);
    private const float Detail = 4f;

    private static double Area(List<Vector2> tris)
    {
        double sum = 0;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    private static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 q) => (p2.X - p1.X) * (q.Y - p1.Y) - (p2.Y - p1.Y) * (q.X - p1.X);
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static List<Vector2> Filled(Shape shape, Vector2 size, float roundness = 0.5f, float thickness = 0.1f)
    {
        var tris = new List<Vector2>();
        ShapeGeometry.Fill(shape, size, roundness, thickness, Detail, tris);
        return tris;
    }

    public static TheoryData<Shape, double> FilledAreas => new()
    {
        { Shape.Rectangle, 200 * 100 },
        { Shape.RoundedRectangle, 200 * 100 - (4 - Math.PI) * 25 * 25 }, // radius: half of half the short side
        { Shape.Circle, Math.PI * 100 * 50 },
        { Shape.Diamond, 200 * 100 / 2.0 },
        { Shape.Hexagon, 200 * 100 * 0.75 },
        { Shape.Triangle, 200 * 100 / 2.0 },
        { Shape.Star, 5 * 100 * 50 * ShapeGeometry.StarInnerRatio * Math.Sin(Math.PI / 5) },
        { Shape.Ring, Math.PI * (100 * 50 - 90 * 40) },   // band of 0.1 x the short side
        { Shape.Frame, 200 * 100 - 180 * 80 },
    };

    [Theory]
    [MemberData(nameof(FilledAreas))]
    public void Each_shape_covers_its_area_inside_its_box(Shape shape, double expected)
    {
        var tris = Filled(shape, Size);

        Assert.Equal(0, tris.Count % 3);
        Assert.InRange(Area(tris), expected * 0.99, expected * 1.01);
        Assert.All(tris, p => Assert.True(MathF.Abs(p.X) <= 100.001f && MathF.Abs(p.Y) <= 50.001f, $"{p} is outside the box"));
    }

    [Fact]
    public void A_fully_rounded_square_is_a_circle()
    {
        var area = Area(Filled(Shape.RoundedRectangle, new Vector2(100, 100), roundness: 1f));
        Assert.InRange(area, Math.PI * 2500 * 0.99, Math.PI * 2500 * 1.01);
    }

    [Theory]
    [InlineData(Shape.None, 200, 100)]
    [InlineData(Shape.Rectangle, 0, 100)]
    [InlineData(Shape.Circle, 200, -1)]
    [InlineData(Shape.Star, float.NaN, 100)]
    public void Nothing_is_drawn_for_no_shape_or_no_size(Shape shape, float w, float h) =>
        Assert.Empty(Filled(shape, new Vector2(w, h)));

    public static TheoryData<Shape, double> StrokeAreas => new()
    {
        { Shape.Rectangle, 200 * 100 - 192 * 92 },
        { Shape.RoundedRectangle, (200 * 100 - (4 - Math.PI) * 25 * 25) - (192 * 92 - (4 - Math.PI) * 21 * 21) },
        { Shape.Circle, Math.PI * (100 * 50 - 96 * 46) },
    };

    [Theory]
    [MemberData(nameof(StrokeAreas))]
    public void An_outline_is_a_band_of_its_width_just_inside_the_edge(Shape shape, double expected)
    {
        var tris = new List<Vector2>();
        ShapeGeometry.Stroke(shape, Size, 0.5f, 4f, Detail, tris);

        Assert.InRange(Area(tris), expected * 0.98, expected * 1.02);
        // The line leaves the middle open.
        for (var i = 0; i + 2 < tris.Count; i += 3)
            Assert.False(Contains(tris[i], tris[i + 1], tris[i + 2], Vector2.Zero), "the outline covers the middle");
    }

    [Theory]
    [InlineData(Shape.Rectangle, 0.0)]
    [InlineData(Shape.Rectangle, 0.25)]
    [InlineData(Shape.Rectangle, 0.5)]
    [InlineData(Shape.Rectangle, 1.0)]
    [InlineData(Shape.Circle, 0.5)]
    [InlineData(Shape.RoundedRectangle, 0.5)]
    [InlineData(Shape.Diamond, 0.5)]
    public void A_partly_filled_shape_keeps_only_its_left_part(Shape shape, double fill)
    {
        var full = Filled(shape, Size);
        var limit = -100f + 200f * (float)fill;

        var clipped = ShapeGeometry.ClipRight(full, limit);

        // A rectangle keeps its share of the width; the other shapes are cut in the middle, and being
        // symmetric left to right they keep half their area.
        var expected = Area(full) * fill;
        Assert.InRange(Area(clipped), expected - 1, expected + 1);
        Assert.All(clipped, p => Assert.True(p.X <= limit + 0.001f));
    }
}
