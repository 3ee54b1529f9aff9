using System.Numerics;

namespace Quarrant.Desktop;

/// <summary>
/// A shape's drawing as quads, four corners each in order round the quad (drawn as the triangles a-b-c
/// and a-c-d): first the solid inside, then a fringe one device pixel wide along every edge, solid on its
/// inside and clear on its outside, so the edge fades over the pixel it crosses and comes out smooth at the
/// size it is drawn, with no picture drawn larger and shrunk. The fringe is centred on the true edge, so
/// the shape covers just its own area.
/// </summary>
internal sealed class ShapeMesh
{
    public static readonly ShapeMesh Empty = new(Array.Empty<Corner>(), 0);

    /// <summary>A corner of a quad: its place, and whether the shape has faded out there.</summary>
    public readonly record struct Corner(Vector2 Point, bool Clear);

    public ShapeMesh(Corner[] corners, int solidQuads)
    {
        Corners = corners;
        SolidQuads = solidQuads;
    }

    /// <summary>Four corners a quad.</summary>
    public Corner[] Corners { get; }
    /// <summary>The quads before this one are the solid inside; the rest is the fringe.</summary>
    public int SolidQuads { get; }
    public int QuadCount => Corners.Length / 4;

    /// <summary>The area the shape covers, each fringe quad at half (it fades evenly across), in square units.</summary>
    public double CoveredArea()
    {
        double sum = 0;
        for (var q = 0; q < QuadCount; q++)
        {
            var a = Corners[4 * q].Point;
            var b = Corners[4 * q + 1].Point;
            var c = Corners[4 * q + 2].Point;
            var d = Corners[4 * q + 3].Point;
            var area = MathF.Abs(Cross(b - a, c - a)) / 2.0 + MathF.Abs(Cross(c - a, d - a)) / 2.0;
            sum += q < SolidQuads ? area : area / 2;
        }
        return sum;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
