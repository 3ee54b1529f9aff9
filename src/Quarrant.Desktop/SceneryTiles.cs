using System.Numerics;
using Raylib_cs;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// The standing land of a scene (sprites marked as scenery that come first in the drawing order) drawn
/// from square tiles baked once: each tile holds the camera's background and every scenery sprite that
/// reaches into it, so a land of many overlapping sprites costs one opaque layer of pixels a frame. Tiles
/// are placed on a grid fixed to the world, on whole pixels, and kept in one texture, the least recently
/// shown given up first; a tile whose sprites moved, changed or went is baked again.
/// </summary>
internal sealed class SceneryTiles : IDisposable
{
    /// <summary>Pixels a tile's side.</summary>
    public const int TileSize = 256;
    /// <summary>Frames without any scenery after which the tiles' texture is given back (the land's screen was left).</summary>
    public const int IdleFrames = 120;

    /// <summary>A scenery sprite of this frame: its bake, placed in the land's pixels (y down, whole pixels at rest).</summary>
    private struct Piece
    {
        public SpriteAtlas.Entry Entry;
        public float X, Y, Fx, Fy, Sin, Cos, Alpha;
        public float X0, Y0, X1, Y1;
        public int Hash;
    }

    private sealed class Slot
    {
        public int Index;
        public long TileX = long.MinValue, TileY = long.MinValue;
        public int Hash;
        public long LastUsed = -1;
        public bool Baked;
    }

    private Piece[] _pieces = new Piece[256];
    private int _pieceCount;
    private readonly Dictionary<(long x, long y), Slot> _tiles = new();
    private Slot[] _slots = Array.Empty<Slot>();
    private int _columns;
    private readonly List<Slot> _toBake = new();
    private readonly DrawList _bakeList = new();
    private RenderTexture2D _texture;
    private bool _loaded;
    private long _frame;
    private long _lastScenery;
    private int _originX, _originY, _width, _height;
    private EngineColor _background;
    private uint _backgroundKey;
    // Visible tiles this frame and the hash of what reaches into each.
    private long _firstX, _firstY;
    private int _across, _down;
    private int[] _hashes = Array.Empty<int>();
    private bool[] _used = Array.Empty<bool>();

    /// <summary>Tiles baked since the start (for tests and the benchmark).</summary>
    public int BakeCount { get; private set; }
    public uint TextureId => _loaded ? _texture.Texture.Id : 0;

    /// <summary>
    /// Starts a frame of a picture <paramref name="width"/> x <paramref name="height"/> pixels in which the
    /// land's pixel (0, 0) lands on picture pixel (<paramref name="originX"/>, <paramref name="originY"/>).
    /// </summary>
    public void Begin(long frame, int width, int height, int originX, int originY, EngineColor background)
    {
        _frame = frame;
        _pieceCount = 0;
        _width = width;
        _height = height;
        _originX = originX;
        _originY = originY;
        _background = background.WithAlpha(1f);
        var (r, g, b, _) = _background.ToBytes();
        var key = (uint)(r | g << 8 | b << 16);
        if (key != _backgroundKey) foreach (var s in _slots) s.Baked = false;
        _backgroundKey = key;
        _firstX = FloorDiv(-originX, TileSize);
        _firstY = FloorDiv(-originY, TileSize);
        _across = (int)(FloorDiv(width - 1 - originX, TileSize) - _firstX + 1);
        _down = (int)(FloorDiv(height - 1 - originY, TileSize) - _firstY + 1);
        var n = Math.Max(0, _across * _down);
        if (_hashes.Length < n)
        {
            _hashes = new int[n];
            _used = new bool[n];
        }
        Array.Fill(_hashes, 17, 0, n);
        Array.Clear(_used, 0, n);
    }

