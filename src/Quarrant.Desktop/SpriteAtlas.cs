using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Sprites drawn once into one texture and then shown as one quad each, so a board of blocks is a single
/// batch. A sprite is baked for the pixel scale, tint and look it is shown with (so it is as sharp as
/// drawing it layer by layer, at any window size); baking happens between frames, outside the frame's
/// own picture. When the sheet is full it is started afresh with what the current frame shows, and
/// grows if that alone does not fit.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Longest side of a baked sprite; larger ones are drawn layer by layer instead.</summary>
    public const int MaxBakeSide = 1024;
    /// <summary>The sheet starts this size (enough for a level's blocks at twice the logical size) and doubles a side at a time.</summary>
    public const int StartWidth = 1024, StartHeight = 512;
    public const int MaxSize = 4096;
    /// <summary>Transparent border around each baked sprite, so its edges blend out cleanly.</summary>
    private const int Border = 1;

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
        public int X { get; internal set; }
        public int Y { get; internal set; }
        public bool Placed { get; internal set; }
        public bool Baked { get; internal set; }
        /// <summary>Painted into the list of bakes, waiting to be drawn into the texture.</summary>
        internal bool Painted { get; set; }
        public long LastUsed { get; internal set; }
    }

    private readonly SpritePainter _painter;
    private readonly ShapePainter _shapes;
    private readonly DrawList _bakeList = new();
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _scratch = new();
    private readonly List<Entry> _painted = new();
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

    /// <summary>
    /// The bake for a key, made (unbaked) if new; null when the sprite would be too large to bake.
    /// Its size and centre are known at once, its place in the texture after <see cref="BakePending"/>.
    /// </summary>
    public Entry? Request(in Key key, Vector2 scale, EngineColor tint, long frame)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            var (left, top, right, bottom) = _painter.Bounds(key.Sprite, scale);
            var l = (int)MathF.Floor(left) - Border;
            var t = (int)MathF.Floor(top) - Border;
            var w = (int)MathF.Ceiling(right) + Border - l;
            var h = (int)MathF.Ceiling(bottom) + Border - t;
            if (!(w > 0 && h > 0 && w <= MaxBakeSide && h <= MaxBakeSide)) return null;
            e = new Entry(key) { Scale = scale, Tint = tint, Width = w, Height = h, CenterX = -l, CenterY = -t };
            _entries[key] = e;
        }
        if (!e.Baked && e.LastUsed != frame) _pending.Add(e);
        e.LastUsed = frame;
        return e;
    }

    /// <summary>Texture coordinates of a bake: top-left and bottom-right (render textures are stored upside down).</summary>
    public (float u0, float v0, float u1, float v1) Uv(Entry e)
    {
        float w = Width, h = Height;
        if (!e.Baked) return (0.5f / w, 1f - 0.5f / h, 0.5f / w, 1f - 0.5f / h);
        return (e.X / w, 1f - e.Y / h, (e.X + e.Width) / w, 1f - (e.Y + e.Height) / h);
    }

    /// <summary>
    /// Places what this frame asked for and has no picture yet, and paints it into the list of bakes.
    /// Touches no GL: a renderer warming up on a worker thread does this before the window's first frame.
    /// </summary>
    public void PrepareBakes(long frame)
    {
        if (_pending.Count == 0) return;
        foreach (var e in _pending)
            if (!e.Placed && !Place(e))
            {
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
        if (!_packer.TryPlace(e.Width, e.Height, out var x, out var y)) return false;
        e.X = x;
        e.Y = y;
        e.Placed = true;
        return true;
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
                area += (long)(e.Width + 2) * (e.Height + 2);
            }
        _entries.Clear();
        _pending.Clear();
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

    private static ShelfPacker NewPacker(int width, int height)
    {
        var p = new ShelfPacker(width, height, 2);
        // The top-left corner stays empty: unbaked sprites point there and show nothing.
        p.TryPlace(2, 2, out _, out _);
        return p;
    }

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
