using Quarrant.Desktop;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The draw list batches quads by texture and blending but never lets one drawing jump over another it
/// overlaps, and leaves out (or cuts short) what a later opaque box hides.
/// </summary>
public sealed class DrawListTests
{
    private const uint Font = 1, Sprites = 2;

    private static void Box(DrawList list, uint texture, float x, float y, float w = 10, float h = 10)
    {
        list.Begin(texture, EngineColor.white);
        list.Rect(x, y, x + w, y + h, 0, 0, 1, 1);
        list.End();
    }

    [Fact]
    public void Captions_over_their_buttons_and_icons_make_three_batches_in_a_safe_order()
    {
        // A row of buttons: background (font texture's white), icon (sprite sheet), caption (font).
        var list = new DrawList();
        for (var b = 0; b < 4; b++)
        {
            var x = b * 100f;
            Box(list, Font, x, 0, 90, 90);       // background
            Box(list, Sprites, x + 30, 10, 30, 30); // icon on the background
            Box(list, Font, x + 10, 60, 70, 20);  // caption under the icon, on the background
        }
        var plan = list.PlanBatches();
        Assert.Equal(new[] { Font, Sprites }, plan.Select(p => p.texture).ToArray());
        // Every background comes before the icon drawn on it.
        var order = plan.SelectMany(p => p.items).ToList();
        for (var b = 0; b < 4; b++) Assert.True(order.IndexOf(b * 3) < order.IndexOf(b * 3 + 1));
    }

    [Fact]
    public void A_drawing_stays_above_what_it_overlaps_even_when_that_splits_a_texture()
    {
        var list = new DrawList();
        Box(list, Font, 0, 0);      // 0
        Box(list, Sprites, 5, 5);   // 1 overlaps 0
        Box(list, Font, 8, 8);      // 2 overlaps 1: may not join batch 0
        var plan = list.PlanBatches();
        Assert.Equal(new[] { Font, Sprites, Font }, plan.Select(p => p.texture).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, plan.SelectMany(p => p.items).ToArray());
    }

    [Fact]
    public void Drawings_apart_from_each_other_join_the_earlier_batch_of_their_texture()
    {
        var list = new DrawList();
        Box(list, Sprites, 0, 0);     // 0
        Box(list, Font, 100, 0);      // 1
        Box(list, Sprites, 0, 100);   // 2: overlaps nothing after batch 0
        Box(list, Font, 100, 100);    // 3
        var plan = list.PlanBatches();
        Assert.Equal(2, plan.Count);
        Assert.Equal(new[] { 0, 2 }, plan[0].items);
        Assert.Equal(new[] { 1, 3 }, plan[1].items);
    }

    /// <summary>An opaque box that says it hides itself (a plain opaque panel).</summary>
    private static void Cover(DrawList list, float x, float y, float w, float h)
    {
        list.Begin(Font, EngineColor.white, opaque: true);
        list.Rect(x, y, x + w, y + h, 0, 0, 1, 1);
        list.Hides(x, y, x + w, y + h);
        list.End();
    }

    [Theory]
    [InlineData(10, 10, 20, 20, true)]    // wholly under the cover
    [InlineData(0, 0, 100, 100, true)]    // exactly the cover
    [InlineData(90, 10, 20, 20, false)]   // sticks out on the right
    [InlineData(-5, 40, 10, 10, false)]   // sticks out on the left
    [InlineData(200, 200, 10, 10, false)] // elsewhere
    public void What_a_later_opaque_box_wholly_hides_is_not_drawn(float x, float y, float w, float h, bool hidden)
    {
        var list = new DrawList();
        Box(list, Sprites, x, y, w, h); // 0
        Cover(list, 0, 0, 100, 100);    // 1
        var drawn = list.PlanBatches().SelectMany(p => p.items).ToList();
        Assert.Equal(!hidden, drawn.Contains(0));
        Assert.Contains(1, drawn);
        Assert.Equal(hidden ? 1 : 0, list.LastHiddenCount);
    }

