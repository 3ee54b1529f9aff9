namespace Quarrant.Desktop;

/// <summary>
/// Takes a box out of a set of rectangles that do not overlap: each one it crosses becomes up to four
/// around it (a strip above and one below, the full width; one left and one right of it, between them),
/// so the rectangles that remain meet edge to edge and still cover every point of the set outside the box
/// exactly once. Works in place, in the caller's span: nothing is allocated.
/// </summary>
internal static class BoxCut
{
    /// <summary>
    /// Takes the box (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>)
    /// out of the first <paramref name="count"/> rectangles of <paramref name="pieces"/> and returns how many
    /// there are now. A rectangle whose remains would not fit in the span stays whole, and so does one the
    /// box would split into several while hiding less than <paramref name="least"/> of it (by area).
    /// </summary>
    public static int Subtract(Span<(float x0, float y0, float x1, float y1)> pieces, int count, float x0, float y0, float x1, float y1, float least = 0f)
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var p = pieces[i];
            if (!(p.x0 < x1 && x0 < p.x1 && p.y0 < y1 && y0 < p.y1)) continue;
            var remains = (y0 > p.y0 ? 1 : 0) + (y1 < p.y1 ? 1 : 0) + (x0 > p.x0 ? 1 : 0) + (x1 < p.x1 ? 1 : 0);
            if (n - 1 + remains > pieces.Length) continue;
            // Cutting it short is always worth it; into more pieces only when that saves enough.
            if (remains > 1 && (MathF.Min(p.x1, x1) - MathF.Max(p.x0, x0)) * (MathF.Min(p.y1, y1) - MathF.Max(p.y0, y0)) < least) continue;
            // The last rectangle takes its place (and is looked at next); its remains, clear of the box, go at the end.
            pieces[i--] = pieces[--n];
            var my0 = MathF.Max(p.y0, y0);
            var my1 = MathF.Min(p.y1, y1);
            if (y0 > p.y0) pieces[n++] = (p.x0, p.y0, p.x1, y0);
            if (y1 < p.y1) pieces[n++] = (p.x0, y1, p.x1, p.y1);
            if (x0 > p.x0) pieces[n++] = (p.x0, my0, x0, my1);
            if (x1 < p.x1) pieces[n++] = (x1, my0, p.x1, my1);
        }
        return n;
    }
}
