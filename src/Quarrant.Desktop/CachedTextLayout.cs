using System.Numerics;
using Quarrant.Engine.UI;

namespace Quarrant.Desktop;

/// <summary>
/// One label's text as it was last drawn: broken into lines (kept until the text, its size, its box,
/// best fit or boldness change) and placed as glyph quads (kept until the lines or the box's place,
/// alignment or pixel scale change, or the glyphs move). A label that stays as it is costs no layout and no
/// allocation.
/// </summary>
internal sealed class CachedTextLayout
{
    /// <summary>A glyph's quad in logical screen points (y down) and its texture coordinates.</summary>
    public struct GlyphQuad
    {
        public float X0, Y0, X1, Y1, U0, V0, U1, V1;
    }

    private static readonly TextLayout.Block Nothing = new(Array.Empty<string>(), TextLayout.MinimumSize);

    private string? _text;
    private float _fontSize = float.NaN, _width = float.NaN, _height = float.NaN;
    private bool _bestFit, _bold;

    private int _placedLayout = -1;
    private float _x = float.NaN, _y = float.NaN, _detail = float.NaN, _viewHeight = float.NaN;
    private int _generation = -1;
    private TextAnchor _align;

    public TextLayout.Block Block { get; private set; } = Nothing;
    /// <summary>Width of each line of <see cref="Block"/>.</summary>
    public float[] LineWidths { get; private set; } = Array.Empty<float>();
    /// <summary>How many times the text was broken into lines.</summary>
    public int LayoutCount { get; private set; }

    public GlyphQuad[] Quads = Array.Empty<GlyphQuad>();
    public int QuadCount;
    /// <summary>Where a caret after the last character goes: its top-left corner, y down.</summary>
    public Vector2 Caret;

    /// <summary>Breaks the text into lines unless it is laid out for exactly these inputs already. True when it was laid out anew.</summary>
    public bool EnsureLayout(string? text, float fontSize, float width, float height, bool bestFit, bool bold, Func<string, float, float> measure)
    {
        text ??= "";
        if (LayoutCount > 0 && string.Equals(text, _text, StringComparison.Ordinal) && fontSize.Equals(_fontSize) &&
            width.Equals(_width) && height.Equals(_height) && bestFit == _bestFit && bold == _bold)
            return false;
        _text = text;
        _fontSize = fontSize;
        _width = width;
        _height = height;
        _bestFit = bestFit;
        _bold = bold;
        Block = TextLayout.Fit(text, fontSize, width, height, bestFit, measure);
        var widths = LineWidths.Length == Block.Lines.Count ? LineWidths : new float[Block.Lines.Count];
        for (var i = 0; i < widths.Length; i++) widths[i] = measure(Block.Lines[i], Block.FontSize);
        LineWidths = widths;
        LayoutCount++;
        return true;
    }

    /// <summary>
    /// True when the glyph quads must be placed again for this box position, alignment and scale, or because
    /// the glyphs moved (the sheet they are in was started afresh: another <paramref name="generation"/>).
    /// </summary>
    public bool NeedsPlacement(float x, float y, TextAnchor align, float detail, float viewHeight, int generation = 0) =>
        _placedLayout != LayoutCount || !x.Equals(_x) || !y.Equals(_y) || align != _align || !detail.Equals(_detail) || !viewHeight.Equals(_viewHeight) ||
        generation != _generation;

    public void StartPlacement(float x, float y, TextAnchor align, float detail, float viewHeight, int generation = 0)
    {
        _generation = generation;
        _placedLayout = LayoutCount;
        _x = x;
        _y = y;
        _align = align;
        _detail = detail;
        _viewHeight = viewHeight;
        QuadCount = 0;
    }

    public void AddQuad(in GlyphQuad q)
    {
        if (QuadCount == Quads.Length) Array.Resize(ref Quads, Math.Max(16, Quads.Length * 2));
        Quads[QuadCount++] = q;
    }
}
