using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Desktop;

/// <summary>
/// Where in a large bake its drawing lies, in squares of <see cref="Cell"/> pixels: the squares any layer
/// reaches into (its shape, or its text's box, a little beyond for its fade), joined into rectangles row by
/// row. A bake drawn as those rectangles leaves out the empty parts of its box (between a sunburst's rays,
/// inside a ring), and each rectangle may be left out where something opaque hides it. Every square is in
/// one rectangle at most, so no pixel is drawn twice. Only worth it where it leaves out much: the GL shades
/// the pixels along every rectangle's edge in small blocks, so many rectangles cost something of their own.
/// </summary>
internal static class ArtCells
{
    public const int Cell = 16;
    /// <summary>Bakes smaller than this on a side are drawn as their (cut-cornered) box.</summary>
    public const int SmallestSide = 96;
    /// <summary>Pixels beyond a layer's edge that still count as its drawing: its fade and the texture's filtering.</summary>
    private const float Margin = 1.5f;

    /// <summary>
    /// The rectangles (x0, y0, x1, y1 in the bake's pixels, y down) that hold the drawing of a bake
    /// <paramref name="width"/> x <paramref name="height"/> with the sprite's centre at (<paramref name="cx"/>,
    /// <paramref name="cy"/>); null when the bake is small, or its drawing fills more than seven tenths of
    /// <paramref name="worthBelow"/> pixels anyway.
    /// </summary>
    public static Vector4[]? Of(SpritePainter painter, Sprite sprite, Vector2 scale, int width, int height, int cx, int cy, float worthBelow)
    {
        if (width < SmallestSide || height < SmallestSide) return null;
        var columns = (width + Cell - 1) / Cell;
        var rows = (height + Cell - 1) / Cell;
        var marked = new bool[columns * rows];
        var outer = new List<Vector2>(64);
        var inner = new List<Vector2>(64);
        var box = new List<Vector2>(4);
        var size2 = Vector2.Abs(scale);
        foreach (var layer in sprite.Layers)
        {
            var c = layer.Offset * scale;
            var size = layer.Size * size2;
            var (sin, cos) = layer.Rotation == 0f ? (0f, 1f) : MathF.SinCos(layer.Rotation * MathF.PI / 180f);
            // A point of the layer (y up, about its centre) turned with it, in the bake's pixels (y down).
            Vector2 Place(Vector2 p) => new(cx + c.X + p.X * cos - p.Y * sin, cy - (c.Y + p.X * sin + p.Y * cos));
            if (layer.Shape != Shape.None && size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y))
            {
                ShapeGeometry.Fill(layer.Shape, size, layer.Roundness, layer.Thickness, 1f, outer, inner);
                if (outer.Count == 0) ShapeGeometry.Outline(layer.Shape, size, layer.Roundness, 1f, outer);
                for (var i = 0; i < outer.Count; i++) outer[i] = Place(outer[i]);
                for (var i = 0; i < inner.Count; i++) inner[i] = Place(inner[i]);
                Mark(marked, columns, rows, outer, ShapeGeometry.IsBand(layer.Shape) ? inner : null);
            }
            if (!string.IsNullOrEmpty(layer.Text))
            {
                var (hw, hh) = painter.TextHalfBox(layer, size);
                if (hw <= 0) continue;
                box.Clear();
                box.Add(Place(new Vector2(-hw, -hh)));
                box.Add(Place(new Vector2(hw, -hh)));
                box.Add(Place(new Vector2(hw, hh)));
                box.Add(Place(new Vector2(-hw, hh)));
                Mark(marked, columns, rows, box, null);
            }
        }

        var rects = new List<Vector4>();
        var open = new List<int>();
        long area = 0;
        for (var r = 0; r < rows; r++)
        {
            var y0 = r * Cell;
            var y1 = Math.Min(height, y0 + Cell);
            for (var col = 0; col < columns;)
            {
                if (!marked[r * columns + col]) { col++; continue; }
                var start = col;
                while (col < columns && marked[r * columns + col]) col++;
                var x0 = start * Cell;
                var x1 = Math.Min(width, col * Cell);
                area += (long)(x1 - x0) * (y1 - y0);
                // The same run as in the row above goes on down the rectangle it started.
                var k = rects.FindLastIndex(q => q.X == x0 && q.Z == x1 && (int)q.W == y0);
                if (k >= 0) rects[k] = rects[k] with { W = y1 };
                else rects.Add(new Vector4(x0, y0, x1, y1));
            }
        }
        return area < 0.7f * worthBelow ? rects.ToArray() : null;
    }

    /// <summary>Marks the squares a polygon reaches into, less those wholly inside its hole (a band's inner edge), if any.</summary>
    private static void Mark(bool[] marked, int columns, int rows, List<Vector2> polygon, List<Vector2>? hole)
    {
        if (polygon.Count < 3) return;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in polygon)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        var r0 = Math.Max(0, (int)MathF.Floor((top - Margin) / Cell));
        var r1 = Math.Min(rows - 1, (int)MathF.Floor((bottom + Margin) / Cell));
        for (var r = r0; r <= r1; r++)
        {
            if (!Span(polygon, r * Cell - Margin, (r + 1) * Cell + Margin, out var left, out var right)) continue;
            var c0 = Math.Max(0, (int)MathF.Floor((left - Margin) / Cell));
            var c1 = Math.Min(columns - 1, (int)MathF.Floor((right + Margin) / Cell));
            for (var col = c0; col <= c1; col++)
            {
                if (hole != null && Inside(hole, col * Cell - Margin, r * Cell - Margin, (col + 1) * Cell + Margin, (r + 1) * Cell + Margin)) continue;
                marked[r * columns + col] = true;
            }
        }
    }

    /// <summary>The least and most x of the polygon between two heights (the polygon cut to that band).</summary>
    private static bool Span(List<Vector2> polygon, float y0, float y1, out float left, out float right)
    {
        left = float.MaxValue;
        right = float.MinValue;
        var n = polygon.Count;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            if (a.Y >= y0 && a.Y <= y1) { left = MathF.Min(left, a.X); right = MathF.Max(right, a.X); }
            // Where the edge crosses either height.
            Cross(a, b, y0, ref left, ref right);
            Cross(a, b, y1, ref left, ref right);
        }
        return left <= right;
    }

    private static void Cross(Vector2 a, Vector2 b, float y, ref float left, ref float right)
    {
        if ((a.Y - y) * (b.Y - y) >= 0) return;
        var x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
        left = MathF.Min(left, x);
        right = MathF.Max(right, x);
    }

    /// <summary>Whether a box lies wholly inside a convex polygon (all four corners on its inner side).</summary>
    private static bool Inside(List<Vector2> convex, float x0, float y0, float x1, float y1)
    {
        if (convex.Count < 3) return false;
        // The polygon's turn (its points were turned and flipped to y down), so "inside" is the same side for every edge.
        var sign = MathF.Sign(ShapeGeometry.SignedArea(convex));
        if (sign == 0) return false;
        Span<Vector2> corners = stackalloc Vector2[] { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) };
        for (var i = 0; i < convex.Count; i++)
        {
            var a = convex[i];
            var b = convex[(i + 1) % convex.Count];
            foreach (var p in corners)
                if (MathF.Sign((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X)) != sign) return false;
        }
        return true;
    }
}
