using System.Globalization;
using System.Numerics;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// The frame-time readout F3 shows in the window's top-left corner: the mean frame time and rate over the last
/// frames and their 95th percentile, refreshed twice a second. Formatting writes into fixed buffers, so
/// the readout allocates nothing.
/// </summary>
internal sealed class FrameTimeOverlay
{
    public const int Window = 120;
    public const double RefreshSeconds = 0.5;
    public const float TextSize = 16f;
    private static readonly EngineColor Plate = new(0.02f, 0.03f, 0.05f, 0.9f);
    private static readonly EngineColor Ink = EngineColor.FromHex(0xF4F4F4);
    private static readonly EngineColor Dim = EngineColor.FromHex(0xA9B4C2);

    private readonly float[] _recent = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private readonly char[] _line1 = new char[48];
    private readonly char[] _line2 = new char[48];
    private int _length1, _length2;
    private int _count, _next;
    private double _sinceRefresh = double.MaxValue;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>The first line of the readout as it stands (for tests).</summary>
    public string FirstLine => new(_line1, 0, _length1);

    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _recent[_next] = (float)(seconds * 1000.0);
        _next = (_next + 1) % Window;
        _count = Math.Min(Window, _count + 1);
        _sinceRefresh += seconds;
        if (_sinceRefresh >= RefreshSeconds) Refresh();
    }

    private void Refresh()
    {
        _sinceRefresh = 0;
        if (_count == 0) return;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var sum = 0.0;
        for (var i = 0; i < _count; i++) sum += _sorted[i];
        var mean = sum / _count;
        var p95 = _sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.95) - 1)];
        var fps = mean > 0 ? 1000.0 / mean : 0;
        _length1 = Format(_line1, mean, " ms  ", fps, " fps");
        _length2 = Format(_line2, p95, " ms p95  ", _sorted[_count - 1], " ms max");
    }

    private static int Format(char[] buffer, double a, string between, double b, string after)
    {
        var span = buffer.AsSpan();
        var n = 0;
        a.TryFormat(span[n..], out var w, "0.0", CultureInfo.InvariantCulture);
        n += w;
        between.AsSpan().CopyTo(span[n..]);
        n += between.Length;
        b.TryFormat(span[n..], out w, "0.0", CultureInfo.InvariantCulture);
        n += w;
        after.AsSpan().CopyTo(span[n..]);
        return n + after.Length;
    }

    /// <summary>
    /// Adds the readout to the frame's list, over everything else, at <paramref name="corner"/>: the picture's
    /// top-left corner in logical points from the screen's top-left (beyond it where the window has bands).
    /// </summary>
    public void Draw(DrawList list, TextRenderer text, ShapePainter shapes, Vector2 corner)
    {
        if (!Visible || _length1 == 0) return;
        var line1 = _line1.AsSpan(0, _length1);
        var line2 = _line2.AsSpan(0, _length2);
        var width = MathF.Max(text.Measure(line1, TextSize, true), text.Measure(line2, TextSize, false)) + 12f;
        shapes.RectangleTopLeft(list, corner.X + 4f, corner.Y + 4f, width, TextSize * 2f + 10f, Plate);
        text.DrawLine(list, line1, corner + new Vector2(10f, 8f), TextSize, true, Ink);
        text.DrawLine(list, line2, corner + new Vector2(10f, 8f + TextSize + 2f), TextSize, false, Dim);
    }
}
