using System.Numerics;
using Quarrant.Desktop;
using Quarrant.Engine.Rendering;

namespace Quarrant.Tests.Desktop;

/// <summary>Shapes as smooth-edged quads (<see cref="ShapeMesh"/>), in logical units at four device pixels a unit.</summary>
public sealed class ShapeGeometryTests
{
    private static readonly Vector2 Size = new(200, 100);
    private const float Detail = 4f;
    /// <summary>Half a device pixel: how far the fade reaches either side of the true edge.</summary>
    private const float Half = 0.5f / Detail;

    private static ShapeMesh Filled(Shape shape, Vector2 size, float roundness = 0.5f, float thickness = 0.1f, float fill = 1f) =>
        new ShapeMeshBuilder().Fill(shape, size, roundness, thickness, Detail, fill);

    private static IEnumerable<(Vector2 a, Vector2 b, Vector2 c)> Triangles(ShapeMesh mesh, bool solidOnly = false)
    {
        var end = solidOnly ? mesh.SolidQuads : mesh.QuadCount;
        for (var q = 0; q < end; q++)
        {
            var k = mesh.Corners.AsSpan(4 * q, 4).ToArray();
            yield return (k[0].Point, k[1].Point, k[2].Point);
            yield return (k[0].Point, k[2].Point, k[3].Point);
        }
    }

    private static bool Contains((Vector2 a, Vector2 b, Vector2 c) t, Vector2 p)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 q) => (p2.X - p1.X) * (q.Y - p1.Y) - (p2.Y - p1.Y) * (q.X - p1.X);
        var d1 = Side(t.a, t.b, p);
        var d2 = Side(t.b, t.c, p);
        var d3 = Side(t.c, t.a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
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
    public void Each_shape_covers_its_area_inside_its_box_its_edge_fading_over_a_pixel(Shape shape, double expected)
    {
        var mesh = Filled(shape, Size);

        Assert.True(mesh.SolidQuads > 0 && mesh.SolidQuads < mesh.QuadCount, "no solid inside or no fading edge");
        Assert.InRange(mesh.CoveredArea(), expected * 0.99, expected * 1.01);
        // The fade reaches half a device pixel past the edge (a sharp point a little further, along its mitre).
        var reach = shape is Shape.Star or Shape.Diamond or Shape.Hexagon or Shape.Triangle ? 4 * Half : Half;
        Assert.All(mesh.Corners, c => Assert.True(MathF.Abs(c.Point.X) <= 100 + reach + 0.001f && MathF.Abs(c.Point.Y) <= 50 + reach + 0.001f, $"{c} is outside the box"));
        // Only the fringe fades out, and all of it does on its outer side.
        Assert.All(mesh.Corners.Take(4 * mesh.SolidQuads), c => Assert.False(c.Clear));
        Assert.Contains(mesh.Corners.Skip(4 * mesh.SolidQuads), c => c.Clear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_rectangles_solid_inside_stops_half_a_pixel_inside_its_edge_and_its_fade_half_a_pixel_outside(float detail)
    {
        var mesh = new ShapeMeshBuilder().Fill(Shape.Rectangle, Size, 0f, 0f, detail);
        var half = 0.5f / detail;

        var solid = mesh.Corners.Take(4 * mesh.SolidQuads).ToList();
        Assert.Equal(100 - half, solid.Max(c => c.Point.X), 3);
        Assert.Equal(-50 + half, solid.Min(c => c.Point.Y), 3);
        var clear = mesh.Corners.Where(c => c.Clear).ToList();
        Assert.Equal(100 + half, clear.Max(c => c.Point.X), 3);
        Assert.Equal(-50 - half, clear.Min(c => c.Point.Y), 3);
    }

    [Fact]
    public void A_fully_rounded_square_is_a_circle()
    {
        var area = Filled(Shape.RoundedRectangle, new Vector2(100, 100), roundness: 1f).CoveredArea();
        Assert.InRange(area, Math.PI * 2500 * 0.99, Math.PI * 2500 * 1.01);
    }

    [Fact]
    public void A_convex_inside_is_cut_into_slabs_across_it_rather_than_slices_meeting_in_its_middle()
    {
        // Thin slices all meeting at the centre make the GL shade the pixels there once for each of them.
        var mesh = Filled(Shape.Circle, new Vector2(100, 100));
        var atCentre = Triangles(mesh, solidOnly: true).Count(t => Contains(t, new Vector2(0.3f, 0.2f)));
        Assert.InRange(atCentre, 1, 2);
    }

    [Theory]
    [InlineData(Shape.None, 200, 100)]
    [InlineData(Shape.Rectangle, 0, 100)]
    [InlineData(Shape.Circle, 200, -1)]
    [InlineData(Shape.Star, float.NaN, 100)]
    public void Nothing_is_drawn_for_no_shape_or_no_size(Shape shape, float w, float h) =>
        Assert.Equal(0, Filled(shape, new Vector2(w, h)).QuadCount);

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
        var mesh = new ShapeMeshBuilder().Stroke(shape, Size, 0.5f, 4f, Detail);

        Assert.InRange(mesh.CoveredArea(), expected * 0.98, expected * 1.02);
        // The line leaves the middle open.
        Assert.DoesNotContain(Triangles(mesh), t => Contains(t, Vector2.Zero));
    }

    [Fact]
    public void A_line_thinner_than_a_pixel_still_shows_as_a_fade()
    {
        var mesh = new ShapeMeshBuilder().Stroke(Shape.Rectangle, Size, 0f, 0.5f / Detail, Detail);

        Assert.True(mesh.CoveredArea() > 0);
        Assert.DoesNotContain(Triangles(mesh), t => Contains(t, Vector2.Zero));
    }

    [Theory]
    [InlineData(Shape.Rectangle, 0.0)]
    [InlineData(Shape.Rectangle, 0.25)]
    [InlineData(Shape.Rectangle, 0.5)]
    [InlineData(Shape.Rectangle, 1.0)]
    [InlineData(Shape.Circle, 0.5)]
    [InlineData(Shape.RoundedRectangle, 0.5)]
    [InlineData(Shape.Diamond, 0.5)]
    [InlineData(Shape.Ring, 0.5)]
    public void A_partly_filled_shape_keeps_only_its_left_part(Shape shape, double fill)
    {
        var full = Filled(shape, Size);
        var limit = -100f + 200f * (float)fill;

        var part = Filled(shape, Size, fill: (float)fill);

        // A rectangle keeps its share of the width; the other shapes are cut in the middle, and being
        // symmetric left to right they keep half their area.
        var expected = full.CoveredArea() * fill;
        Assert.InRange(part.CoveredArea(), expected - 60 * Half - 1, expected + 60 * Half + 1);
        Assert.All(part.Corners, c => Assert.True(c.Point.X <= limit + Half + 0.001f));
    }
}
