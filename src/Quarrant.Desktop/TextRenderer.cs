using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Writes text into the frame with the loaded faces. Sizes are line heights in logical pixels; positions
/// handed to the draw calls are raylib coordinates (y down) unless they are screen rectangles.
/// </summary>
internal sealed class TextRenderer
{
    private readonly FontSet _fonts;
    // Widths of strings at a size of one pixel: text scales linearly, so one measurement serves every size.
    private readonly Dictionary<(bool bold, string text), float> _unitWidths = new();

    public TextRenderer(FontSet fonts) => _fonts = fonts;

    public float ViewHeight { get; set; } = 960f;
    /// <summary>Device pixels per logical pixel: lines are placed on whole device pixels.</summary>
    public float Detail { get; set; } = 1f;

    private Font FontFor(bool bold) => bold && _fonts.Bold is { } b ? b : _fonts.Regular;
    private bool FakesBold(bool bold) => bold && _fonts.Bold == null;
    private static float BoldOffset(float size) => MathF.Max(1f, size / 32f);

    public float Measure(string text, float size, bool bold)
    {
        if (text.Length == 0) return 0f;
        if (!_unitWidths.TryGetValue((bold, text), out var unit))
        {
            if (_unitWidths.Count > 8192) _unitWidths.Clear();
            var font = FontFor(bold);
            float baseSize = font.BaseSize > 0 ? font.BaseSize : 10;
            unit = Raylib.MeasureTextEx(font, text, baseSize, _fonts.Spacing(baseSize)).X / baseSize;
            _unitWidths[(bold, text)] = unit;
        }
        return unit * size + (FakesBold(bold) ? BoldOffset(size) : 0f);
    }

    public TextLayout.Block Layout(string text, float fontSize, ScreenRect rect, bool bestFit, bool bold) =>
        TextLayout.Fit(text, fontSize, rect.Width, rect.Height, bestFit, (s, size) => Measure(s, size, bold));

    /// <summary>One line with its top-left corner at <paramref name="topLeft"/> (y down).</summary>
    public void DrawLine(string text, Vector2 topLeft, float size, bool bold, EngineColor color)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var font = FontFor(bold);
        var c = color.ToRaylib();
        Raylib.DrawTextEx(font, text, topLeft, size, _fonts.Spacing(size), c);
        if (FakesBold(bold)) Raylib.DrawTextEx(font, text, topLeft + new Vector2(BoldOffset(size), 0), size, _fonts.Spacing(size), c);
    }

    /// <summary>
    /// A laid-out block inside a screen rectangle (y up) at an alignment. Returns where a caret after
    /// the last character goes: its top-left corner, y down.
    /// </summary>
    public Vector2 DrawBlock(TextLayout.Block block, ScreenRect rect, TextAnchor align, bool bold, EngineColor color)
    {
        var size = block.FontSize;
        var rectTop = ViewHeight - (rect.Y + rect.Height);
        var top = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rectTop,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rectTop + rect.Height - block.Height,
            _ => rectTop + (rect.Height - block.Height) / 2f,
        };
        var caret = new Vector2(LineX(0f, rect, align), Snap(top));
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            var w = Measure(line, size, bold);
            var pos = new Vector2(Snap(LineX(w, rect, align)), Snap(top + i * size));
            DrawLine(line, pos, size, bold, color);
            caret = new Vector2(pos.X + w, pos.Y);
        }
        return caret;
    }

    /// <summary>Text centred on a point (y down), turned by <paramref name="rotation"/> degrees counter-clockwise.</summary>
    public void DrawCentered(string text, Vector2 center, float size, float rotation, bool bold, EngineColor color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || !(size > 0.5f)) return;
        var lines = text.Split('\n');
        var total = lines.Length * size;
        var font = FontFor(bold);
        var c = color.ToRaylib();
        for (var i = 0; i < lines.Length; i++)
        {
            var w = Measure(lines[i], size, bold);
            var origin = new Vector2(w / 2f, total / 2f - i * size);
            Raylib.DrawTextPro(font, lines[i], center, origin, -rotation, size, _fonts.Spacing(size), c);
            if (FakesBold(bold))
                Raylib.DrawTextPro(font, lines[i], center, origin - new Vector2(BoldOffset(size), 0), -rotation, size, _fonts.Spacing(size), c);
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
