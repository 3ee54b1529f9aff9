using System.Numerics;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Draws shapes into a <see cref="DrawList"/> with the white texel of the font texture, so shapes and
/// text share one batch. Positions are logical screen points (y up); the painter turns them into
/// raylib's y-down coordinates. Edges are smoothed over one device pixel (<see cref="ShapeMesh"/>); the
/// solid inside of an opaque shape is drawn without blending, and a plain opaque box says what it
/// hides, so what lies wholly under it is not drawn; a plain rectangle's inside is cut round what later
/// boxes hide of it. A shape's quads are worked out once for each size,
/// roundness and pixel scale and kept, so a screen that doesn't change computes no geometry.
/// </summary>
internal sealed class ShapePainter
{
    private const int CacheLimit = 1024;

    private readonly record struct Key(Shape Shape, bool Stroke, float W, float H, float Roundness, float Band, float Detail, float Fill);

    private readonly Dictionary<Key, ShapeMesh> _cache = new();
    private readonly ShapeMeshBuilder _builder = new();
    private readonly FontSet _fonts;

    public ShapePainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The texture holding the white texel shapes are drawn with (its name, once made).</summary>
    public uint TextureId => _fonts.TextureId;

    /// <summary>Height of the logical screen, for flipping y.</summary>
    public float ViewHeight { get; set; } = 960f;
    /// <summary>Device pixels per logical pixel: edges fade over one device pixel, and curves are as smooth as it needs.</summary>
    public float Detail { get; set; } = 1f;

    /// <param name="center">Centre in logical screen points, y up.</param>
    /// <param name="rotation">Degrees, counter-clockwise.</param>
    /// <param name="fill">0..1: only the left part of the shape is drawn (before rotation).</param>
    public void Fill(DrawList list, Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float thickness, EngineColor color, float fill = 1f)
    {
        if (color.a <= 0f || shape == Shape.None) return;
        fill = Math.Clamp(fill, 0f, 1f);
        var mesh = Mesh(new Key(shape, false, size.X, size.Y, roundness, thickness, Detail, fill));
        Emit(list, mesh, center, rotation, color, fill >= 1f ? Hidden(shape, size, roundness, rotation) : default);
    }

    public void Stroke(DrawList list, Shape shape, Vector2 center, Vector2 size, float rotation, float roundness, float width, EngineColor color)
    {
        if (color.a <= 0f || shape == Shape.None) return;
        var mesh = Mesh(new Key(shape, true, size.X, size.Y, roundness, width, Detail, 1f));
        Emit(list, mesh, center, rotation, color, default);
    }

    /// <summary>An axis-aligned rectangle given by its top-left corner in raylib coordinates (y down), with hard edges.</summary>
    public void RectangleTopLeft(DrawList list, float x, float y, float w, float h, EngineColor color)
    {
        if (color.a <= 0f || !(w > 0 && h > 0)) return;
        list.Begin(DrawList.FontTexture, color, Opaque(color));
        list.Rect(x, y, x + w, y + h, _fonts.WhiteU, _fonts.WhiteV, _fonts.WhiteU, _fonts.WhiteV);
        if (Opaque(color)) list.Hides(x, y, x + w, y + h);
        list.TrimUnder();
        list.End();
    }

    /// <summary>Makes a box (y down) clear, whatever was there: drawn without blending.</summary>
    public void Erase(DrawList list, float x0, float y0, float x1, float y1)
    {
        list.Begin(DrawList.FontTexture, EngineColor.clear, opaque: true);
        list.Rect(x0, y0, x1, y1, _fonts.WhiteU, _fonts.WhiteV, _fonts.WhiteU, _fonts.WhiteV);
        list.End();
    }

    private static bool Opaque(EngineColor color) => color.a >= 0.999f;