    [Fact]
    public void A_box_hides_only_what_was_drawn_before_it()
    {
        var list = new DrawList();
        Cover(list, 0, 0, 100, 100);   // 0
        Box(list, Sprites, 10, 10);    // 1: over the cover
        Assert.Equal(new[] { 0, 1 }, list.PlanBatches().SelectMany(p => p.items).OrderBy(i => i).ToArray());
    }

    [Fact]
    public void What_a_hidden_item_hides_is_drawn_all_the_same_only_if_nothing_else_hides_it()
    {
        var list = new DrawList();
        Box(list, Sprites, 20, 20);    // 0: under both covers
        Cover(list, 10, 10, 40, 40);   // 1: under the big cover
        Cover(list, 0, 0, 100, 100);   // 2
        Assert.Equal(new[] { 2 }, list.PlanBatches().SelectMany(p => p.items).ToArray());
    }

    [Fact]
    public void Opaque_and_blended_drawings_of_one_texture_go_in_batches_of_their_own_in_a_safe_order()
    {
        var list = new DrawList();
        for (var b = 0; b < 3; b++)
        {
            // A panel's solid inside, its blended edge round it, and a blended caption on it.
            list.Begin(Font, EngineColor.white, opaque: true);
            list.Rect(b * 100 + 2, 2, b * 100 + 88, 88, 0, 0, 1, 1);
            list.End();
            Box(list, Font, b * 100, 0, 90, 90);
            Box(list, Font, b * 100 + 10, 40, 60, 20);
        }
        var plan = list.PlanBatches();
        Assert.Equal(new[] { (Font, true), (Font, false) }, plan.Select(p => (p.texture, p.opaque)).ToArray());
        Assert.Equal(new[] { 0, 3, 6 }, plan[0].items);
    }

    [Theory]
    [InlineData(-10, -10, 120, 30, 0, 20, 100, 100)]  // a bar across the top cuts the top off
    [InlineData(-10, 80, 120, 40, 0, 0, 100, 80)]     // across the bottom
    [InlineData(70, -5, 50, 110, 0, 0, 70, 100)]      // down the right side
    [InlineData(-10, -10, 5, 5, 0, 0, 100, 100)]      // not over it: nothing cut
    public void A_cover_across_a_tile_cuts_off_what_it_hides_and_its_texture_with_it(float cx, float cy, float cw, float ch, float x0, float y0, float x1, float y1)
    {
        var list = new DrawList();
        list.Begin(Sprites, EngineColor.white, opaque: true);
        list.Rect(0, 0, 100, 100, 0, 0, 1, 1);
        list.TrimUnder();
        list.End();
        Cover(list, cx, cy, cw, ch);
        list.PlanBatches();
        var v = list.VerticesFrom(0, 4).ToArray();
        Assert.Equal((x0, y0, x1, y1), (v[0].X, v[0].Y, v[2].X, v[2].Y));
        // The texture keeps to the place: a cut at 20 of 100 starts the texture a fifth in.
        Assert.Equal(x0 / 100f, v[0].U, 4);
        Assert.Equal(y0 / 100f, v[0].V, 4);
        Assert.Equal(y1 / 100f, v[2].V, 4);
    }

