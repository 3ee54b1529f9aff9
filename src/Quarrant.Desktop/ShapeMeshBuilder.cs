using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Desktop;

/// <summary>
/// Makes the smooth-edged quads of a shape (see <see cref="ShapeMesh"/>) from its edges: each edge is moved
/// half a device pixel inward for the solid part and half a pixel outward for where it has faded out.
/// Convex insides are cut into wide slabs across the shape rather than thin slices from its middle, so
/// the GL shades few pixels twice. Not thread-safe: one builder per painter.
/// </summary>
internal sealed class ShapeMeshBuilder
{
    /// <summary>How far a sharp corner's fringe may reach, in fringe widths.</summary>
    private const float MiterLimit = 4f;

    private readonly List<Vector2> _outer = new(256), _inner = new(256), _clipped = new(256);
    private readonly List<Vector2> _a = new(256), _b = new(256), _c = new(256), _d = new(256);
    private readonly List<ShapeMesh.Corner> _solid = new(512), _fringe = new(1024);

    /// <param name="detail">Device pixels per unit of <paramref name="size"/>.</param>
    /// <param name="fill">0..1: only the left part of the shape is drawn (before rotation).</param>
    public ShapeMesh Fill(Shape shape, Vector2 size, float roundness, float thickness, float detail, float fill = 1f)
    {
        ShapeGeometry.Fill(shape, size, roundness, thickness, detail, _outer, _inner);
        if (_outer.Count < 3 || !(fill > 0f)) return ShapeMesh.Empty;
        var half = HalfPixel(detail);
        Start();
        var cut = -size.X / 2f + size.X * Math.Clamp(fill, 0f, 1f);
        if (ShapeGeometry.IsBand(shape) && _inner.Count == _outer.Count && Extent(_inner) > 0f)
        {
            var width = Math.Clamp(thickness, 0f, 0.5f) * MathF.Min(size.X, size.Y);
            if (fill >= 1f) Band(_outer, _inner, width, half);
            else ClippedBand(_outer, _inner, cut);
        }
        else if (fill >= 1f) Solid(_outer, ShapeGeometry.IsConvex(shape), half);
        else
        {
            ShapeGeometry.ClipRight(_outer, cut, _clipped);
            if (_clipped.Count >= 3) Solid(_clipped, ShapeGeometry.IsConvex(shape), half);
        }
        return Finish();
    }

    /// <summary>A line <paramref name="width"/> wide just inside the shape's edge.</summary>
    public ShapeMesh Stroke(Shape shape, Vector2 size, float roundness, float width, float detail)
    {
        ShapeGeometry.Stroke(shape, size, roundness, width, detail, _outer, _inner);
        if (_outer.Count < 3) return ShapeMesh.Empty;
        var half = HalfPixel(detail);
        Start();
        if (_inner.Count == _outer.Count && Extent(_inner) > 0f) Band(_outer, _inner, MathF.Min(width, MathF.Min(size.X, size.Y) / 2f), half);
        else Solid(_outer, ShapeGeometry.IsConvex(shape), half);
        return Finish();
    }

    private static float HalfPixel(float detail) => 0.5f / MathF.Max(detail, 0.01f);

    private void Start()
    {
        _solid.Clear();
        _fringe.Clear();
    }

    private ShapeMesh Finish()
    {
        var corners = new ShapeMesh.Corner[_solid.Count + _fringe.Count];
        _solid.CopyTo(corners);
        _fringe.CopyTo(corners, _solid.Count);
        return new ShapeMesh(corners, _solid.Count / 4);
    }

    /// <summary>The inside of one edge: solid inside the edge moved in, fading out to the edge moved out.</summary>
    private void Solid(List<Vector2> edge, bool convex, float half)
    {
        Offset(edge, -half, _a);
        Offset(edge, half, _b);
        if (convex) Slabs(_a);
        else Fan(_a);
        Fringe(_a, _b);
    }

