using Raylib_cs;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// The quads of one picture, collected in drawing order and drawn in as few batches as the picture
/// allows. Quads come in items (a shape, a line of text, a sprite), each with one texture and one colour;
/// an opaque item (the solid inside of an opaque shape) is drawn without blending. An item may say what it
/// hides (a box it covers completely): what a later item hides wholly is not drawn at all, and a plain
/// rectangle is cut round what later boxes hide of it. When drawn, an
/// item may move back to join an earlier batch of the same texture and blending as long as nothing it would
/// jump over overlaps it, so what is on top stays on top. Colours are premultiplied by alpha. Nothing is
/// allocated once the buffers have grown to the size of the busiest frame.
/// </summary>
internal sealed class DrawList
{
    public struct Vertex
    {
        public float X, Y, U, V;
    }

    private struct Item
    {
        public uint Texture;
        public bool Opaque;
        public bool Hidden;           // wholly under a later item's box
        public int First, Count;      // vertices, four per quad
        public byte R, G, B, A;
        public float X0, Y0, X1, Y1;  // bounds
        public byte Hides;            // boxes it covers completely: none, one or two
        public bool Trims;            // one axis-aligned rectangle, cut round the covers above it
        public bool Parts;            // quads that do not overlap, any of which may be left out where a cover hides it
        public float HX0, HY0, HX1, HY1; // the boxes it covers completely
        public float GX0, GY0, GX1, GY1;
        public int Next;              // next item of the same batch, -1 at the end
    }

    private struct Batch
    {
        public uint Texture;
        public bool Opaque;
        public int Head, Tail;
        public float X0, Y0, X1, Y1;
    }

    /// <summary>The largest boxes that hide what is under them, kept while looking for what they hide.</summary>
    private const int Covers = 8;

    /// <summary>
    /// What a cover must hide of a rectangle (in the list's units, squared) to split it into pieces round
    /// it, unless it hides a quarter of it.
    /// </summary>
    private const float WorthCutting = 128f * 128f;

    /// <summary>The most rectangles an item cut round the covers above it becomes.</summary>
    private const int MostPieces = 16;

    private Vertex[] _vertices = new Vertex[2048];
    private int _vertexCount;
    private Item[] _items = new Item[128];
    private int _itemCount;
    private Batch[] _batches = new Batch[16];
    private readonly (float x0, float y0, float x1, float y1, float area)[] _covers = new (float, float, float, float, float)[Covers];
    private bool _open;

    /// <summary>Stands for the sprite atlas's texture, which is only known once this frame's sprites are baked.</summary>
    public const uint SpriteAtlasTexture = uint.MaxValue;

    /// <summary>
    /// Stands for the font texture (text, and shapes drawn with its white texel). Pictures are painted on a
    /// worker while the window opens, before the texture exists, so its name is given when drawing.
    /// </summary>
    public const uint FontTexture = uint.MaxValue - 1;

    /// <summary>Stands for the texture of the scenery's tiles.</summary>
    public const uint TileTexture = uint.MaxValue - 2;

    /// <summary>Whether items that may be are cut round what later boxes hide of them (<see cref="TrimUnder"/>).</summary>
    public bool CutsUnderCovers { get; set; } = true;

    public int ItemCount => _itemCount;
    public int QuadCount => _vertexCount / 4;
    /// <summary>Batches (texture or blending switches) the last <see cref="Draw"/> made.</summary>
    public int LastBatchCount { get; private set; }
    /// <summary>Items the last <see cref="Draw"/> left out because later ones hid them.</summary>
    public int LastHiddenCount { get; private set; }

    public void Clear()
    {
        _vertexCount = 0;
        _itemCount = 0;
        _open = false;
    }

    /// <summary>
    /// Starts an item: the quads that follow share a texture and a colour, and are blended over what is
    /// under them unless <paramref name="opaque"/>, when they replace it (for quads whose every pixel is
    /// opaque, or to erase).
    /// </summary>
    public void Begin(uint texture, EngineColor color, bool opaque = false)
    {
        if (_open) End();
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var (r, g, b, a) = Premultiply(color);
        _items[_itemCount] = new Item
        {
            Texture = texture, Opaque = opaque, First = _vertexCount, R = r, G = g, B = b, A = a,
            X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue, Next = -1,
        };
        _open = true;
    }

