using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// The sprite sheet: sprites drawn once into one texture, each at the pixel scale, tint and look it is
/// shown with, then shown as quads of it, so a board of blocks is a single batch. Baking happens between
/// frames, outside the frame's own picture. Room is kept by rows: when the sheet is full, the rows whose
/// sprites no frame has shown for a while are emptied and used again; only when that leaves too little
/// room is the sheet started afresh with what the current frame shows, larger if that alone would crowd
/// it (up to <see cref="MaxSize"/>).
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Longest side of a baked sprite; larger ones are drawn layer by layer instead.</summary>
    public const int MaxBakeSide = 1024;
    /// <summary>The sheet starts this size (enough for a level's blocks) and doubles a side at a time.</summary>
    public const int StartWidth = 1024, StartHeight = 512;
    public const int MaxSize = 4096;
    /// <summary>A row whose sprites no frame has shown for this many frames may be emptied for new ones.</summary>
    public const int StaleFrames = 90;
    /// <summary>Transparent border around each baked sprite, so its edges blend out cleanly.</summary>
    private const int Border = 1;
    /// <summary>Empty pixels between neighbours in the sheet.</summary>
    private const int Gap = 2;
    /// <summary>A bake is shown as its cut-off corners only when they save at least this share of its box.</summary>
    private const float TrimWorth = 0.12f;

    /// <summary>
    /// What a bake depends on: the sprite, its scale on each axis (pixels per unit × 64, or a step of a
    /// coarse ladder when <see cref="Ladder"/>), the tint's bytes and the look.
    /// </summary>
    public readonly record struct Key(Sprite Sprite, int ScaleX, int ScaleY, uint Tint, SpriteLook Look, bool Ladder);

    public sealed class Entry
    {
        internal Entry(Key key) => Key = key;
        public Key Key { get; }
        /// <summary>Pixels per sprite unit the sprite is baked at.</summary>
        public Vector2 Scale { get; internal set; }
        public EngineColor Tint { get; internal set; }
        /// <summary>Size of the baked picture, border included, in pixels.</summary>
        public int Width { get; internal set; }
        public int Height { get; internal set; }
        /// <summary>Where the sprite's centre is in the baked picture (from its top-left corner, y down).</summary>
        public int CenterX { get; internal set; }
        public int CenterY { get; internal set; }
        /// <summary>
        /// The part of the picture the drawing can reach, as a convex polygon in its pixels (y down): the box,
        /// or the box with its corners cut off where the drawing leaves them empty.
        /// </summary>
        public Vector2[] Outline { get; internal set; } = Array.Empty<Vector2>();
        /// <summary>
        /// For a large bake whose drawing leaves much of its box empty: the rectangles (x0, y0, x1, y1 in its
        /// pixels) that hold it, drawn instead of the outline; null otherwise.
        /// </summary>
        public Vector4[]? Cells { get; internal set; }
        public int X { get; internal set; }
        public int Y { get; internal set; }
        public bool Placed { get; internal set; }
        public bool Baked { get; internal set; }
        /// <summary>Painted into the list of bakes, waiting to be drawn into the texture.</summary>
        internal bool Painted { get; set; }
        internal int Shelf { get; set; } = -1;
        public long LastUsed { get; internal set; }
    }

    private readonly SpritePainter _painter;
    private readonly ShapePainter _shapes;
    private readonly DrawList _bakeList = new();
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _scratch = new();
    private readonly List<Entry> _painted = new();
    private readonly List<List<Entry>> _shelves = new();
    private readonly List<Vector2> _outline = new(8), _cut = new(8);
    private RenderTexture2D _target;
    private bool _loaded;
    private ShelfPacker _packer;
    private bool _clearNeeded;
    private bool _resized;
    private bool _warnedFull;
    private readonly Quarrant.Engine.Services.ILog? _log;

    public SpriteAtlas(SpritePainter painter, ShapePainter shapes, Quarrant.Engine.Services.ILog? log = null)
    {
        _painter = painter;
        _shapes = shapes;
        _log = log;
        Width = StartWidth;
        Height = StartHeight;
        _packer = NewPacker();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint TextureId => _loaded ? _target.Texture.Id : 0;
    public int EntryCount => _entries.Count;
    /// <summary>Sprites baked since the start (for tests and the benchmark).</summary>
    public int BakeCount { get; private set; }
    /// <summary>Times the sheet was started afresh.</summary>
    public int ResetCount { get; private set; }
    /// <summary>Rows emptied for new sprites since the start.</summary>
    public int EvictedShelfCount { get; private set; }

    /// <summary>
    /// The bake for a key, made (unbaked) if new; null when the sprite would be too large to bake.
    /// Its size and centre are known at once, its place in the texture after <see cref="BakePending"/>.
    /// </summary>
    public Entry? Request(in Key key, Vector2 scale, EngineColor tint, long frame)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            var art = _painter.Extent(key.Sprite, scale);
            var l = (int)MathF.Floor(art.Left) - Border;
            var t = (int)MathF.Floor(art.Top) - Border;
            var w = (int)MathF.Ceiling(art.Right) + Border - l;
            var h = (int)MathF.Ceiling(art.Bottom) + Border - t;
            if (!(w > 0 && h > 0 && w <= MaxBakeSide && h <= MaxBakeSide)) return null;
            e = new Entry(key) { Scale = scale, Tint = tint, Width = w, Height = h, CenterX = -l, CenterY = -t };
            e.Outline = Trim(art, e);
            e.Cells = ArtCells.Of(_painter, key.Sprite, scale, w, h, e.CenterX, e.CenterY, Area(e.Outline));
            _entries[key] = e;
        }
        if (!e.Baked && e.LastUsed != frame) _pending.Add(e);
        e.LastUsed = frame;
        return e;
    }

    /// <summary>The bake's box with its corners cut along the drawing's diagonal reach, when that saves enough.</summary>
    private Vector2[] Trim(in SpritePainter.ArtExtent art, Entry e)
    {
        var box = new[] { new Vector2(0, 0), new Vector2(0, e.Height), new Vector2(e.Width, e.Height), new Vector2(e.Width, 0) };
        if (!art.HasDiagonals) return box;
        // Lines x + y = k and x - y = k in the bake's pixels, a little outside the drawing (its fade and filtering).
        var margin = (Border + 0.5f) * MathF.Sqrt(2f);
        var cx = e.CenterX;
        var cy = e.CenterY;
        _outline.Clear();
        _outline.AddRange(box);
        Cut(new Vector2(-1, -1), -(art.MinSum + cx + cy - margin));
        Cut(new Vector2(1, 1), art.MaxSum + cx + cy + margin);
        Cut(new Vector2(-1, 1), -(art.MinDiff + cx - cy - margin));
        Cut(new Vector2(1, -1), art.MaxDiff + cx - cy + margin);
        return _outline.Count >= 3 && Area(_outline) <= (1f - TrimWorth) * e.Width * e.Height ? _outline.ToArray() : box;
    }

    private static float Area(IReadOnlyList<Vector2> polygon) => MathF.Abs(ShapeGeometry.SignedArea(polygon));

    /// <summary>Keeps the part of <see cref="_outline"/> where dot(normal, p) &lt;= limit.</summary>
    private void Cut(Vector2 normal, float limit)
    {
        _cut.Clear();
        for (var i = 0; i < _outline.Count; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outline.Count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0) _cut.Add(a);
            if ((da <= 0) != (db <= 0)) _cut.Add(a + (b - a) * (da / (da - db)));
        }
        _outline.Clear();
        _outline.AddRange(_cut);
    }

    /// <summary>Texture coordinates of a point of a bake, in its pixels from its top-left corner (render textures are stored upside down).</summary>
    public Vector2 Uv(Entry e, Vector2 point) => new((e.X + point.X) / Width, 1f - (e.Y + point.Y) / Height);

    /// <summary>
    /// Places what this frame asked for and has no picture yet, and paints it into the list of bakes.
    /// Touches no GL: a renderer warming up on a worker thread does this before the window's first frame.
    /// </summary>
    public void PrepareBakes(long frame)
    {
        if (_pending.Count == 0) return;
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Placed || Place(e)) continue;
            // Full: the rows nothing has shown for a while make room; failing that the sheet starts afresh.
            if (EmptyStaleShelves(frame) && Place(e)) continue;
            StartAfresh(frame);
            break;
        }
        var viewHeight = _shapes.ViewHeight;
        var detail = _shapes.Detail;
        var textDetail = _painter.Text.Detail;
        try
        {
            // The sheet's pixels are the painters' units: captions are rasterised for them.
            _shapes.ViewHeight = Height;
            _shapes.Detail = 1f;
            _painter.Text.Detail = 1f;
            foreach (var e in _pending)
            {
                if (!e.Placed || e.Baked || e.Painted) continue;
                // Whatever an emptied row held there goes first.
                _shapes.Erase(_bakeList, e.X - 1, e.Y - 1, e.X + e.Width + 1, e.Y + e.Height + 1);
                var center = new Vector2(e.X + e.CenterX, Height - (e.Y + e.CenterY));
                _painter.Paint(_bakeList, e.Key.Sprite, center, e.Scale, 0f, e.Tint, e.Key.Look);
                e.Painted = true;
                _painted.Add(e);
            }
        }
        finally
        {
            _shapes.ViewHeight = viewHeight;
            _shapes.Detail = detail;
            _painter.Text.Detail = textDetail;
            _pending.Clear();
        }
    }

    /// <summary>Bakes what this frame asked for and has no picture yet. Call outside any other drawing into a texture.</summary>
    public void BakePending(long frame)
    {
        PrepareBakes(frame);
        if (_painted.Count == 0) return;
        if (_resized) Unload();
        _resized = false;
        EnsureTexture();
        Raylib.BeginTextureMode(_target);
        if (_clearNeeded)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _clearNeeded = false;
        }
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _painter.Text.Fonts.Flush();
        _bakeList.Draw(_shapes.TextureId);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        foreach (var e in _painted)
        {
            e.Painted = false;
            e.Baked = true;
            BakeCount++;
        }
        _painted.Clear();
    }

    /// <summary>
    /// The glyph sheet was started afresh: pictures painted but not yet drawn into the sheet used glyphs
    /// that have moved, so they are painted again when a frame next shows them.
    /// </summary>
    public void ForgetPainting()
    {
        foreach (var e in _painted) e.Painted = false;
        _painted.Clear();
        _bakeList.Clear();
    }

    private bool Place(Entry e)
    {
        if (!_packer.TryPlace(e.Width, e.Height, out var x, out var y, out var shelf)) return false;
        e.X = x;
        e.Y = y;
        e.Placed = true;
        e.Shelf = shelf;
        while (_shelves.Count <= shelf) _shelves.Add(new List<Entry>());
        _shelves[shelf].Add(e);
        return true;
    }

    /// <summary>Empties every row whose sprites no frame has shown for <see cref="StaleFrames"/>; true if any was.</summary>
    private bool EmptyStaleShelves(long frame)
    {
        var any = false;
        for (var s = 0; s < _shelves.Count; s++)
        {
            var row = _shelves[s];
            if (row.Count == 0) continue;
            var stale = true;
            var painted = false;
            foreach (var e in row)
            {
                if (e.LastUsed > frame - StaleFrames) { stale = false; break; }
                painted |= e.Painted;
            }
            if (!stale) continue;
            // Painted for a bake not yet drawn (warming up without a GL): that drawing would land in the emptied row.
            if (painted) ForgetPainting();
            foreach (var e in row)
            {
                _entries.Remove(e.Key);
                e.Placed = e.Baked = false;
                e.Shelf = -1;
            }
            row.Clear();
            _packer.EmptyShelf(s);
            EvictedShelfCount++;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The sheet is full: forget every bake this frame does not show, grow the sheet if this frame's
    /// alone would crowd it, and place this frame's again.
    /// </summary>
    private void StartAfresh(long frame)
    {
        ResetCount++;
        _scratch.Clear();
        long area = 0;
        foreach (var e in _entries.Values)
            if (e.LastUsed == frame)
            {
                _scratch.Add(e);
                area += (long)(e.Width + Gap) * (e.Height + Gap);
            }
        _entries.Clear();
        _pending.Clear();
        foreach (var row in _shelves) row.Clear();
        // What was painted for the old places is painted again for the new ones.
        _bakeList.Clear();
        foreach (var e in _painted) e.Painted = false;
        _painted.Clear();
        // Tallest first packs the rows tightest.
        _scratch.Sort((a, b) => b.Height.CompareTo(a.Height));
        var (w, h) = (Width, Height);
        // Rows leave gaps, so the area alone can promise room that isn't there: grow until this frame's
        // sprites really fit, or else the next frame would find the sheet full and start afresh again.
        while ((area > (long)w * h * 7 / 10 || !FitsAll(_scratch, w, h)) && (w < MaxSize || h < MaxSize))
        {
            if (h < w) h *= 2;
            else w *= 2;
        }
        if (w != Width || h != Height)
        {
            // The texture is made again at the next bake.
            _resized = true;
            Width = w;
            Height = h;
        }
        _packer = NewPacker();
        _clearNeeded = true;
        foreach (var e in _scratch)
        {
            e.Placed = false;
            e.Baked = false;
            e.Shelf = -1;
            _entries[e.Key] = e;
            if (Place(e)) _pending.Add(e);
            else if (!_warnedFull)
            {
                _warnedFull = true;
                _log?.Line("The sprite sheet is full: some sprites are not drawn this frame.");
            }
        }
    }

    /// <summary>Whether these sprites, in this order, all find room in a sheet of that size.</summary>
    private static bool FitsAll(List<Entry> entries, int width, int height)
    {
        var packer = NewPacker(width, height);
        foreach (var e in entries)
            if (!packer.TryPlace(e.Width, e.Height, out _, out _)) return false;
        return true;
    }

    private ShelfPacker NewPacker() => NewPacker(Width, Height);

    private static ShelfPacker NewPacker(int width, int height) => new(width, height, Gap);

    private void EnsureTexture()
    {
        if (_loaded) return;
        _target = ColorTarget.Create(Width, Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _loaded = true;
        _clearNeeded = true;
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
