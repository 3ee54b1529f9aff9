using System.Numerics;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Writes text as glyph quads of the font texture into a <see cref="DrawList"/>. Sizes are line heights
/// in logical pixels; positions handed in are y down unless they are screen rectangles. The pen moves as
/// the faces' own metrics say, so measuring and drawing agree; each glyph is drawn from a raster of the
/// pixel size the text is shown at (<see cref="Detail"/> device pixels to a logical one), its quad on
/// whole device pixels, so text is as sharp as the screen allows.
/// </summary>
internal sealed class TextRenderer
{
    private readonly Func<string, float, float> _measureRegular;
    private readonly Func<string, float, float> _measureBold;
    private int[] _codepoints = new int[64];
    private SizedGlyph[] _sized = new SizedGlyph[64];
    /// <summary>The glyph quads of the line being written.</summary>
    private CachedTextLayout.GlyphQuad[] _quads = new CachedTextLayout.GlyphQuad[64];

    public TextRenderer(FontSet fonts)
    {
        Fonts = fonts;
        _measureRegular = (s, size) => Measure(s, size, false);
        _measureBold = (s, size) => Measure(s, size, true);
    }

    public FontSet Fonts { get; }
    public float ViewHeight { get; set; } = 960f;
    /// <summary>Device pixels per logical pixel: lines are placed on whole device pixels.</summary>
    public float Detail { get; set; } = 1f;