    /// <summary>
    /// A scenery sprite, its bake's centre at (<paramref name="x"/>, <paramref name="y"/>) in the land's pixels
    /// (y down), drawn <paramref name="fx"/> x <paramref name="fy"/> its bake's size and turned.
    /// </summary>
    public void Add(SpriteAtlas.Entry entry, float x, float y, float fx, float fy, float rotation, float alpha)
    {
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * MathF.PI / 180f);
        // The bake's box turned, as a box in the land's pixels.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var lx = ((k & 1) == 0 ? -entry.CenterX : entry.Width - entry.CenterX) * fx;
            var ly = ((k & 2) == 0 ? -entry.CenterY : entry.Height - entry.CenterY) * fy;
            var px = x + lx * cos + ly * sin;
            var py = y - lx * sin + ly * cos;
            x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px);
            y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
        }
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        var hash = HashCode.Combine(entry.Key, x, y, fx, fy, rotation, alpha);
        _pieces[_pieceCount++] = new Piece
        {
            Entry = entry, X = x, Y = y, Fx = fx, Fy = fy, Sin = sin, Cos = cos, Alpha = alpha,
            X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Hash = hash,
        };
        // Every visible tile it reaches into hears of it.
        var tx0 = Math.Max(_firstX, FloorDiv((int)MathF.Floor(x0), TileSize));
        var tx1 = Math.Min(_firstX + _across - 1, FloorDiv((int)MathF.Ceiling(x1), TileSize));
        var ty0 = Math.Max(_firstY, FloorDiv((int)MathF.Floor(y0), TileSize));
        var ty1 = Math.Min(_firstY + _down - 1, FloorDiv((int)MathF.Ceiling(y1), TileSize));
        for (var ty = ty0; ty <= ty1; ty++)
            for (var tx = tx0; tx <= tx1; tx++)
            {
                var i = (int)((ty - _firstY) * _across + (tx - _firstX));
                _hashes[i] = _hashes[i] * 31 + hash;
                _used[i] = true;
            }
    }

    /// <summary>Bakes the visible tiles that are new or whose sprites changed. Call after the sprite sheet's bakes, outside any other drawing into a texture.</summary>
    public void BakePending(SpriteAtlas atlas, ShapePainter shapes)
    {
        _toBake.Clear();
        if (_pieceCount == 0)
        {
            if (_loaded && _frame - _lastScenery > IdleFrames) Release();
            return;
        }
        _lastScenery = _frame;
        EnsureSlots();
        for (var i = 0; i < _across * _down; i++)
        {
            if (!_used[i]) continue;
            var key = (_firstX + i % _across, _firstY + i / _across);
            if (_tiles.TryGetValue(key, out var slot) && slot.Baked && slot.Hash == _hashes[i])
            {
                slot.LastUsed = _frame;
                continue;
            }
            slot ??= Oldest();
            if (slot == null) continue;
            if (slot.TileX != long.MinValue) _tiles.Remove((slot.TileX, slot.TileY));
            (slot.TileX, slot.TileY) = key;
            slot.Hash = _hashes[i];
            slot.LastUsed = _frame;
            slot.Baked = false;
            _tiles[key] = slot;
            _toBake.Add(slot);
        }
        if (_toBake.Count == 0) return;
        Raylib.BeginTextureMode(_texture);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var slot in _toBake) BakeTile(slot, atlas, shapes);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void BakeTile(Slot slot, SpriteAtlas atlas, ShapePainter shapes)
    {
        var (sx, sy) = SlotCorner(slot.Index);
        // The tile's land pixel (0, 0) at the slot's corner; what reaches over its edge is cut off there.
        var left = slot.TileX * TileSize;
        var top = slot.TileY * TileSize;
        _bakeList.Clear();
        shapes.RectangleTopLeft(_bakeList, sx, sy, TileSize, TileSize, _background);
        var complete = true;
        for (var p = 0; p < _pieceCount; p++)
        {
            ref readonly var piece = ref _pieces[p];
            if (piece.X1 <= left || piece.X0 >= left + TileSize || piece.Y1 <= top || piece.Y0 >= top + TileSize) continue;
            if (!piece.Entry.Baked) { complete = false; continue; }
            SpriteQuads.Add(_bakeList, atlas, piece.Entry, piece.X - left + sx, piece.Y - top + sy, piece.Fx, piece.Fy, piece.Sin, piece.Cos, piece.Alpha, 1f);
        }
        Raylib.BeginScissorMode(sx, sy, TileSize, TileSize);
        _bakeList.Draw(shapes.TextureId, atlas.TextureId);
        Raylib.EndScissorMode();
        slot.Baked = complete;
        BakeCount++;
    }

    /// <summary>The visible tiles as opaque quads of the list, which hide what is under them.</summary>
    public void Emit(DrawList list, FrameView view)
    {
        if (_pieceCount == 0) return;
        var k = 1f / view.Scale;
        foreach (var slot in _slots)
        {
            if (slot.LastUsed != _frame || slot.TileX == long.MinValue) continue;
            var (sx, sy) = SlotCorner(slot.Index);
            // The tile's corner in the picture's pixels, then in logical points for the list.
            var px = slot.TileX * TileSize + _originX;
            var py = slot.TileY * TileSize + _originY;
            var x0 = (px - view.OffsetX) * k;
            var y0 = (py - view.OffsetY) * k;
            var x1 = (px + TileSize - view.OffsetX) * k;
            var y1 = (py + TileSize - view.OffsetY) * k;
            float w = _texture.Texture.Width, h = _texture.Texture.Height;
            list.Begin(DrawList.TileTexture, EngineColor.white, opaque: true);
            // Render textures are stored upside down.
            list.Rect(x0, y0, x1, y1, sx / w, 1f - sy / h, (sx + TileSize) / w, 1f - (sy + TileSize) / h);
            list.Hides(x0, y0, x1, y1);
            list.TrimUnder();
            list.End();
        }
    }

    /// <summary>Room for the tiles a picture of this size shows, and half as many again for scrolling back and forth.</summary>
    private void EnsureSlots()
    {
        var wanted = (_width / TileSize + 2) * (_height / TileSize + 2) * 3 / 2;
        if (_slots.Length >= wanted && _loaded) return;
        Unload();
        _columns = (int)MathF.Ceiling(MathF.Sqrt(wanted));
        var rows = (wanted + _columns - 1) / _columns;
        _texture = ColorTarget.Create(_columns * TileSize, rows * TileSize);
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
        _loaded = true;
        _slots = new Slot[_columns * rows];
        for (var i = 0; i < _slots.Length; i++) _slots[i] = new Slot { Index = i };
        _tiles.Clear();
    }

    /// <summary>The slot shown longest ago that this frame does not show.</summary>
    private Slot? Oldest()
    {
        Slot? oldest = null;
        foreach (var s in _slots)
            if (s.LastUsed != _frame && (oldest == null || s.LastUsed < oldest.LastUsed)) oldest = s;
        return oldest;
    }

    private (int x, int y) SlotCorner(int index) => (index % _columns * TileSize, index / _columns * TileSize);

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>Gives the texture and every tile up.</summary>
    private void Release()
    {
        Unload();
        _slots = Array.Empty<Slot>();
        _tiles.Clear();
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
