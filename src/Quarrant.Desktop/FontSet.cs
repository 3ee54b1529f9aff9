using System.Runtime.InteropServices;
using Raylib_cs;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// The regular and bold faces the window draws with, packed into one texture together with a block of
/// opaque white that shapes are drawn with, so shapes and text of any face go to the screen in one
/// batch. The texture holds coverage only, one byte a texel, read as premultiplied white, with mipmaps
/// made here rather than by the GL, which is slow at it in software. Without a bold face, bold is drawn
/// twice, a hair apart.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Transparent pixels around every glyph, part of its quad (as raylib draws them).</summary>
    public const int GlyphPadding = 4;
    private const int WhiteSize = 8;

    private Atlas? _pending;
    private readonly bool _pointFilter;
    private Texture2D _texture;
    private bool _loaded;

    private FontSet(Atlas atlas, bool pointFilter)
    {
        Regular = atlas.Faces[0];
        Bold = atlas.Faces.Length > 1 ? atlas.Faces[1] : null;
        _pending = atlas;
        _pointFilter = pointFilter;
        WhiteU = (WhiteSize / 2f) / atlas.Width;
        WhiteV = (WhiteSize / 2f) / atlas.Height;
    }

    public FontFace Regular { get; }
    public FontFace? Bold { get; }
    /// <summary>The texture, once <see cref="Upload"/> made it; 0 before.</summary>
    public uint TextureId => _texture.Id;
    /// <summary>Texture coordinates of an opaque white texel: shapes are drawn with it.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }

    public FontFace Face(bool bold) => bold && Bold != null ? Bold : Regular;
    public bool FakesBold(bool bold) => bold && Bold == null;

    /// <summary>Finds, rasterises and uploads the faces (raylib's built-in font if there is none); needs the window.</summary>
    public static FontSet Load(ILog log)
    {
        var fonts = PrepareTrueType(log) ?? BuiltIn();
        fonts.Upload();
        return fonts;
    }

    /// <summary>
    /// Finds and rasterises the machine's TrueType faces and packs the texture's pixels; null (said in
    /// the log) when there is none. Touches no GL, so it runs on another thread while the window opens;
    /// measuring and laying out text work at once, <see cref="Upload"/> then makes the texture.
    /// </summary>
    public static FontSet? PrepareTrueType(ILog log)
    {
        var codepoints = FontLoader.Codepoints();
        using var regular = RasterFace(FontLoader.FindRegular(), codepoints, log);
        if (regular == null)
        {
            log.Line("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
            return null;
        }
        using var bold = RasterFace(FontLoader.FindBold(), codepoints, log);
        var faces = bold != null ? new[] { regular, bold } : new[] { regular };
        return new FontSet(Pack(faces, FontLoader.BaseSize, GlyphPadding, mipmaps: true), pointFilter: false);
    }

    /// <summary>Raylib's small pixel font, the last resort; needs the window.</summary>
    public static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var codepoints = new int[font.GlyphCount];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = font.Glyphs[i].Value;
        using var face = new RasterisedFace(codepoints, font.Glyphs, false, true);
        // The pixel font stays crisp.
        return new FontSet(Pack(new[] { face }, font.BaseSize, font.GlyphPadding, mipmaps: false), pointFilter: true);
    }

    /// <summary>Makes the texture from the packed pixels and frees them; on the thread that opened the window.</summary>
    public void Upload()
    {
        if (_pending is not { } atlas) return;
        _pending = null;
        byte* wide = null;
        try
        {
            // One byte a texel, read as premultiplied white; two (grey and alpha alike) where the GL can't be told so.
            var image = new Image
            {
                Data = atlas.Pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = atlas.Levels,
                Format = PixelFormat.UncompressedGrayscale,
            };
            _texture = Raylib.LoadTextureFromImage(image);
            _loaded = true;
            if (!GlSwizzle.AlphaFromRed(_texture.Id))
            {
                Raylib.UnloadTexture(_texture);
                wide = (byte*)NativeMemory.Alloc((nuint)(atlas.ByteCount * 2));
                for (long i = 0; i < atlas.ByteCount; i++) wide[2 * i] = wide[2 * i + 1] = atlas.Pixels[i];
                image.Data = wide;
                image.Format = PixelFormat.UncompressedGrayAlpha;
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, _pointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        finally
        {
            if (wide != null) NativeMemory.Free(wide);
            atlas.Dispose();
        }
    }

    public void Dispose()
    {
        _pending?.Dispose();
        _pending = null;
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadTexture(_texture);
    }

    // ---------------------------------------------------------------- preparing

    /// <summary>The texture's pixels (every mipmap level, one after the other) and the faces placed in it.</summary>
    internal sealed class Atlas(byte* pixels, long byteCount, int width, int height, int levels, FontFace[] faces) : IDisposable
    {
        public byte* Pixels { get; private set; } = pixels;
        /// <summary>Bytes of every level together, one a texel.</summary>
        public long ByteCount { get; } = byteCount;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Levels { get; } = levels;
        public FontFace[] Faces { get; } = faces;

        public void Dispose()
        {
            if (Pixels == null) return;
            NativeMemory.Free(Pixels);
            Pixels = null;
        }
    }

    /// <summary>One face's glyph bitmaps as raylib rasterised them.</summary>
    internal sealed class RasterisedFace(int[] codepoints, GlyphInfo* glyphs, bool ownsGlyphs, bool builtIn) : IDisposable
    {
        public int[] Codepoints { get; } = codepoints;
        public GlyphInfo* Glyphs { get; private set; } = glyphs;
        public bool BuiltIn { get; } = builtIn;

        public void Dispose()
        {
            if (Glyphs == null) return;
            if (ownsGlyphs) Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Glyphs = null;
        }
    }

    private static RasterisedFace? RasterFace(string? path, int[] codepoints, ILog log)
    {
        if (path == null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"Could not load the font '{path}': {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FontLoader.BaseSize, c, codepoints.Length, FontType.Default);
        var any = false;
        for (var i = 0; glyphs != null && i < codepoints.Length && !any; i++) any = glyphs[i].Image.Width > 0;
        if (!any)
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, codepoints.Length);
            log.Line($"Could not load the font '{path}'.");
            return null;
        }
        return new RasterisedFace(codepoints, glyphs, true, false);
    }

    /// <summary>Packs the faces' glyphs (tallest first) into the smallest power-of-two sheet that holds them.</summary>
    internal static Atlas Pack(RasterisedFace[] faces, int baseSize, int padding, bool mipmaps)
    {
        var rects = new List<(int face, int index, int w, int h)>();
        for (var f = 0; f < faces.Length; f++)
            for (var i = 0; i < faces[f].Codepoints.Length; i++)
            {
                var image = faces[f].Glyphs[i].Image;
                if (image.Width > 0 && image.Height > 0 && image.Data != null)
                    rects.Add((f, i, image.Width + 2 * padding, image.Height + 2 * padding));
            }
        rects.Sort((a, b) => b.h != a.h ? b.h.CompareTo(a.h) : b.w.CompareTo(a.w));

        var placed = new (int x, int y)[rects.Count];
        var width = 256;
        var height = 256;
        while (true)
        {
            var packer = new ShelfPacker(width, height);
            var fits = packer.TryPlace(WhiteSize, WhiteSize, out _, out _);
            for (var r = 0; r < rects.Count && fits; r++)
                fits = packer.TryPlace(rects[r].w, rects[r].h, out placed[r].x, out placed[r].y);
            if (fits) break;
            if (width > height) height *= 2;
            else width *= 2;
            if (width > 8192) throw new InvalidOperationException("The font's glyphs do not fit into a texture.");
        }

        var levels = 1;
        long total = (long)width * height;
        if (mipmaps)
            for (int w = width, h = height; w > 1 || h > 1; levels++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                total += (long)w * h;
            }
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)total);
        // The white block in the top-left corner, for shapes.
        for (var y = 0; y < WhiteSize; y++)
            for (var x = 0; x < WhiteSize; x++)
                pixels[y * width + x] = 255;

        var glyphs = new Glyph[faces.Length][];
        for (var f = 0; f < faces.Length; f++) glyphs[f] = new Glyph[faces[f].Codepoints.Length];
        var slot = new Dictionary<(int face, int index), int>(rects.Count);
        for (var r = 0; r < rects.Count; r++) slot[(rects[r].face, rects[r].index)] = r;

        for (var f = 0; f < faces.Length; f++)
            for (var i = 0; i < faces[f].Codepoints.Length; i++)
            {
                var info = faces[f].Glyphs[i];
                var image = info.Image;
                var advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width;
                var cp = faces[f].Codepoints[i];
                if (!slot.TryGetValue((f, i), out var r))
                {
                    glyphs[f][i] = new Glyph(0, 0, 0, 0, advance, 0, 0, 0, 0, false);
                    continue;
                }
                var (px, py) = placed[r];
                CopyAlpha(image, pixels, width, px + padding, py + padding);
                var (w, h) = (rects[r].w, rects[r].h);
                glyphs[f][i] = new Glyph(info.OffsetX - padding, info.OffsetY - padding, w, h, advance,
                    px / (float)width, py / (float)height, (px + w) / (float)width, (py + h) / (float)height,
                    cp != ' ' && cp != '\t');
            }

        if (mipmaps) BuildMipmaps(pixels, width, height, levels);
        var result = new FontFace[faces.Length];
        for (var f = 0; f < faces.Length; f++) result[f] = new FontFace(baseSize, faces[f].BuiltIn, faces[f].Codepoints, glyphs[f]);
        return new Atlas(pixels, total, width, height, levels, result);
    }

    /// <summary>Writes a glyph bitmap's coverage (one byte a texel).</summary>
    private static void CopyAlpha(Image image, byte* atlas, int atlasWidth, int x0, int y0)
    {
        var src = (byte*)image.Data;
        var bpp = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0) return;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                atlas[(y0 + y) * atlasWidth + x0 + x] = src[(y * image.Width + x) * bpp + bpp - 1];
            }
    }

    /// <summary>Each level is the one before halved, four texels averaged into one.</summary>
    private static void BuildMipmaps(byte* pixels, int width, int height, int levels)
    {
        var src = pixels;
        int w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            var dst = src + (long)w * h;
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(h - 1, y * 2);
                var y1 = Math.Min(h - 1, y * 2 + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, x * 2);
                    var x1 = Math.Min(w - 1, x * 2 + 1);
                    var sum = src[y0 * w + x0] + src[y0 * w + x1] + src[y1 * w + x0] + src[y1 * w + x1];
                    dst[y * nw + x] = (byte)((sum + 2) / 4);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
    }
}