    private static float BoldOffset(float size) => MathF.Max(1f, size / 32f);

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0f;
        return Fonts.Face(bold).Measure(text, size) + (Fonts.FakesBold(bold) ? BoldOffset(size) : 0f);
    }

    public Func<string, float, float> Measurer(bool bold) => bold ? _measureBold : _measureRegular;

    /// <summary>
    /// A laid-out text inside a screen rectangle (y up) at an alignment, placed anew only when its lines
    /// or the rectangle's place changed. Returns where a caret after the last character goes (y down).
    /// </summary>
    public Vector2 DrawBlock(DrawList list, CachedTextLayout text, ScreenRect rect, TextAnchor align, bool bold, EngineColor color)
    {
        if (text.NeedsPlacement(rect.X, rect.Y + rect.Height, align, Detail, ViewHeight, SheetGeneration)) Place(text, rect, align, bold);
        if (color.a > 0f && text.QuadCount > 0)
        {
            list.Begin(DrawList.FontTexture, color);
            for (var i = 0; i < text.QuadCount; i++)
            {
                ref readonly var q = ref text.Quads[i];
                list.Rect(q.X0, q.Y0, q.X1, q.Y1, q.U0, q.V0, q.U1, q.V1);
            }
            list.End();
        }
        return text.Caret;
    }

    private void Place(CachedTextLayout text, ScreenRect rect, TextAnchor align, bool bold)
    {
        text.StartPlacement(rect.X, rect.Y + rect.Height, align, Detail, ViewHeight, SheetGeneration);
        var block = text.Block;
        var size = block.FontSize;
        var rectTop = ViewHeight - (rect.Y + rect.Height);
        var top = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rectTop,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rectTop + rect.Height - block.Height,
            _ => rectTop + (rect.Height - block.Height) / 2f,
        };
        var caret = new Vector2(LineX(0f, rect, align), Snap(top));
        var face = Fonts.Face(bold);
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var w = text.LineWidths[i];
            var pos = new Vector2(Snap(LineX(w, rect, align)), Snap(top + i * size));
            PlaceLine(text, face, bold, block.Lines[i], pos, size);
            if (Fonts.FakesBold(bold)) PlaceLine(text, face, bold, block.Lines[i], pos + new Vector2(BoldOffset(size), 0), size);
            caret = new Vector2(pos.X + w, pos.Y);
        }
        text.Caret = caret;
    }

    /// <summary>Which glyphs of the sheet cached text was placed with: they move when it starts afresh.</summary>
    private int SheetGeneration => Fonts.Sheet?.Generation ?? 0;

    /// <summary>One line's glyph quads into the cached text, its top-left corner at <paramref name="topLeft"/> (y down).</summary>
    private void PlaceLine(CachedTextLayout text, FontFace face, bool bold, ReadOnlySpan<char> line, Vector2 topLeft, float size)
    {
        var count = LineQuads(face, bold, line, topLeft, size, Vector2.Zero, snap: true);
        for (var i = 0; i < count; i++) text.AddQuad(in _quads[i]);
    }

    /// <summary>
    /// The quads of a line's visible glyphs into <see cref="_quads"/>, the line's top-left corner at
    /// <paramref name="topLeft"/> (y down, from <paramref name="pivot"/>): from the rasters of the size it is shown at,
    /// on whole device pixels when <paramref name="snap"/>, or from the built-in font's one size. Returns how many.
    /// </summary>
    private int LineQuads(FontFace face, bool bold, ReadOnlySpan<char> line, Vector2 topLeft, float size, Vector2 pivot, bool snap)
    {
        var scale = size / face.BaseSize;
        var spacing = face.Spacing(size);
        var pen = topLeft.X;
        var sized = Fonts.Sheet != null;
        var count = 0;
        var k = 0f;
        if (sized)
        {
            count = SizeLine(face, bold, line, size, out var raster);
            if (raster == 0) return 0;
            k = RasterPixel(size, raster);
        }
        if (_quads.Length < line.Length) _quads = new CachedTextLayout.GlyphQuad[Math.Max(line.Length, _quads.Length * 2)];
        var quads = 0;
        for (int i = 0, n = 0; i < line.Length; n++)
        {
            ref readonly var g = ref face[FontFace.NextCodepoint(line, ref i)];
            if (g.Visible && sized && n < count && _sized[n] is { Placed: true } s)
            {
                var x0 = pen + s.OffsetX * k;
                var y0 = topLeft.Y + s.OffsetY * k;
                if (snap)
                {
                    x0 = Snap(pivot.X + x0) - pivot.X;
                    y0 = Snap(pivot.Y + y0) - pivot.Y;
                }
                _quads[quads++] = new CachedTextLayout.GlyphQuad
                {
                    X0 = x0, Y0 = y0, X1 = x0 + s.Width * k, Y1 = y0 + s.Height * k,
                    U0 = s.U0, V0 = s.V0, U1 = s.U1, V1 = s.V1,
                };
            }
            else if (g.Visible && !sized)
            {
                var x0 = pen + g.QuadX * scale;
                var y0 = topLeft.Y + g.QuadY * scale;
                _quads[quads++] = new CachedTextLayout.GlyphQuad
                {
                    X0 = x0, Y0 = y0, X1 = x0 + g.QuadWidth * scale, Y1 = y0 + g.QuadHeight * scale,
                    U0 = g.U0, V0 = g.V0, U1 = g.U1, V1 = g.V1,
                };
            }
            pen += g.Advance * scale + spacing;
        }
        return quads;
    }

    /// <summary>
    /// Logical pixels to one pixel of a raster: a text rasterised at its own size (rounded to whole pixels)
    /// is shown one raster pixel to one device pixel, a hair off its size rather than a hair blurred; a
    /// larger one from the ladder of sizes is scaled to its size.
    /// </summary>
    private float RasterPixel(float size, int raster) => raster <= FontSet.ExactUpTo && Detail > 0 ? 1f / Detail : size / raster;

    /// <summary>
    /// The raster size a line of text is drawn from at this size, and its characters' glyphs at it in
    /// <see cref="_sized"/>, one for each character of the line (rasterised now where they are missing).
    /// Returns how many there are.
    /// </summary>
    private int SizeLine(FontFace face, bool bold, ReadOnlySpan<char> line, float size, out int raster)
    {
        raster = FontSet.RasterSize(size * Detail);
        if (raster == 0) return 0;
        if (_codepoints.Length < line.Length)
        {
            _codepoints = new int[Math.Max(line.Length, _codepoints.Length * 2)];
            _sized = new SizedGlyph[_codepoints.Length];
        }
        var n = 0;
        for (var i = 0; i < line.Length;) _codepoints[n++] = face.Drawn(FontFace.NextCodepoint(line, ref i));
        Fonts.Sized(bold, raster, _codepoints.AsSpan(0, n), _sized.AsSpan(0, n));
        return n;
    }

    /// <summary>One line with its top-left corner at <paramref name="topLeft"/> (y down), as one item of the list.</summary>
    public void DrawLine(DrawList list, ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, EngineColor color)
    {
        if (text.IsEmpty || color.a <= 0f) return;
        list.Begin(DrawList.FontTexture, color);
        var face = Fonts.Face(bold);
        AddLine(list, face, bold, text, topLeft, size, Vector2.Zero, 1f, 0f);
        if (Fonts.FakesBold(bold)) AddLine(list, face, bold, text, topLeft + new Vector2(BoldOffset(size), 0), size, Vector2.Zero, 1f, 0f);
        list.End();
    }

    /// <summary>
    /// Text centred on a point (y down), turned by <paramref name="rotation"/> degrees counter-clockwise,
    /// one line per "\n", as one item of the list.
    /// </summary>
    public void DrawCentered(DrawList list, ReadOnlySpan<char> text, Vector2 center, float size, float rotation, bool bold, EngineColor color)
    {
        if (text.IsEmpty || color.a <= 0f || !(size > 0.5f)) return;
        var lineCount = 1;
        foreach (var c in text) if (c == '\n') lineCount++;
        var total = lineCount * size;
        var face = Fonts.Face(bold);
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(-rotation * MathF.PI / 180f);
        list.Begin(DrawList.FontTexture, color);
        var rest = text;
        for (var i = 0; i < lineCount; i++)
        {
            var cut = rest.IndexOf('\n');
            var line = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? ReadOnlySpan<char>.Empty : rest[(cut + 1)..];
            var w = Measure(line, size, bold);
            // The line's top-left corner relative to the centre, before turning.
            var origin = new Vector2(-w / 2f, -total / 2f + i * size);
            AddLine(list, face, bold, line, origin, size, center, cos, sin);
            if (Fonts.FakesBold(bold)) AddLine(list, face, bold, line, origin + new Vector2(BoldOffset(size), 0), size, center, cos, sin);
        }
        list.End();
    }

    /// <summary>Glyph quads of one line starting at <paramref name="topLeft"/>, turned about <paramref name="pivot"/> and moved there.</summary>
    private void AddLine(DrawList list, FontFace face, bool bold, ReadOnlySpan<char> line, Vector2 topLeft, float size, Vector2 pivot, float cos, float sin)
    {
        // Upright text lands on whole device pixels.
        var turned = sin != 0f || cos != 1f;
        var count = LineQuads(face, bold, line, topLeft, size, pivot, snap: !turned);
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref _quads[i];
            if (!turned)
            {
                list.Rect(pivot.X + q.X0, pivot.Y + q.Y0, pivot.X + q.X1, pivot.Y + q.Y1, q.U0, q.V0, q.U1, q.V1);
                continue;
            }
            Vector2 T(float x, float y) => new(pivot.X + x * cos - y * sin, pivot.Y + x * sin + y * cos);
            var a = T(q.X0, q.Y0);
            var b = T(q.X0, q.Y1);
            var c = T(q.X1, q.Y1);
            var d = T(q.X1, q.Y0);
            list.Quad(a.X, a.Y, q.U0, q.V0, b.X, b.Y, q.U0, q.V1, c.X, c.Y, q.U1, q.V1, d.X, d.Y, q.U1, q.V0);
        }
    }

    private static float LineX(float width, ScreenRect rect, TextAnchor align) => align switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    private float Snap(float v) => Detail > 0 ? MathF.Round(v * Detail) / Detail : v;
}
