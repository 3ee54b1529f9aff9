using System.Numerics;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Draws shapes into a <see cref="DrawList"/> with the white texel of the font texture, so shapes and
/// text share one batch. Positions are logical screen points (y up); the painter turns them into
/// raylib's y-down coordinates. A shape's outline is worked out once for each size, roundness and pixel
/// scale and kept, so a screen that doesn't change computes no geometry.
/// </summary>
internal sealed class ShapePainter
{
    private const int CacheLimit = 1024;

    private readonly record struct Key(Shape Shape, bool Stroke, float W, float H, float Roundness, float Band, float Detail, float Fill);

    private readonly Dictionary<Key, Vector2[]> _cache = new();
    private readonly List<Vector2> _tris = new(512);
    private readonly FontSet _fonts;

    public ShapePainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The texture holding the white texel shapes are drawn with (its name, once made).</summary>
    public uint TextureId => _fonts.TextureId;

    /// <summary>Height of the logical screen, for flipping y.</summary>
    public float ViewHeight { get; set; } = 960f;
    /// <summary>Device pixels per logical pixel, for choosing how smooth curves are.</summary>
    public float Detail { get; set; } = 1f;

    /// <param name="center">Centre in logical screen points, y up.</param>
    /// <param name="rotation">Degrees, counter-clockwise.</param>
    /// <param name="fill">0..1: only the left part of the shape is drawn (before rotation).</param>
    public void Fill(DrawList list, Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float thickness, EngineColor color, float fill = 1f)
    {
        if (color.a <= 0f || shape == Shape.None) return;
        fill = Math.Clamp(fill, 0f, 1f);
        var quads = Geometry(new Key(shape, false, size.X, size.Y, roundness, thickness, Detail, fill));
        Emit(list, quads, center, rotation, color);
    }

    public void Stroke(DrawList list, Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float width, EngineColor color)
    {
        if (color.a <= 0f || shape == Shape.None) return;
        var quads = Geometry(new Key(shape, true, size.X, size.Y, roundness, width, Detail, 1f));
        Emit(list, quads, center, rotation, color);
    }

    /// <summary>An axis-aligned rectangle given by its top-left corner in raylib coordinates (y down).</summary>
    public void RectangleTopLeft(DrawList list, float x, float y, float w, float h, EngineColor color)
    {
        if (color.a <= 0f || !(w > 0 && h > 0)) return;
        list.Begin(DrawList.FontTexture, color);
        list.Rect(x, y, x + w, y + h, _fonts.WhiteU, _fonts.WhiteV, _fonts.WhiteU, _fonts.WhiteV);
        list.End();
    }

    private Vector2[] Geometry(in Key key)
    {
        if (_cache.TryGetValue(key, out var quads)) return quads;
        _tris.Clear();
        var size = new Vector2(key.W, key.H);
        if (key.Stroke) ShapeGeometry.Stroke(key.Shape, size, key.Roundness, key.Band, key.Detail, _tris);
        else
        {
            ShapeGeometry.Fill(key.Shape, size, key.Roundness, key.Band, key.Detail, _tris);
            if (key.Fill < 1f)
            {
                var clipped = ShapeGeometry.ClipRight(_tris, -size.X / 2f + size.X * key.Fill);
                _tris.Clear();
                _tris.AddRange(clipped);
            }
        }
        quads = ToQuads(_tris);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[key] = quads;
        return quads;
    }

    /// <summary>
    /// Pairs triangles a-b-c, a-c-d (as fans and bands come) into the quad a-b-c-d; a triangle without
    /// such a partner becomes a quad with its last corner twice.
    /// </summary>
    internal static Vector2[] ToQuads(List<Vector2> tris)
    {
        var quads = new List<Vector2>(tris.Count / 3 * 4);
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            var a = tris[t];
            var b = tris[t + 1];
            var c = tris[t + 2];
            if (t + 5 < tris.Count && tris[t + 3] == a && tris[t + 4] == c)
            {
                quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(tris[t + 5]);
                t += 3;
            }
            else
            {
                quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(c);
            }
        }
        return quads.ToArray();
    }

    private void Emit(DrawList list, Vector2[] quads, Vector2 center, float rotation, EngineColor color)
    {
        if (quads.Length == 0) return;
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * MathF.PI / 180f);
        var u = _fonts.WhiteU;
        var v = _fonts.WhiteV;
        var h = ViewHeight;
        list.Begin(DrawList.FontTexture, color);
        for (var i = 0; i + 3 < quads.Length; i += 4)
        {
            var a = quads[i];
            var b = quads[i + 1];
            var c = quads[i + 2];
            var d = quads[i + 3];
            list.Quad(
                center.X + a.X * cos - a.Y * sin, h - (center.Y + a.X * sin + a.Y * cos), u, v,
                center.X + b.X * cos - b.Y * sin, h - (center.Y + b.X * sin + b.Y * cos), u, v,
                center.X + c.X * cos - c.Y * sin, h - (center.Y + c.X * sin + c.Y * cos), u, v,
                center.X + d.X * cos - d.Y * sin, h - (center.Y + d.X * sin + d.Y * cos), u, v);
        }
        list.End();
    }
}
