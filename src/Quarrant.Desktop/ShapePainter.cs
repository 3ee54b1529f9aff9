using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Draws shapes into the current frame. Positions are logical screen points (y up); the painter turns
/// them into raylib's y-down coordinates. Drawing goes through raylib's batch as plain triangles.
/// </summary>
internal sealed class ShapePainter
{
    private readonly List<Vector2> _tris = new(512);

    /// <summary>Height of the logical screen, for flipping y.</summary>
    public float ViewHeight { get; set; } = 960f;
    /// <summary>Device pixels per logical pixel, for choosing how smooth curves are.</summary>
    public float Detail { get; set; } = 1f;

    /// <param name="center">Centre in logical screen points, y up.</param>
    /// <param name="rotation">Degrees, counter-clockwise.</param>
    /// <param name="fill">0..1: only the left part of the shape is drawn (before rotation).</param>
    public void Fill(Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float thickness, EngineColor color, float fill = 1f)
    {
        if (color.a <= 0f || shape == Shape.None) return;
        _tris.Clear();
        ShapeGeometry.Fill(shape, size, roundness, thickness, Detail, _tris);
        if (fill < 1f)
        {
            var clipped = ShapeGeometry.ClipRight(_tris, -size.X / 2f + size.X * MathF.Max(0f, fill));
            _tris.Clear();
            _tris.AddRange(clipped);
        }
        Emit(center, rotation, color);
    }

    public void Stroke(Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float width, EngineColor color)
    {
        if (color.a <= 0f) return;
        _tris.Clear();
        ShapeGeometry.Stroke(shape, size, roundness, width, Detail, _tris);
        Emit(center, rotation, color);
    }

    /// <summary>An axis-aligned rectangle given by its top-left corner in raylib coordinates (y down).</summary>
    public static void RectangleTopLeft(float x, float y, float w, float h, EngineColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color.ToRaylib());

    private void Emit(Vector2 center, float rotation, EngineColor color)
    {
        if (_tris.Count == 0) return;
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * MathF.PI / 180f);
        var c = color.ToRaylib();
        // The batch holds a limited number of vertices; hand it the triangles in pieces it can take.
        const int chunk = 3 * 1024;
        for (var start = 0; start < _tris.Count; start += chunk)
        {
            var end = Math.Min(_tris.Count, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var i = start; i < end; i++)
            {
                var p = _tris[i];
                var x = center.X + p.X * cos - p.Y * sin;
                var y = center.Y + p.X * sin + p.Y * cos;
                Rlgl.Vertex2f(x, ViewHeight - y);
            }
            Rlgl.End();
        }
    }
}
