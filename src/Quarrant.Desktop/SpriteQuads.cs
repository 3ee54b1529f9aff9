using System.Numerics;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>Puts a bake of the sprite sheet into a draw list as the quads of its outline (or of its drawing's rectangles), placed and turned.</summary>
internal static class SpriteQuads
{
    /// <summary>
    /// The bake's outline (convex) as slabs across it, its centre at (<paramref name="cx"/>, <paramref name="cy"/>)
    /// in pixels (y down), drawn <paramref name="fx"/> x <paramref name="fy"/> the bake's size and turned by the
    /// angle whose sine and cosine are given; the list's units are <paramref name="k"/> of a pixel.
    /// </summary>
    public static void Add(DrawList list, SpriteAtlas atlas, SpriteAtlas.Entry e, float cx, float cy, float fx, float fy, float sin, float cos, float alpha, float k)
    {
        var outline = e.Outline;
        list.Begin(DrawList.SpriteAtlasTexture, EngineColor.white.WithAlpha(alpha));
        if (e.Cells is { } cells)
        {
            // Each rectangle of its drawing, any of them left out where something opaque hides it.
            foreach (var r in cells)
                Quad(list, atlas, e, new Vector2(r.X, r.Y), new Vector2(r.X, r.W), new Vector2(r.Z, r.W), new Vector2(r.Z, r.Y), cx, cy, fx, fy, sin, cos, k);
            list.HidePartsUnder();
            list.End();
            return;
        }
        int lo = 0, hi = outline.Length - 1;
        while (lo + 1 < hi)
        {
            var d = lo + 1 == hi - 1 ? hi : hi - 1;
            Quad(list, atlas, e, outline[lo], outline[lo + 1], outline[d], outline[hi], cx, cy, fx, fy, sin, cos, k);
            lo++;
            hi--;
        }
        list.End();
    }

    private static void Quad(DrawList list, SpriteAtlas atlas, SpriteAtlas.Entry e, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        float cx, float cy, float fx, float fy, float sin, float cos, float k)
    {
        Vector2 P(Vector2 p)
        {
            var x = (p.X - e.CenterX) * fx;
            var y = (p.Y - e.CenterY) * fy;
            return new Vector2((cx + x * cos + y * sin) * k, (cy - x * sin + y * cos) * k);
        }
        var (pa, pb, pc, pd) = (P(a), P(b), P(c), P(d));
        var (ua, ub, uc, ud) = (atlas.Uv(e, a), atlas.Uv(e, b), atlas.Uv(e, c), atlas.Uv(e, d));
        list.Quad(pa.X, pa.Y, ua.X, ua.Y, pb.X, pb.Y, ub.X, ub.Y, pc.X, pc.Y, uc.X, uc.Y, pd.X, pd.Y, ud.X, ud.Y);
    }
}
