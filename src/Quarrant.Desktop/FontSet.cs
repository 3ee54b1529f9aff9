using System.Runtime.InteropServices;
using Raylib_cs;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// The regular and bold faces the window draws with, in one texture together with a block of opaque
/// white that shapes are drawn with, so shapes and text of any face go to the screen in one batch. The
/// machine's TrueType faces are rasterised for the pixel size each text is shown at, as it is needed, into
/// a <see cref="GlyphSheet"/>, so text is crisp at every size of window and on high-density screens; their
/// metrics (measuring, wrapping) come from one large rasterisation, so a text is laid out alike at every
/// size. Raylib's small built-in font, the last resort, is packed once into a texture of its own and drawn
/// with its pixels kept crisp. Without a bold face, bold is drawn twice, a hair apart.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Transparent pixels around every glyph of the built-in font, part of its quad (as raylib draws them); the white block's right edge stays clear for that too.</summary>
    public const int GlyphPadding = 4;
    private const int WhiteSize = 8;
    /// <summary>Text is rasterised at exactly its pixel size up to this size, and on a fine ladder of sizes above it.</summary>
    public const int ExactUpTo = 96;
    /// <summary>Largest size text is rasterised at; larger text is that raster magnified.</summary>
    public const int LargestRaster = 320;
    /// <summary>Smallest size text is rasterised at.</summary>
    public const int SmallestRaster = 4;

    private Atlas? _pending;
    private Texture2D _texture;
    private bool _loaded;
    private readonly byte[][] _faceFiles = Array.Empty<byte[]>();

    private FontSet(Atlas atlas)
    {
        Regular = atlas.Face;
        _pending = atlas;
        WhiteU = (WhiteSize / 2f) / atlas.Width;
        WhiteV = (WhiteSize / 2f) / atlas.Height;
        EdgeU = (WhiteSize - 0.5f) / atlas.Width;
        ClearU = (WhiteSize + 0.5f) / atlas.Width;
    }

    private FontSet(FontFace[] faces, byte[][] files)
    {
        Regular = faces[0];
        Bold = faces.Length > 1 ? faces[1] : null;
        _faceFiles = files;
        Sheet = new GlyphSheet();
        WhiteU = Sheet.WhiteU;
        WhiteV = Sheet.WhiteV;
        EdgeU = Sheet.EdgeU;
        ClearU = Sheet.ClearU;
    }

    public FontFace Regular { get; }
    public FontFace? Bold { get; }
    /// <summary>Where glyphs rasterised for their size are kept; null for the built-in font, which is drawn from its one size.</summary>
    public GlyphSheet? Sheet { get; }
    /// <summary>The texture, once <see cref="Upload"/> made it; 0 before.</summary>
    public uint TextureId => Sheet?.TextureId ?? _texture.Id;
    /// <summary>Texture coordinates of an opaque white texel: shapes are drawn with it.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }
    /// <summary>
    /// The white block's last column and the empty one beside it (at <see cref="WhiteV"/>): a coordinate
    /// running from the one to the other fades from opaque to clear, which smooths shapes' edges.
    /// </summary>
    public float EdgeU { get; }
    public float ClearU { get; }

    public FontFace Face(bool bold) => bold && Bold != null ? Bold : Regular;
    public bool FakesBold(bool bold) => bold && Bold == null;

    /// <summary>
    /// The pixel size a text shown <paramref name="devicePixels"/> high is rasterised at: that size itself,
    /// rounded, up to <see cref="ExactUpTo"/>; above it the nearest of a ladder of 24 sizes to a doubling
    /// (at most 2 % off), so animated text makes few rasters; 0 for text too small to see.
    /// </summary>
    public static int RasterSize(float devicePixels)
    {
        if (!(devicePixels >= 1f) || !float.IsFinite(devicePixels)) return 0;
        if (devicePixels <= ExactUpTo) return Math.Max(SmallestRaster, (int)MathF.Round(devicePixels));
        var step = MathF.Round(MathF.Log2(devicePixels / ExactUpTo) * 24f);
        return Math.Min(LargestRaster, (int)MathF.Round(ExactUpTo * MathF.Pow(2f, step / 24f)));
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> in a face at a raster size, rasterised now if they are not
    /// in the sheet yet (all that are missing in one go), into <paramref name="into"/>.
    /// </summary>
    public void Sized(bool bold, int pixelSize, ReadOnlySpan<int> codepoints, Span<SizedGlyph> into)
    {
        var sheet = Sheet!;
        var face = bold && Bold != null ? 1 : 0;
        Span<int> missing = stackalloc int[Math.Min(codepoints.Length, 256)];
        var count = 0;
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (sheet.TryGet(GlyphSheet.Key(face, pixelSize, codepoints[i]), out into[i])) continue;
            if (count < missing.Length && missing[..count].IndexOf(codepoints[i]) < 0) missing[count++] = codepoints[i];
        }
        if (count == 0) return;
        Rasterise(face, pixelSize, missing[..count]);
        for (var i = 0; i < codepoints.Length; i++)
            if (!sheet.TryGet(GlyphSheet.Key(face, pixelSize, codepoints[i]), out into[i])) into[i] = default;
    }

    private void Rasterise(int face, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        var file = _faceFiles[face];
        GlyphInfo* glyphs;
        fixed (byte* d = file)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, file.Length, pixelSize, c, codepoints.Length, FontType.Default);
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                // A face without the character gets nothing; the layout draws its "?" there.
                var info = glyphs != null ? glyphs[i] : default;
                Sheet!.Add(GlyphSheet.Key(face, pixelSize, codepoints[i]), info);
            }
        }
        finally
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>At the start of a frame's drawing: a full sheet of glyphs is started afresh.</summary>
    public void BeginFrame() => Sheet?.BeginFrame();

    /// <summary>Before drawing with the texture: glyphs rasterised since the last drawing are sent to the GL.</summary>
    public void Flush() => Sheet?.Flush();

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
        return new FontSet(faces.Select(f => Metrics(f, FontLoader.BaseSize)).ToArray(), faces.Select(f => f.File!).ToArray());
    }

    /// <summary>A face's metrics from its large rasterisation: where each glyph goes and how far the pen moves (its pixels stay out of any texture).</summary>
    private static FontFace Metrics(RasterisedFace face, int baseSize)
    {
        var glyphs = new Glyph[face.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var info = face.Glyphs[i];
            var image = info.Image;
            var advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width;
            var cp = face.Codepoints[i];
            var visible = image.Width > 0 && image.Height > 0 && cp != ' ' && cp != '\t';
            glyphs[i] = new Glyph(info.OffsetX, info.OffsetY, image.Width, image.Height, advance, 0, 0, 0, 0, visible);
        }
        return new FontFace(baseSize, false, face.Codepoints, glyphs);
    }

    /// <summary>Raylib's small pixel font, the last resort; needs the window.</summary>
    public static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var codepoints = new int[font.GlyphCount];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = font.Glyphs[i].Value;
        using var face = new RasterisedFace(codepoints, font.Glyphs, false, true);
        return new FontSet(Pack(face, font.BaseSize, font.GlyphPadding));
    }

    /// <summary>Makes the texture (from the packed pixels, which are freed, or the glyph sheet); on the thread that opened the window.</summary>
    public void Upload()
    {
        Sheet?.Upload();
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
                Mipmaps = 1,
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
            // The pixel font stays crisp.
            Raylib.SetTextureFilter(_texture, TextureFilter.Point);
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
        Sheet?.Dispose();
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadTexture(_texture);
    }

    // ---------------------------------------------------------------- preparing

    /// <summary>The texture's pixels, one byte a texel, and the face placed in it.</summary>
    internal sealed class Atlas(byte* pixels, int width, int height, FontFace face) : IDisposable
    {
        public byte* Pixels { get; private set; } = pixels;
        public long ByteCount => (long)Width * Height;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public FontFace Face { get; } = face;

        public void Dispose()
        {
            if (Pixels == null) return;
            NativeMemory.Free(Pixels);
            Pixels = null;
        }
    }

    /// <summary>One face's glyph bitmaps as raylib rasterised them (and the face's file, to rasterise it at other sizes).</summary>
    internal sealed class RasterisedFace(int[] codepoints, GlyphInfo* glyphs, bool ownsGlyphs, bool builtIn, byte[]? file = null) : IDisposable
    {
        public int[] Codepoints { get; } = codepoints;
        public byte[]? File { get; } = file;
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
        return new RasterisedFace(codepoints, glyphs, true, false, data);
    }

    /// <summary>Packs a face's glyphs (tallest first) into the smallest power-of-two sheet that holds them.</summary>
    internal static Atlas Pack(RasterisedFace face, int baseSize, int padding)
    {
        var count = face.Codepoints.Length;
        var rects = new List<(int index, int w, int h)>();
        for (var i = 0; i < count; i++)
        {
            var image = face.Glyphs[i].Image;
            if (image.Width > 0 && image.Height > 0 && image.Data != null)
                rects.Add((i, image.Width + 2 * padding, image.Height + 2 * padding));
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

        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)((long)width * height));
        // The white block in the top-left corner, for shapes.
        for (var y = 0; y < WhiteSize; y++)
            for (var x = 0; x < WhiteSize; x++)
                pixels[y * width + x] = 255;

        var glyphs = new Glyph[count];
        var slot = new Dictionary<int, int>(rects.Count);
        for (var r = 0; r < rects.Count; r++) slot[rects[r].index] = r;
        for (var i = 0; i < count; i++)
        {
            var info = face.Glyphs[i];
            var image = info.Image;
            var advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width;
            var cp = face.Codepoints[i];
            if (!slot.TryGetValue(i, out var r))
            {
                glyphs[i] = new Glyph(0, 0, 0, 0, advance, 0, 0, 0, 0, false);
                continue;
            }
            var (px, py) = placed[r];
            CopyAlpha(image, pixels, width, px + padding, py + padding);
            var (w, h) = (rects[r].w, rects[r].h);
            glyphs[i] = new Glyph(info.OffsetX - padding, info.OffsetY - padding, w, h, advance,
                px / (float)width, py / (float)height, (px + w) / (float)width, (py + h) / (float)height,
                cp != ' ' && cp != '\t');
        }
        return new Atlas(pixels, width, height, new FontFace(baseSize, face.BuiltIn, face.Codepoints, glyphs));
    }

    /// <summary>Writes a glyph bitmap's coverage (one byte a texel) into a sheet of <paramref name="atlasWidth"/> texels a row.</summary>
    internal static void CopyAlpha(Image image, byte* atlas, int atlasWidth, int x0, int y0)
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
}
