using Raylib_cs;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// The quads of one picture, collected in drawing order and drawn in as few texture switches as the
/// picture allows. Quads come in items (a shape, a line of text, a sprite), each with one texture; when
/// drawn, an item may move back to join an earlier item of the same texture as long as nothing it
/// would jump over overlaps it, so what is on top stays on top. Colours are premultiplied by alpha.
/// Nothing is allocated once the buffers have grown to the size of the busiest frame.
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
        public int First, Count;      // vertices, four per quad
        public byte R, G, B, A;
        public float X0, Y0, X1, Y1;  // bounds
        public int Next;              // next item of the same batch, -1 at the end
    }

    private struct Batch
    {
        public uint Texture;
        public int Head, Tail;
        public float X0, Y0, X1, Y1;
    }

    private Vertex[] _vertices = new Vertex[2048];
    private int _vertexCount;
    private Item[] _items = new Item[128];
    private int _itemCount;
    private Batch[] _batches = new Batch[16];
    private bool _open;

    /// <summary>Stands for the sprite atlas's texture, which is only known once this frame's sprites are baked.</summary>
    public const uint SpriteAtlasTexture = uint.MaxValue;

    /// <summary>
    /// Stands for the font texture (text, and shapes drawn with its white texel). Pictures are painted on a
    /// worker while the window opens, before the texture exists, so its name is given when drawing.
    /// </summary>
    public const uint FontTexture = uint.MaxValue - 1;

    public int ItemCount => _itemCount;
    /// <summary>Index the next vertex will get (for <see cref="SetRectUv"/>).</summary>
    public int VertexCount => _vertexCount;
    public int QuadCount => _vertexCount / 4;
    /// <summary>Texture switches the last <see cref="Draw"/> made.</summary>
    public int LastBatchCount { get; private set; }

    public void Clear()
    {
        _vertexCount = 0;
        _itemCount = 0;
        _open = false;
    }

    /// <summary>Starts an item: the quads that follow share a texture and a colour.</summary>
    public void Begin(uint texture, EngineColor color)
    {
        if (_open) End();
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var (r, g, b, a) = Premultiply(color);
        _items[_itemCount] = new Item
        {
            Texture = texture, First = _vertexCount, R = r, G = g, B = b, A = a,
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
        if (item.Count > 0 && item.A > 0) _itemCount++;
        else _vertexCount = item.First;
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

    /// <summary>Sets the texture coordinates of a quad added by <see cref="Rect"/> (or with its corners in that order).</summary>
    public void SetRectUv(int first, float u0, float v0, float u1, float v1)
    {
        var v = _vertices.AsSpan(first, 4);
        v[0].U = u0; v[0].V = v0;
        v[1].U = u0; v[1].V = v1;
        v[2].U = u1; v[2].V = v1;
        v[3].U = u1; v[3].V = v0;
    }

    /// <summary>
    /// Draws everything collected through raylib's batch (inside a texture or drawing mode), then clears.
    /// </summary>
    /// <param name="font">The texture that <see cref="FontTexture"/> stands for.</param>
    /// <param name="spriteAtlas">The texture that <see cref="SpriteAtlasTexture"/> stands for.</param>
    public void Draw(uint font, uint spriteAtlas = 0)
    {
        End();
        var batchCount = Order();
        LastBatchCount = batchCount;
        for (var b = 0; b < batchCount; b++)
        {
            var texture = _batches[b].Texture;
            Rlgl.SetTexture(texture switch
            {
                SpriteAtlasTexture => spriteAtlas,
                FontTexture => font,
                _ => texture,
            });
            Rlgl.Begin(DrawMode.Quads);
            for (var i = _batches[b].Head; i >= 0; i = _items[i].Next)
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
        Rlgl.SetTexture(0);
        Clear();
    }

    /// <summary>The batches <see cref="Draw"/> would send: each texture with its items in drawing order (for tests).</summary>
    internal List<(uint texture, List<int> items)> PlanBatches()
    {
        End();
        var plan = new List<(uint, List<int>)>();
        var count = Order();
        for (var b = 0; b < count; b++)
        {
            var items = new List<int>();
            for (var i = _batches[b].Head; i >= 0; i = _items[i].Next) items.Add(i);
            plan.Add((_batches[b].Texture, items));
        }
        return plan;
    }

    /// <summary>Groups the items into batches of one texture each, keeping every overlap in its order.</summary>
    private int Order()
    {
        var count = 0;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            item.Next = -1;
            var target = -1;
            for (var b = count - 1; b >= 0; b--)
            {
                if (_batches[b].Texture == item.Texture) target = b;
                if (Overlaps(b, in item)) break;
            }
            if (target < 0)
            {
                if (count == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
                target = count++;
                _batches[target] = new Batch { Texture = item.Texture, Head = i, Tail = i, X0 = item.X0, Y0 = item.Y0, X1 = item.X1, Y1 = item.Y1 };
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