    /// <summary>
    /// A see-through 100 x 100 rectangle (a dimming cover, its texture running across it) under an opaque
    /// panel that hides one box, or two (a rounded panel's middle across and down): it is drawn once
    /// wherever it shows, never twice, and not where the panel hides a good part of it.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 80, 80, 0, 0, 0, 0, 4, 7500)]        // in the middle: a strip above, one below, one each side
    [InlineData(20, -10, 70, 50, 0, 0, 0, 0, 3, 7500)]       // over the top edge: below it and either side
    [InlineData(-10, -10, 60, 60, 0, 0, 0, 0, 2, 6400)]      // over a corner
    [InlineData(40, 40, 60, 60, 0, 0, 0, 0, 1, 10000)]       // a small box is not worth four pieces
    [InlineData(-5, -5, 20, 105, 0, 0, 0, 0, 1, 8000)]       // but cutting a side off always is
    [InlineData(0, 0, 50, 100, 50, 0, 100, 50, 1, 2500)]     // two boxes, one after the other
    [InlineData(10, 20, 90, 80, 20, 10, 80, 90, 4, 5200)]    // a rounded panel's cross: its middle across hides enough, its ends do not
    [InlineData(-5, -5, 105, 50, -5, 40, 105, 105, 0, 0)]    // two boxes hiding all of it between them
    public void A_see_through_rectangle_under_an_opaque_panel_is_drawn_only_round_what_the_panel_hides(
        float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1, int pieces, float drawn)
    {
        var list = new DrawList();
        list.Begin(Font, new EngineColor(0, 0, 0, 0.8f));
        list.Rect(0, 0, 100, 100, 0.25f, 0.5f, 0.75f, 1f);
        list.TrimUnder();
        list.End();
        list.Begin(Font, EngineColor.white, opaque: true);
        list.Rect(-10, -10, 110, 110, 0, 0, 0, 0);
        list.Hides(ax0, ay0, ax1, ay1);
        list.Hides(bx0, by0, bx1, by1);
        list.End();
        var items = list.PlanBatches().SelectMany(p => p.items).ToList();
        Assert.Equal(pieces > 0, items.Contains(0));
        if (pieces == 0) return;

        var v = list.VerticesOf(0).ToArray();
        Assert.Equal(pieces, v.Length / 4);
        var rects = Enumerable.Range(0, pieces).Select(q => v.Skip(4 * q).Take(4).ToArray())
            .Select(c => (x0: c.Min(p => p.X), y0: c.Min(p => p.Y), x1: c.Max(p => p.X), y1: c.Max(p => p.Y))).ToList();
        Assert.Equal(drawn, rects.Sum(r => (r.x1 - r.x0) * (r.y1 - r.y0)), 2);
        // Every point of the rectangle that shows is drawn once; none is drawn twice.
        bool Inside((float x0, float y0, float x1, float y1) r, float x, float y) => x >= r.x0 && x < r.x1 && y >= r.y0 && y < r.y1;
        for (var y = 0.5f; y < 100; y += 1)
            for (var x = 0.5f; x < 100; x += 1)
            {
                var times = rects.Count(r => Inside(r, x, y));
                var hidden = Inside((ax0, ay0, ax1, ay1), x, y) || Inside((bx0, by0, bx1, by1), x, y);
                Assert.True(hidden ? times <= 1 : times == 1, $"({x}, {y}) is drawn {times} times");
            }
        // The texture keeps to its place: u runs 0.25 to 0.75 across, v 0.5 to 1 down, wherever a piece starts.
        foreach (var p in v)
        {
            Assert.Equal(0.25f + p.X / 200f, p.U, 5);
            Assert.Equal(0.5f + p.Y / 200f, p.V, 5);
        }
    }

    [Fact]
    public void Coverage_counts_every_layer_inside_the_picture_only()
    {
        var list = new DrawList();
        Box(list, Font, 0, 0, 100, 100);      // the whole picture
        Box(list, Sprites, 50, 50, 100, 100); // a quarter of it inside
        Assert.Equal(1.25 * 100 * 100 * 4, list.Coverage(0, 0, 100, 100, 2f), 3);
    }

    [Fact]
    public void An_empty_or_invisible_item_is_dropped()
    {
        var list = new DrawList();
        list.Begin(Font, EngineColor.white);
        list.End();
        list.Begin(Font, EngineColor.white.WithAlpha(0f));
        list.Rect(0, 0, 1, 1, 0, 0, 1, 1);
        list.End();
        Assert.Equal(0, list.ItemCount);
        Assert.Equal(0, list.QuadCount);
    }

    [Fact]
    public void Colours_are_premultiplied_by_alpha()
    {
        var (r, g, b, a) = DrawList.Premultiply(new EngineColor(1f, 0.5f, 0f, 0.5f));
        Assert.Equal((128, 64, 0, 128), ((int)r, (int)g, (int)b, (int)a));
    }
}
