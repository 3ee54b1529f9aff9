using Quarrant.Desktop;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Tests.Desktop;

/// <summary>The draw list batches quads by texture but never lets one drawing jump over another it overlaps.</summary>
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