    /// <summary>The band between two edges of as many points: solid between them moved towards each other, fading out beyond.</summary>
    private void Band(List<Vector2> outer, List<Vector2> inner, float width, float half)
    {
        // A band thinner than a pixel has no solid middle, only its two fades.
        var core = MathF.Min(half, width / 2f);
        Offset(outer, -core, _a);
        Offset(outer, half, _b);
        Offset(inner, core, _c);
        Offset(inner, -half, _d);
        var n = _a.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(_solid, _a[i], false, _a[j], false, _c[j], false, _c[i], false);
        }
        Fringe(_a, _b);
        Fringe(_c, _d);
    }

    /// <summary>A band cut off right of a line, as plain quads (a progress ring is rare enough to go without the fade).</summary>
    private void ClippedBand(List<Vector2> outer, List<Vector2> inner, float cut)
    {
        var n = outer.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            _a.Clear();
            _a.Add(outer[i]); _a.Add(outer[j]); _a.Add(inner[j]); _a.Add(inner[i]);
            ShapeGeometry.ClipRight(_a, cut, _clipped);
            for (var k = 1; k + 1 < _clipped.Count; k += 2)
            {
                var last = k + 2 < _clipped.Count ? _clipped[k + 2] : _clipped[k + 1];
                Quad(_solid, _clipped[0], false, _clipped[k], false, _clipped[k + 1], false, last, false);
            }
        }
    }

    /// <summary>A convex polygon as quads that each run across it, from both ends of its edge towards the far side.</summary>
    private void Slabs(List<Vector2> p)
    {
        int lo = 0, hi = p.Count - 1;
        while (lo + 1 < hi)
        {
            if (lo + 1 == hi - 1) Quad(_solid, p[lo], false, p[lo + 1], false, p[hi], false, p[hi], false);
            else Quad(_solid, p[lo], false, p[lo + 1], false, p[hi - 1], false, p[hi], false);
            lo++;
            hi--;
        }
    }

    /// <summary>A polygon that may turn inward (a star) as a fan round its middle, two triangles a quad.</summary>
    private void Fan(List<Vector2> p)
    {
        var n = p.Count;
        for (var i = 0; i < n; i += 2)
        {
            var c = p[(i + 1) % n];
            var d = i + 2 <= n ? p[(i + 2) % n] : c;
            Quad(_solid, Vector2.Zero, false, p[i], false, c, false, d, false);
        }
    }

    /// <summary>The fade between an edge where the shape is solid and the same edge where it has gone.</summary>
    private void Fringe(List<Vector2> solid, List<Vector2> clear)
    {
        var n = solid.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(_fringe, solid[i], false, clear[i], true, clear[j], true, solid[j], false);
        }
    }

    private static void Quad(List<ShapeMesh.Corner> into, Vector2 a, bool ca, Vector2 b, bool cb, Vector2 c, bool cc, Vector2 d, bool cd)
    {
        into.Add(new ShapeMesh.Corner(a, ca));
        into.Add(new ShapeMesh.Corner(b, cb));
        into.Add(new ShapeMesh.Corner(c, cc));
        into.Add(new ShapeMesh.Corner(d, cd));
    }

    /// <summary>
    /// The counter-clockwise edge moved outward by <paramref name="distance"/> (inward when negative), each
    /// point along its corner's mitre; points that (all but) repeat move with the nearest distinct neighbours.
    /// </summary>
    internal static void Offset(List<Vector2> edge, float distance, List<Vector2> result)
    {
        const float same = 1e-6f;
        result.Clear();
        var n = edge.Count;
        for (var i = 0; i < n; i++)
        {
            var p = edge[i];
            var prev = p;
            for (var k = 1; k < n && Vector2.DistanceSquared(prev, p) < same; k++) prev = edge[(i - k + n) % n];
            var next = p;
            for (var k = 1; k < n && Vector2.DistanceSquared(next, p) < same; k++) next = edge[(i + k) % n];
            if (Vector2.DistanceSquared(prev, p) < same || Vector2.DistanceSquared(next, p) < same)
            {
                result.Add(p);
                continue;
            }
            var n0 = Normal(p - prev);
            var n1 = Normal(next - p);
            var sum = n0 + n1;
            var denominator = 1f + Vector2.Dot(n0, n1);
            var miter = denominator > 1e-4f ? sum / denominator : n0;
            var length = miter.Length();
            if (length > MiterLimit) miter *= MiterLimit / length;
            result.Add(p + miter * distance);
        }
    }

    /// <summary>The outward unit normal of a counter-clockwise edge's direction: to its right.</summary>
    private static Vector2 Normal(Vector2 direction)
    {
        var n = new Vector2(direction.Y, -direction.X);
        var length = n.Length();
        return length > 0 ? n / length : Vector2.Zero;
    }

    private static float Extent(List<Vector2> points)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return MathF.Min(maxX - minX, maxY - minY);
    }
}