    /// <summary>
    /// Up to two boxes (half sizes about the shape's centre) that the filled shape covers completely, inside
    /// its fade: a rectangle itself, a rounded one its middle across and its middle down, a circle the square
    /// inside it. Zero boxes where there is none worth naming.
    /// </summary>
    private (Vector2 a, Vector2 b) Hidden(Shape shape, Vector2 size, float roundness, float rotation)
    {
        var half = new Vector2(0.5f / MathF.Max(Detail, 0.01f));
        var h = size / 2f;
        switch (shape)
        {
            case Shape.Rectangle when rotation == 0f:
                return (h - half, Vector2.Zero);
            case Shape.RoundedRectangle when rotation == 0f:
            {
                var r = ShapeGeometry.CornerRadius(size, roundness);
                return (new Vector2(h.X, h.Y - r) - half, new Vector2(h.X - r, h.Y) - half);
            }
            case Shape.Circle when size.X == size.Y || rotation == 0f:
                return (h * MathF.Sqrt(0.5f) - half, Vector2.Zero);
            default:
                return (Vector2.Zero, Vector2.Zero);
        }
    }

    private ShapeMesh Mesh(in Key key)
    {
        if (_cache.TryGetValue(key, out var mesh)) return mesh;
        var size = new Vector2(key.W, key.H);
        mesh = key.Stroke
            ? _builder.Stroke(key.Shape, size, key.Roundness, key.Band, key.Detail)
            : _builder.Fill(key.Shape, size, key.Roundness, key.Band, key.Detail, key.Fill);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[key] = mesh;
        return mesh;
    }

    private void Emit(DrawList list, ShapeMesh mesh, Vector2 center, float rotation, EngineColor color, (Vector2 a, Vector2 b) hidden)
    {
        if (mesh.QuadCount == 0) return;
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * MathF.PI / 180f);
        var opaque = Opaque(color);
        list.Begin(DrawList.FontTexture, color, opaque);
        Quads(list, mesh, 0, mesh.SolidQuads, center, sin, cos);
        // One plain quad inside (a rectangle's): what later covers hide may be cut out of it.
        if (mesh.SolidQuads == 1) list.TrimUnder();
        if (opaque)
        {
            var x = center.X;
            var y = ViewHeight - center.Y;
            if (hidden.a.X > 0 && hidden.a.Y > 0) list.Hides(x - hidden.a.X, y - hidden.a.Y, x + hidden.a.X, y + hidden.a.Y);
            if (hidden.b.X > 0 && hidden.b.Y > 0) list.Hides(x - hidden.b.X, y - hidden.b.Y, x + hidden.b.X, y + hidden.b.Y);
        }
        if (mesh.SolidQuads < mesh.QuadCount)
        {
            // The fade is blended over what is under it.
            list.Begin(DrawList.FontTexture, color);
            Quads(list, mesh, mesh.SolidQuads, mesh.QuadCount, center, sin, cos);
        }
        list.End();
    }

    private void Quads(DrawList list, ShapeMesh mesh, int first, int end, Vector2 center, float sin, float cos)
    {
        var corners = mesh.Corners;
        var h = ViewHeight;
        var v = _fonts.WhiteV;
        var solidU = first < mesh.SolidQuads ? _fonts.WhiteU : _fonts.EdgeU;
        var clearU = _fonts.ClearU;
        for (var q = first; q < end; q++)
        {
            ref readonly var a = ref corners[4 * q];
            ref readonly var b = ref corners[4 * q + 1];
            ref readonly var c = ref corners[4 * q + 2];
            ref readonly var d = ref corners[4 * q + 3];
            list.Quad(
                center.X + a.Point.X * cos - a.Point.Y * sin, h - (center.Y + a.Point.X * sin + a.Point.Y * cos), a.Clear ? clearU : solidU, v,
                center.X + b.Point.X * cos - b.Point.Y * sin, h - (center.Y + b.Point.X * sin + b.Point.Y * cos), b.Clear ? clearU : solidU, v,
                center.X + c.Point.X * cos - c.Point.Y * sin, h - (center.Y + c.Point.X * sin + c.Point.Y * cos), c.Clear ? clearU : solidU, v,
                center.X + d.Point.X * cos - d.Point.Y * sin, h - (center.Y + d.Point.X * sin + d.Point.Y * cos), d.Clear ? clearU : solidU, v);
        }
    }
}
