using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// The texture text and shapes are drawn with: a block of opaque white for shapes, and every character
/// rasterised at the pixel size it is shown at, added as it is first needed. Coverage only, one byte a
/// texel, read as premultiplied white. Glyphs are written into a copy in memory (on any thread) and sent
/// to the GL in one band of rows before the next drawing. When the sheet fills up it is started afresh
/// at the beginning of a frame (<see cref="BeginFrame"/>), and what that frame shows is rasterised again;
/// <see cref="Generation"/> tells cached text that its glyphs moved.
/// </summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    public const int Size = 2048;
    private const int WhiteSize = 8;
    /// <summary>Transparent pixels round every glyph, so a neighbour never bleeds in (part of its quad).</summary>
    public const int Padding = 2;
    /// <summary>The sheet is started afresh at a frame's start once this share of it is taken.</summary>
    private const double FullShare = 0.8;

    private readonly object _gate = new();
    private readonly byte* _pixels;
    private readonly ShelfPacker _packer = new(Size, Size, 1);
    private readonly Dictionary<long, SizedGlyph> _glyphs = new();
    private byte* _wide;
    private long _usedArea;
    private bool _overflowed;
    private int _dirtyTop = 0, _dirtyBottom = Size;
    private Texture2D _texture;
    private bool _loaded, _twoChannels;

    public GlyphSheet()
    {
        _pixels = (byte*)NativeMemory.AllocZeroed(Size * Size);
        PlaceWhite();
    }

    public uint TextureId => _texture.Id;
    /// <summary>Texture coordinates of an opaque white texel: shapes are drawn with it.</summary>
    public float WhiteU => WhiteSize / 2f / Size;
    public float WhiteV => WhiteSize / 2f / Size;
    /// <summary>Counts the times the sheet was started afresh.</summary>
    public int Generation { get; private set; }
    public int GlyphCount { get { lock (_gate) return _glyphs.Count; } }

    private void PlaceWhite()
    {
        _packer.TryPlace(WhiteSize, WhiteSize, out _, out _);
        for (var y = 0; y < WhiteSize; y++)
            for (var x = 0; x < WhiteSize; x++)
                _pixels[y * Size + x] = 255;
        _usedArea = WhiteSize * WhiteSize;
    }

    public static long Key(int face, int pixelSize, int codepoint) => ((long)face << 56) | ((long)pixelSize << 32) | (uint)codepoint;

    public bool TryGet(long key, out SizedGlyph glyph)
    {
        lock (_gate) return _glyphs.TryGetValue(key, out glyph);
    }

    /// <summary>Copies one rasterised glyph in (a glyph with no pixels is kept as not placed).</summary>
    public SizedGlyph Add(long key, in GlyphInfo info)
    {
        lock (_gate)
        {
            if (_glyphs.TryGetValue(key, out var known)) return known;
            var image = info.Image;
            var glyph = default(SizedGlyph);
            if (image.Width > 0 && image.Height > 0 && image.Data != null)
            {
                var w = image.Width + 2 * Padding;
                var h = image.Height + 2 * Padding;
                if (_packer.TryPlace(w, h, out var x, out var y))
                {
                    FontSet.CopyAlpha(image, _pixels, Size, x + Padding, y + Padding);
                    _usedArea += (long)w * h;
                    _dirtyTop = Math.Min(_dirtyTop, y);
                    _dirtyBottom = Math.Max(_dirtyBottom, y + h);
                    glyph = new SizedGlyph((short)(info.OffsetX - Padding), (short)(info.OffsetY - Padding), (short)w, (short)h,
                        x / (float)Size, y / (float)Size, (x + w) / (float)Size, (y + h) / (float)Size);
                }
                else
                {
                    // No room this frame: the glyph is left out, and the sheet starts afresh before the next.
                    _overflowed = true;
                    return glyph;
                }
            }
            _glyphs[key] = glyph;
            return glyph;
        }
    }

    /// <summary>At the start of a frame: a sheet that is nearly full, or that ran out in the last frame, is started afresh.</summary>
    public void BeginFrame()
    {
        lock (_gate)
        {
            if (!_overflowed && _usedArea < FullShare * Size * Size) return;
            _overflowed = false;
            _glyphs.Clear();
            _packer.Reset();
            NativeMemory.Clear(_pixels, Size * Size);
            PlaceWhite();
            _dirtyTop = 0;
            _dirtyBottom = Size;
            Generation++;
        }
    }

    /// <summary>Makes the texture; on the thread that opened the window.</summary>
    public void Upload()
    {
        lock (_gate)
        {
            if (_loaded) return;
            var image = new Image { Data = _pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            _texture = Raylib.LoadTextureFromImage(image);
            _loaded = true;
            if (!GlSwizzle.AlphaFromRed(_texture.Id))
            {
                // Two bytes a texel (grey and alpha alike) where the GL can't be told to read one as both.
                Raylib.UnloadTexture(_texture);
                _twoChannels = true;
                _wide = (byte*)NativeMemory.Alloc(Size * Size * 2);
                Widen(0, Size);
                image.Data = _wide;
                image.Format = PixelFormat.UncompressedGrayAlpha;
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
            _dirtyTop = Size;
            _dirtyBottom = 0;
        }
    }

    /// <summary>Sends the rows glyphs were added to since the last time to the GL (before drawing with the sheet).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_loaded || _dirtyBottom <= _dirtyTop) return;
            var top = _dirtyTop;
            var rows = _dirtyBottom - _dirtyTop;
            var band = new Rectangle(0, top, Size, rows);
            if (_twoChannels)
            {
                Widen(top, rows);
                Raylib.UpdateTextureRec(_texture, band, _wide + (long)top * Size * 2);
            }
            else Raylib.UpdateTextureRec(_texture, band, _pixels + (long)top * Size);
            _dirtyTop = Size;
            _dirtyBottom = 0;
        }
    }

    private void Widen(int top, int rows)
    {
        for (long i = (long)top * Size, end = (long)(top + rows) * Size; i < end; i++) _wide[2 * i] = _wide[2 * i + 1] = _pixels[i];
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_loaded) Raylib.UnloadTexture(_texture);
            _loaded = false;
            NativeMemory.Free(_pixels);
            if (_wide != null) NativeMemory.Free(_wide);
            _wide = null;
        }
    }
}