    /// <summary>Ends the item; an item without quads is dropped.</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        ref var item = ref _items[_itemCount];
        item.Count = _vertexCount - item.First;
        // A clear item drawn without blending erases; a clear blended one shows nothing.
        if (item.Count > 0 && (item.A > 0 || item.Opaque)) _itemCount++;
        else _vertexCount = item.First;
    }

    /// <summary>
    /// The open item covers this box (top-left and bottom-right corner) completely: nothing wholly under it
    /// need be drawn. An item may name two (a rounded panel: its middle across and its middle down).
    /// </summary>
    public void Hides(float x0, float y0, float x1, float y1)
    {
        if (!_open || !(x1 > x0 && y1 > y0)) return;
        ref var item = ref _items[_itemCount];
        if (item.Hides == 0) (item.HX0, item.HY0, item.HX1, item.HY1) = (x0, y0, x1, y1);
        else if (item.Hides == 1) (item.GX0, item.GY0, item.GX1, item.GY1) = (x0, y0, x1, y1);
        else return;
        item.Hides++;
    }

    /// <summary>
    /// The open item is one axis-aligned rectangle (added by <see cref="Rect"/>) whose texture runs evenly
    /// across it, so it can be cut anywhere without a pixel changing: what later covers hide is cut out of
    /// it, leaving up to four rectangles round each.
    /// </summary>
    public void TrimUnder()
    {
        if (_open) _items[_itemCount].Trims = true;
    }

    /// <summary>
    /// The open item's quads do not overlap each other: a quad a later cover wholly hides is left out on its
    /// own (made empty), whatever becomes of the rest.
    /// </summary>
    public void HidePartsUnder()
    {
        if (_open) _items[_itemCount].Parts = true;
    }

    /// <summary>
    /// A quad given by its corners in order around it (a, b, c, d): drawn as the triangles a-b-c and
    /// a-c-d, so two triangles of a fan or of a band make one quad.
    /// </summary>
    public void Quad(float ax, float ay, float au, float av, float bx, float by, float bu, float bv,
        float cx, float cy, float cu, float cv, float dx, float dy, float du, float dv)
    {
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var v = _vertices.AsSpan(_vertexCount, 4);
        v[0] = new Vertex { X = ax, Y = ay, U = au, V = av };
        v[1] = new Vertex { X = bx, Y = by, U = bu, V = bv };
        v[2] = new Vertex { X = cx, Y = cy, U = cu, V = cv };
        v[3] = new Vertex { X = dx, Y = dy, U = du, V = dv };
        _vertexCount += 4;
        ref var item = ref _items[_itemCount];
        item.X0 = MathF.Min(item.X0, MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)));
        item.Y0 = MathF.Min(item.Y0, MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)));
        item.X1 = MathF.Max(item.X1, MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx)));
        item.Y1 = MathF.Max(item.Y1, MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy)));
    }

    /// <summary>An axis-aligned textured rectangle, (x0, y0) its top-left corner.</summary>
    public void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) =>
        Quad(x0, y0, u0, v0, x0, y1, u0, v1, x1, y1, u1, v1, x1, y0, u1, v0);

    /// <summary>The vertices of an item as it will be drawn, after <see cref="PlanBatches"/> (for tests).</summary>
    internal Span<Vertex> VerticesOf(int item) => _vertices.AsSpan(_items[item].First, _items[item].Count);

    /// <summary>The vertices from <paramref name="first"/> on, as they stand (for tests).</summary>
    public Span<Vertex> VerticesFrom(int first, int count) => _vertices.AsSpan(first, count);

    /// <summary>
    /// Draws everything collected through raylib's batch (inside a texture or drawing mode, with
    /// premultiplied blending set), then clears.
    /// </summary>
    /// <param name="font">The texture that <see cref="FontTexture"/> stands for.</param>
    /// <param name="spriteAtlas">The texture that <see cref="SpriteAtlasTexture"/> stands for.</param>
    /// <param name="tiles">The texture that <see cref="TileTexture"/> stands for.</param>
    public void Draw(uint font, uint spriteAtlas = 0, uint tiles = 0)
    {
        End();
        var batchCount = Order();
        LastBatchCount = batchCount;
        var blending = true;
        for (var b = 0; b < batchCount; b++)
        {
            ref readonly var batch = ref _batches[b];
            if (batch.Opaque == blending)
            {
                // The batch so far is drawn with the blending it was made for.
                Rlgl.DrawRenderBatchActive();
                blending = !batch.Opaque;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            Rlgl.SetTexture(batch.Texture switch
            {
                SpriteAtlasTexture => spriteAtlas,
                FontTexture => font,
                TileTexture => tiles,
                _ => batch.Texture,
            });
            Rlgl.Begin(DrawMode.Quads);
            for (var i = batch.Head; i >= 0; i = _items[i].Next)
            {
                ref readonly var item = ref _items[i];
                Rlgl.Color4ub(item.R, item.G, item.B, item.A);
                var end = item.First + item.Count;
                for (var k = item.First; k < end; k++)
                {
                    ref readonly var v = ref _vertices[k];
                    Rlgl.TexCoord2f(v.U, v.V);
                    Rlgl.Vertex2f(v.X, v.Y);
                }
            }
            Rlgl.End();
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rlgl.SetTexture(0);
        Clear();
    }

    /// <summary>The batches <see cref="Draw"/> would send: each texture with its items in drawing order (for tests).</summary>
    internal List<(uint texture, bool opaque, List<int> items)> PlanBatches()
    {
        End();
        var plan = new List<(uint, bool, List<int>)>();
        var count = Order();
        for (var b = 0; b < count; b++)
        {
            var items = new List<int>();
            for (var i = _batches[b].Head; i >= 0; i = _items[i].Next) items.Add(i);
            plan.Add((_batches[b].Texture, _batches[b].Opaque, items));
        }
        return plan;
    }

    /// <summary>
    /// The pixels the items that are drawn cover inside a box (the picture, in the list's units, scaled to
    /// pixels by <paramref name="scale"/>), counting every layer: how many times over the picture is painted.
    /// </summary>
    internal double Coverage(float x0, float y0, float x1, float y1, float scale)
    {
        End();
        var count = Order();
        Span<(float x, float y)> poly = stackalloc (float, float)[16];
        Span<(float x, float y)> next = stackalloc (float, float)[16];
        double sum = 0;
        for (var b = 0; b < count; b++)
            for (var i = _batches[b].Head; i >= 0; i = _items[i].Next)
            {
                ref readonly var item = ref _items[i];
                for (var k = item.First; k < item.First + item.Count; k += 4)
                {
                    var n = 4;
                    for (var c = 0; c < 4; c++) poly[c] = (_vertices[k + c].X, _vertices[k + c].Y);
                    n = ClipPolygon(poly, n, next, 0, x0, true); n = ClipPolygon(next, n, poly, 0, x1, false);
                    n = ClipPolygon(poly, n, next, 1, y0, true); n = ClipPolygon(next, n, poly, 1, y1, false);
                    double area = 0;
                    for (var c = 0; c < n; c++)
                    {
                        var (ax, ay) = poly[c];
                        var (bx, by) = poly[(c + 1) % n];
                        area += ax * by - bx * ay;
                    }
                    sum += Math.Abs(area) / 2;
                }
            }
        return sum * scale * scale;
    }

    /// <summary>Keeps the part of a polygon on one side of a line x = at (axis 0) or y = at (axis 1).</summary>
    private static int ClipPolygon(Span<(float x, float y)> from, int n, Span<(float x, float y)> into, int axis, float at, bool keepAbove)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % n];
            var av = axis == 0 ? a.x : a.y;
            var bv = axis == 0 ? b.x : b.y;
            var aIn = keepAbove ? av >= at : av <= at;
            var bIn = keepAbove ? bv >= at : bv <= at;
            if (aIn && m < into.Length) into[m++] = a;
            if (aIn != bIn && m < into.Length)
            {
                var t = (at - av) / (bv - av);
                into[m++] = (a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
            }
        }
        return m;
    }

    /// <summary>
    /// Leaves out what later items hide, then groups the rest into batches of one texture and blending
    /// each, keeping every overlap in its order.
    /// </summary>
    private int Order()
    {
        HideCovered();
        var count = 0;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            item.Next = -1;
            if (item.Hidden) continue;
            var target = -1;
            for (var b = count - 1; b >= 0; b--)
            {
                if (_batches[b].Texture == item.Texture && _batches[b].Opaque == item.Opaque) target = b;
                if (Overlaps(b, in item)) break;
            }
            if (target < 0)
            {
                if (count == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
                target = count++;
                _batches[target] = new Batch { Texture = item.Texture, Opaque = item.Opaque, Head = i, Tail = i, X0 = item.X0, Y0 = item.Y0, X1 = item.X1, Y1 = item.Y1 };
                continue;
            }
            ref var batch = ref _batches[target];
            _items[batch.Tail].Next = i;
            batch.Tail = i;
            batch.X0 = MathF.Min(batch.X0, item.X0);
            batch.Y0 = MathF.Min(batch.Y0, item.Y0);
            batch.X1 = MathF.Max(batch.X1, item.X1);
            batch.Y1 = MathF.Max(batch.Y1, item.Y1);
        }
        return count;
    }

    /// <summary>From the top down: an item that lies wholly inside the box of one drawn over it is hidden.</summary>
    private void HideCovered()
    {
        var covers = 0;
        var hidden = 0;
        for (var i = _itemCount - 1; i >= 0; i--)
        {
            ref var item = ref _items[i];
            item.Hidden = false;
            for (var c = 0; c < covers; c++)
            {
                ref readonly var k = ref _covers[c];
                if (item.X0 >= k.x0 && item.Y0 >= k.y0 && item.X1 <= k.x1 && item.Y1 <= k.y1)
                {
                    item.Hidden = true;
                    hidden++;
                    break;
                }
            }
            if (!item.Hidden && item.Trims && item.Count == 4 && covers > 0 && CutsUnderCovers)
            {
                Cut(ref item, covers);
                if (item.Hidden) hidden++;
            }
            if (!item.Hidden && item.Parts && covers > 0) HideParts(in item, covers);
            if (item.Hidden || item.Hides == 0) continue;
            KeepCover(ref covers, (item.HX0, item.HY0, item.HX1, item.HY1, (item.HX1 - item.HX0) * (item.HY1 - item.HY0)));
            if (item.Hides == 2) KeepCover(ref covers, (item.GX0, item.GY0, item.GX1, item.GY1, (item.GX1 - item.GX0) * (item.GY1 - item.GY0)));
        }
        LastHiddenCount = hidden;
    }

    /// <summary>Empties the quads of an item that a cover wholly hides (all four corners at its first).</summary>
    private void HideParts(in Item item, int covers)
    {
        var v = _vertices.AsSpan(item.First, item.Count);
        for (var q = 0; q + 3 < v.Length; q += 4)
        {
            var x0 = MathF.Min(MathF.Min(v[q].X, v[q + 1].X), MathF.Min(v[q + 2].X, v[q + 3].X));
            var x1 = MathF.Max(MathF.Max(v[q].X, v[q + 1].X), MathF.Max(v[q + 2].X, v[q + 3].X));
            var y0 = MathF.Min(MathF.Min(v[q].Y, v[q + 1].Y), MathF.Min(v[q + 2].Y, v[q + 3].Y));
            var y1 = MathF.Max(MathF.Max(v[q].Y, v[q + 1].Y), MathF.Max(v[q + 2].Y, v[q + 3].Y));
            for (var c = 0; c < covers; c++)
            {
                ref readonly var k = ref _covers[c];
                if (x0 < k.x0 || y0 < k.y0 || x1 > k.x1 || y1 > k.y1) continue;
                v[q + 1] = v[q + 2] = v[q + 3] = v[q];
                break;
            }
        }
    }

    /// <summary>
    /// Cuts out of a rectangle item what the covers above it hide: it becomes the rectangles round them
    /// (<see cref="BoxCut"/>), its texture running on across them as it did, drawn once at every pixel it
    /// showed outside the covers. A cover that would split it while hiding little of it (less than a
    /// quarter, and less than <see cref="WorthCutting"/>) is passed over; one that crosses no cover is left
    /// as it is; one they hide between them is hidden.
    /// </summary>
    private void Cut(ref Item item, int covers)
    {
        if (!Rectangle(item.First, out var x0, out var y0, out var x1, out var y1, out var u0, out var v0, out var u1, out var v1)) return;
        Span<(float x0, float y0, float x1, float y1)> pieces = stackalloc (float, float, float, float)[MostPieces];
        pieces[0] = (x0, y0, x1, y1);
        var n = 1;
        // Pieces for a cover that hides little of it are not worth it: their edges cost more than it saves.
        var least = MathF.Min((x1 - x0) * (y1 - y0) / 4f, WorthCutting);
        for (var c = 0; c < covers; c++)
        {
            ref readonly var k = ref _covers[c];
            n = BoxCut.Subtract(pieces, n, k.x0, k.y0, k.x1, k.y1, least);
        }
        if (n == 1 && pieces[0] == (x0, y0, x1, y1)) return;
        if (n == 0)
        {
            item.Hidden = true;
            return;
        }
        if (n > 1)
        {
            // The pieces go after every quad of the frame, where nothing else reads.
            if (_vertexCount + 4 * n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + 4 * n));
            item.First = _vertexCount;
            _vertexCount += 4 * n;
        }
        item.Count = 4 * n;
        (item.X0, item.Y0, item.X1, item.Y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var v = _vertices.AsSpan(item.First, item.Count);
        for (var i = 0; i < n; i++)
        {
            var (a, b, c, d) = pieces[i];
            float U(float x) => u0 + (u1 - u0) * (x - x0) / (x1 - x0);
            float V(float y) => v0 + (v1 - v0) * (y - y0) / (y1 - y0);
            var (ua, vb, uc, vd) = (U(a), V(b), U(c), V(d));
            // Corners as Rect puts them: top-left, bottom-left, bottom-right, top-right.
            v[4 * i] = new Vertex { X = a, Y = b, U = ua, V = vb };
            v[4 * i + 1] = new Vertex { X = a, Y = d, U = ua, V = vd };
            v[4 * i + 2] = new Vertex { X = c, Y = d, U = uc, V = vd };
            v[4 * i + 3] = new Vertex { X = c, Y = b, U = uc, V = vb };
            (item.X0, item.Y0) = (MathF.Min(item.X0, a), MathF.Min(item.Y0, b));
            (item.X1, item.Y1) = (MathF.Max(item.X1, c), MathF.Max(item.Y1, d));
        }
    }

    /// <summary>
    /// The quad at <paramref name="first"/> as an axis-aligned rectangle whose texture runs along its sides
    /// (u with x, v with y, whichever corner the quad starts at); false for any other quad.
    /// </summary>
    private bool Rectangle(int first, out float x0, out float y0, out float x1, out float y1, out float u0, out float v0, out float u1, out float v1)
    {
        var q = _vertices.AsSpan(first, 4);
        x0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X));
        x1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        y0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y));
        y1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        (u0, v0, u1, v1) = (0f, 0f, 0f, 0f);
        if (!(x1 > x0 && y1 > y0)) return false;
        var seen = 0;
        for (var i = 0; i < 4; i++)
        {
            ref readonly var p = ref q[i];
            var left = p.X == x0;
            var top = p.Y == y0;
            if (!left && p.X != x1 || !top && p.Y != y1) return false;
            seen |= 1 << ((left ? 0 : 1) + (top ? 0 : 2));
            if (left) u0 = p.U; else u1 = p.U;
            if (top) v0 = p.V; else v1 = p.V;
        }
        if (seen != 15) return false;
        // Each side keeps one texture coordinate along it.
        for (var i = 0; i < 4; i++)
        {
            ref readonly var p = ref q[i];
            if (p.U != (p.X == x0 ? u0 : u1) || p.V != (p.Y == y0 ? v0 : v1)) return false;
        }
        return true;
    }

    /// <summary>Keeps the largest boxes.</summary>
    private void KeepCover(ref int covers, (float x0, float y0, float x1, float y1, float area) box)
    {
        if (covers < Covers) _covers[covers++] = box;
        else
        {
            var smallest = Smallest(covers);
            if (_covers[smallest].area < box.area) _covers[smallest] = box;
        }
    }

    private int Smallest(int count)
    {
        var smallest = 0;
        for (var c = 1; c < count; c++)
            if (_covers[c].area < _covers[smallest].area) smallest = c;
        return smallest;
    }

    private bool Overlaps(int batch, in Item item)
    {
        ref readonly var b = ref _batches[batch];
        if (!Overlaps(b.X0, b.Y0, b.X1, b.Y1, in item)) return false;
        for (var i = b.Head; i >= 0; i = _items[i].Next)
            if (Overlaps(_items[i].X0, _items[i].Y0, _items[i].X1, _items[i].Y1, in item)) return true;
        return false;
    }

    private static bool Overlaps(float x0, float y0, float x1, float y1, in Item item) =>
        x0 < item.X1 && item.X0 < x1 && y0 < item.Y1 && item.Y0 < y1;

    public static (byte r, byte g, byte b, byte a) Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new EngineColor(c.r * a, c.g * a, c.b * a, a).ToBytes();
    }
}
